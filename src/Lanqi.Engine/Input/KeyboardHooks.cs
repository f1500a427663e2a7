namespace Lanqi.Engine;

/// <summary>
/// A dialog or overlay that Escape closes. Of all hooks on the screen only the front-most one
/// that lies on top (a click at its centre reaches it) is asked; it returns whether it closed.
/// </summary>
public interface ICancelHandler
{
    bool OnCancel();
}

/// <summary>
/// A screen part that answers keys no text input takes (digits, Backspace, Delete, …). The
/// front-most visible handler that can take input is asked first; the first that returns true
/// has used the key.
/// </summary>
public interface IKeyShortcutHandler
{
    bool OnShortcut(Key key, KeyModifiers mods);
}

/// <summary>
/// Escape on the overlay this sits on: presses its cancel key (with that key's own sound and
/// effect), or runs <see cref="Cancel"/> when there is no key.
/// </summary>
public sealed class CancelHook : Component, ICancelHandler
{
    public Button? CancelButton { get; set; }
    public Action? Cancel { get; set; }

    public bool OnCancel()
    {
        if (CancelButton != null) return KeyboardNavigation.Activate(CancelButton);
        if (Cancel == null) return false;
        Cancel();
        return true;
    }
}

/// <summary>
/// A form: Enter in any text input below this node presses <see cref="SubmitButton"/>, as a click
/// on it would (nothing when the key cannot be used or is covered).
/// </summary>
public sealed class KeyboardForm : Component
{
    public Button? SubmitButton { get; set; }
}

/// <summary>
/// Keys that press controls of the screen part this sits on: <see cref="Resolve"/> names the
/// control for a key (or null), which is then pressed exactly as a click on it, and only when a
/// click there would reach it; so a hidden, locked or covered board ignores the key.
/// </summary>
public sealed class KeyShortcuts : Component, IKeyShortcutHandler
{
    public Func<Key, Selectable?>? Resolve { get; set; }

    public bool OnShortcut(Key key, KeyModifiers mods)
    {
        if (mods != KeyModifiers.None && mods != KeyModifiers.Shift) return false;
        var target = Resolve?.Invoke(key);
        return target != null && FocusOrder.IsReachable(target) && KeyboardNavigation.Activate(target);
    }
}

public static class KeyDigits
{
    /// <summary>The digit of a digit key (main row or number pad), or −1 for any other key.</summary>
    public static int DigitOf(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? key - Key.Digit0 : -1;

    public static Key ForDigit(int digit) => digit is >= 0 and <= 9 ? Key.Digit0 + digit : Key.None;
}
