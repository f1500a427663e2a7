namespace Lanqi.Engine;

/// <summary>
/// The keyboard as desktop users expect it, for the screen in front: Tab and Shift+Tab move the
/// focus through the reachable controls (<see cref="FocusOrder"/>), shown by a ring; Enter or
/// Space press the key or toggle the ring is on (and nothing while the ring is hidden); Enter in a text input ends its editing
/// and submits its <see cref="KeyboardForm"/>; Escape closes the front-most overlay with a
/// <see cref="ICancelHandler"/>; other keys that no text input takes go to the front-most
/// <see cref="IKeyShortcutHandler"/>. Every key press acts once at most. When the control the
/// keyboard is on goes away (a dialog it opened closes over it, its screen is left), the next key
/// goes back to the latest control it was on that can be reached again, as modal dialogs do.
/// </summary>
public sealed class KeyboardNavigation
{
    private const int HistoryLength = 16;

    private readonly Stage _stage;
    private FocusRing? _ring;
    // The controls the keyboard was on, oldest first.
    private readonly List<Selectable> _history = new();

    internal KeyboardNavigation(Stage stage) => _stage = stage;

    /// <summary>The control the keyboard is on (also a text input focused by a click); null for none.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>Whether the focus ring is shown: after Tab, until the pointer is used.</summary>
    public bool RingShown { get; private set; }

    /// <summary>Colour of the focus ring (a deep blue that stands out on light pages and bright keys).</summary>
    public Color RingColor { get; set; } = Color.Hex("#1E3FA8");

    /// <summary>The ring's node, active while the ring is shown (created with the first Tab); tests look at it.</summary>
    public UIObject? RingNode => _ring?.Ring;

    internal void KeyDown(Key key, KeyModifiers mods)
    {
        DropUnusableTextFocus();
        ReturnFromLostControl();
        if (key == Key.Tab)
        {
            MoveFocus((mods & KeyModifiers.Shift) != 0);
            return;
        }
        if (key == Key.Escape && Cancel()) return;

        if (_stage.Focused is { } text)
        {
            text.OnKey(key, mods);
            if (key == Key.Enter && text is InputField field) Submit(field);
            return;
        }
        // Keys and toggles only: an input whose editing Enter ended stays ended (Tab moves on from it).
        // Only the control the ring shows is pressed: one the pointer last touched, or one the
        // keyboard went back to without the ring, is not what the user sees as chosen.
        if (key is Key.Enter or Key.Space && RingShown && Current is { PointerOnly: false } control and not IKeyboardFocusable
            && FocusOrder.IsReachable(control))
        {
            Activate(control);
            return;
        }
        Shortcut(key, mods);
    }

    /// <summary>A held key repeating: only text editing repeats (a key or a digit acts once per press).</summary>
    internal void KeyRepeat(Key key, KeyModifiers mods)
    {
        DropUnusableTextFocus();
        if (key is Key.Tab or Key.Enter or Key.Escape) return;
        _stage.Focused?.OnKey(key, mods);
    }

    /// <summary>A press of the pointer: the keyboard follows to the control pressed, without the ring.</summary>
    internal void PointerPressed(UIObject? hit)
    {
        RingShown = false;
        Current = FocusOrder.OwningControl(hit);
        Remember(Current);
    }

    /// <summary>Moves the focus to the next (or previous) reachable control, wrapping round.</summary>
    public void MoveFocus(bool backwards = false)
    {
        var order = FocusOrder.Collect(_stage);
        if (order.Count == 0)
        {
            Focus(null);
            return;
        }
        var from = _stage.Focused as Selectable ?? Current;
        var i = from == null ? -1 : order.IndexOf(from);
        var next = i < 0 ? (backwards ? order.Count - 1 : 0) : (i + (backwards ? order.Count - 1 : 1)) % order.Count;
        Focus(order[next]);
    }

    /// <summary>Puts the keyboard on a control and shows the ring (a text input also starts editing).</summary>
    public void Focus(Selectable? control)
    {
        Current = control;
        RingShown = control != null;
        _stage.SetFocus(control as IKeyboardFocusable);
        Remember(control);
        if (control != null) EnsureRing();
    }

    private void Remember(Selectable? control)
    {
        if (control == null) return;
        _history.Remove(control);
        _history.Add(control);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
    }

    // The control the keyboard is on has gone (hidden, covered, left): back to the latest one that
    // can be reached (a text input starts editing again). A control that is only switched off for
    // a moment (a key waiting for its answer) keeps the keyboard. Nothing changes while none can be
    // reached; after a pointer press on an empty spot the keyboard is on nothing and stays so.
    private void ReturnFromLostControl()
    {
        if (Current == null || FocusOrder.IsReachable(Current, evenDisabled: true)) return;
        _history.RemoveAll(c => c.IsDestroyed);
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            var c = _history[i];
            if (c == Current || c.PointerOnly || !FocusOrder.IsReachable(c)) continue;
            Current = c;
            _stage.SetFocus(c as IKeyboardFocusable);
            return;
        }
    }

    /// <summary>Presses a control as a click on it would, if it can be used. Returns whether it was pressed.</summary>
    public static bool Activate(Selectable control)
    {
        if (!control.IsActiveAndEnabled || !control.IsInteractable() || control is not IPointerClickHandler click) return false;
        try { click.OnPointerClick(new PointerEvent { PressTarget = control.Owner }); }
        catch (Exception ex) { EngineLog.Error($"key press handler failed: {ex}"); }
        return true;
    }

    // A text input that was hidden or switched off keeps no keyboard: keys go to the screen in front.
    private void DropUnusableTextFocus()
    {
        if (_stage.Focused is not Selectable s) return;
        if (s.IsActiveAndEnabled && s.IsInteractable() && CanvasGroup.EffectiveAlpha(s.Owner) > 0 && CanvasGroup.AllowsRaycasts(s.Owner)) return;
        _stage.SetFocus(null);
        if (Current == s) Current = null;
    }

    private void Submit(InputField field)
    {
        for (var o = field.Owner; o != null; o = o.Parent)
        {
            var form = o.GetComponent<KeyboardForm>();
            if (form == null || !form.IsActiveAndEnabled) continue;
            if (form.SubmitButton is { } key && FocusOrder.IsReachable(key)) Activate(key);
            return;
        }
    }

    private bool Cancel()
    {
        var front = FrontMost<ICancelHandler>(c => FocusOrder.IsOnTop(c.Owner));
        if (front == null) return false;
        try { return ((ICancelHandler)front).OnCancel(); }
        catch (Exception ex) { EngineLog.Error($"cancel handler failed: {ex}"); return true; }
    }

    private void Shortcut(Key key, KeyModifiers mods)
    {
        var handlers = new List<Component>();
        Gather<IKeyShortcutHandler>(_stage.Root, handlers);
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            try { if (((IKeyShortcutHandler)handlers[i]).OnShortcut(key, mods)) return; }
            catch (Exception ex) { EngineLog.Error($"key handler failed: {ex}"); return; }
        }
    }

    /// <summary>The last (front-most in drawing order) usable component of a kind that passes the test.</summary>
    private Component? FrontMost<T>(Func<Component, bool> test) where T : class
    {
        var all = new List<Component>();
        Gather<T>(_stage.Root, all);
        for (var i = all.Count - 1; i >= 0; i--)
            if (test(all[i])) return all[i];
        return null;
    }

    // Components of a kind on active, visible nodes that take input, in drawing order.
    private static void Gather<T>(UIObject node, List<Component> into) where T : class
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled && CanvasGroup.EffectiveAlpha(node) > 0
                && CanvasGroup.AllowsInteraction(node) && CanvasGroup.AllowsRaycasts(node))
                into.Add(comps[i]);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Gather<T>(children[i], into);
    }

    private void EnsureRing()
    {
        if (_ring is { IsDestroyed: false }) return;
        var node = new UIObject("keyboardFocus", _stage.Root);
        _ring = node.AddComponent<FocusRing>();
        _ring.Navigation = this;
    }
}
