using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Turns MonoGame's mouse, key and text events into the stage's input: the left button presses and
/// releases, movement, wheel notches, editing and navigation keys (digits and space too, for keys
/// that press controls; a held key's repeats are told apart) and committed text (control characters
/// dropped).
/// Key and text events keep their order within a frame; neighbouring characters go to the stage as
/// one string, so a character outside the basic plane (two UTF-16 units) stays whole.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly struct KeyPress(Key key, KeyModifiers mods, bool repeat)
    {
        public readonly Key Key = key;
        public readonly KeyModifiers Mods = mods;
        public readonly bool Repeat = repeat;
    }

    private readonly HashSet<Keys> _held = new();

    // Key presses of this frame, each with how many characters of _chars were typed before it.
    private readonly List<(KeyPress Press, int CharEnd)> _pending = new();
    private readonly StringBuilder _chars = new();
    private MouseState _last;
    private bool _hasLast;
    private readonly SdlEventWatch? _buttons;
    private readonly List<SdlEventWatch.ButtonEvent> _buttonEvents = new();
    // What the stage has been told: whether the left button is down, and where the pointer is.
    private bool _down;
    private Vector2 _pointer;
    private long _keyPresses;
    private long _textCharacters;
    private long _wheelNotches;

    public DesktopInput(GameWindow window)
    {
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        window.TextInput += OnTextInput;
        _buttons = SdlEventWatch.TryInstall();
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var kb = Keyboard.GetState();
        var mods = KeyModifiers.None;
        if (kb.IsKeyDown(Keys.LeftControl) || kb.IsKeyDown(Keys.RightControl)) mods |= KeyModifiers.Control;
        if (kb.IsKeyDown(Keys.LeftShift) || kb.IsKeyDown(Keys.RightShift)) mods |= KeyModifiers.Shift;
        if (kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt)) mods |= KeyModifiers.Alt;
        var key = Map(e.Key, (mods & KeyModifiers.Control) != 0);
        // A key held down repeats its press; the stage tells a repeat from a new press.
        var repeat = !_held.Add(e.Key);
        if (!IsModifier(e.Key)) _keyPresses++;
        if (key != Key.None) _pending.Add((new KeyPress(key, mods, repeat), _chars.Length));
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => _held.Remove(e.Key);

    private static bool IsModifier(Keys k) => k is Keys.LeftShift or Keys.RightShift or Keys.LeftControl
        or Keys.RightControl or Keys.LeftAlt or Keys.RightAlt or Keys.LeftWindows or Keys.RightWindows;

    /// <summary>
    /// What has reached the window so far: key presses (modifiers not counted), committed characters,
    /// wheel notches, and the pointer and left button as the stage was last told them. Another process that sent
    /// input reads from this when the window has seen it.
    /// </summary>
    public InputSeen Seen => new(_keyPresses, _textCharacters, _wheelNotches, (int)MathF.Round(_pointer.X), (int)MathF.Round(_pointer.Y), _down);

    private static Key Map(Keys k, bool ctrl) => k switch
    {
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.Tab => Key.Tab,
        Keys.Space => Key.Space,
        >= Keys.D0 and <= Keys.D9 when !ctrl => Key.Digit0 + (k - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 when !ctrl => Key.Digit0 + (k - Keys.NumPad0),
        // Letters matter only as shortcuts; typed letters arrive as text.
        Keys.A when ctrl => Key.A,
        Keys.C when ctrl => Key.C,
        Keys.V when ctrl => Key.V,
        Keys.X when ctrl => Key.X,
        _ => Key.None,
    };

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (char.IsControl(e.Character)) return;
        _textCharacters++;
        _chars.Append(e.Character);
    }

    /// <summary>Whether the window's picture was lost or revealed since the last call (see <see cref="SdlEventWatch"/>).</summary>
    public bool TakeRepaint() => _buttons?.TakeRepaint() ?? false;

    /// <summary>Hands everything that arrived since the last frame to the stage.</summary>
    public void Apply(Stage stage, GameWindow window)
    {
        // A release the window never saw (it lost the focus meanwhile) must not turn the next press into a repeat.
        if (_held.Count > 0)
        {
            var kb = Keyboard.GetState();
            _held.RemoveWhere(k => !kb.IsKeyDown(k));
        }
        if (_pending.Count > 0 || _chars.Length > 0) ApplyKeys(stage);
        ApplyMouse(stage, window);
    }

    private void ApplyKeys(Stage stage)
    {
        var sent = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var (press, charEnd) = _pending[i];
            if (charEnd > sent)
            {
                stage.TextInput(_chars.ToString(sent, charEnd - sent));
                sent = charEnd;
            }
            if (press.Repeat) stage.KeyRepeat(press.Key, press.Mods);
            else stage.KeyDown(press.Key, press.Mods);
        }
        if (_chars.Length > sent) stage.TextInput(_chars.ToString(sent, _chars.Length - sent));
        _pending.Clear();
        _chars.Clear();
    }

    private void ApplyMouse(Stage stage, GameWindow window)
    {
        var m = Mouse.GetState(window);
        if (!_hasLast)
        {
            _last = m;
            _hasLast = true;
            _pointer = new Vector2(m.X, m.Y);
            // A button already down when the window opens was pressed elsewhere: wait for its release.
            _buttons?.Drain(_buttonEvents);
            _buttonEvents.Clear();
            return;
        }
        var pos = new Vector2(m.X, m.Y);
        if (_buttons != null)
        {
            // Every press and release in the order SDL saw them, each at its own position.
            if (_buttons.Drain(_buttonEvents))
            {
                foreach (var e in _buttonEvents) Button(stage, e.Down, new Vector2(e.X, e.Y));
                _buttonEvents.Clear();
            }
        }
        else
        {
            var down = m.LeftButton == ButtonState.Pressed;
            var wasDown = _last.LeftButton == ButtonState.Pressed;
            if (down != wasDown) Button(stage, down, pos);
        }
        MoveTo(stage, pos);
        var wheel = m.ScrollWheelValue - _last.ScrollWheelValue;
        if (wheel != 0)
        {
            stage.Scroll(pos, wheel / 120f);
            _wheelNotches += Math.Max(1, Math.Abs(wheel) / 120);
        }
        _last = m;
    }

    private void Button(Stage stage, bool down, Vector2 at)
    {
        if (down == _down) return; // a release of a press the stage never saw, or a repeat
        MoveTo(stage, at);
        _down = down;
        if (down) stage.PointerDown(at); else stage.PointerUp(at);
    }

    private void MoveTo(Stage stage, Vector2 at)
    {
        if (at == _pointer) return;
        _pointer = at;
        stage.PointerMove(at);
    }

    public void Dispose() => _buttons?.Dispose();
}
