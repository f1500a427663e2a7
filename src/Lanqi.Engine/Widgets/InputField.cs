using System.Text;

namespace Lanqi.Engine;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }
public enum InputType { Standard, Password }

/// <summary>
/// A single-line text input: focus on click, caret, typing (committed text, IME included), backspace,
/// delete, arrows, enter ends editing, paste, character limit, content filters and password masking.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IKeyboardFocusable
{
    private string _text = "";
    private ContentType _contentType = ContentType.Standard;
    private InputType _inputType = InputType.Standard;
    private bool _focused;

    /// <summary>The label that shows the (masked) content.</summary>
    private Label? _textComponent;
    private UIObject? _placeholder;

    public Label? TextComponent { get => _textComponent; set { _textComponent = value; ForceLabelUpdate(); } }
    /// <summary>Shown while the content is empty.</summary>
    public UIObject? Placeholder { get => _placeholder; set { _placeholder = value; ForceLabelUpdate(); } }
    public char AsteriskChar { get; set; } = '*';
    private int _characterLimit;

    /// <summary>0 means no limit. Lowering it cuts the content to the new limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }
    public int CaretPosition
    {
        get => _caretPosition;
        private set { if (_caretPosition != value) { _caretPosition = value; RestartBlink(); } }
    }
    private int _caretPosition;

    public bool IsFocused => _focused;

    /// <summary>Seconds the caret stays on, then off, while the input has the focus.</summary>
    public float CaretBlinkHalfPeriod { get; set; } = 0.5f;

    /// <summary>
    /// Whether the caret is in the "on" half of its blink: true right after focusing and after every
    /// move, so it is visible while typing. Each flip marks the node changed, so the blink is drawn.
    /// </summary>
    public bool CaretOn => _focused && _caretOn;
    private bool _caretOn;
    private float _caretSince;

    private void RestartBlink()
    {
        _caretSince = Stage?.Clock.Time ?? 0;
        _caretOn = true;
        MarkChanged();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused || Stage == null) return;
        var half = CaretBlinkHalfPeriod > 0 ? CaretBlinkHalfPeriod : 0.5f;
        var on = ((int)((Stage.Clock.Time - _caretSince) / half) & 1) == 0;
        if (on == _caretOn) return;
        _caretOn = on;
        MarkChanged();
    }

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            _inputType = value is ContentType.Password or ContentType.Pin ? InputType.Password : InputType.Standard;
            ForceLabelUpdate();
        }
    }

    public InputType InputType
    {
        get => _inputType;
        set { _inputType = value; ForceLabelUpdate(); }
    }

    /// <summary>The text as shown: masked in password mode.</summary>
    public string DisplayText => _inputType == InputType.Password ? new string(AsteriskChar, _text.Length) : _text;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = CutAt(value, _characterLimit);
        if (value == _text) { ForceLabelUpdate(); return; }
        _text = value;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        if (_focused) CaretPosition = _text.Length;
        ForceLabelUpdate();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Redraws the shown text from the content (after a change of mode).</summary>
    public void ForceLabelUpdate()
    {
        if (_textComponent != null) _textComponent.Text = DisplayText;
        _placeholder?.SetActive(_text.Length == 0);
    }

    protected internal override void Awake()
    {
        base.Awake();
        ForceLabelUpdate();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) Stage?.SetFocus(null);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
    }

    public void ActivateInputField() => Stage?.SetFocus(this);

    public void DeactivateInputField()
    {
        if (_focused) Stage?.SetFocus(null);
    }

    void IKeyboardFocusable.OnFocus()
    {
        _focused = true;
        CaretPosition = _text.Length;
        RestartBlink();
    }

    void IKeyboardFocusable.OnBlur()
    {
        if (!_focused) return;
        _focused = false;
        MarkChanged();
        OnEndEdit.Invoke(_text);
    }

    void IKeyboardFocusable.OnText(string committed) => Insert(committed);

    void IKeyboardFocusable.OnKey(Key key, KeyModifiers mods)
    {
        var ctrl = (mods & KeyModifiers.Control) != 0;
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
            {
                // A character outside the basic plane is two chars; remove it whole.
                var n = CaretPosition >= 2 && char.IsSurrogatePair(_text[CaretPosition - 2], _text[CaretPosition - 1]) ? 2 : 1;
                CaretPosition -= n;
                Replace(CaretPosition, n, "");
                break;
            }
            case Key.Delete when CaretPosition < _text.Length:
            {
                var n = CaretPosition + 1 < _text.Length && char.IsSurrogatePair(_text[CaretPosition], _text[CaretPosition + 1]) ? 2 : 1;
                Replace(CaretPosition, n, "");
                break;
            }
            case Key.Left:
                CaretPosition = Math.Max(0, CaretPosition - (CaretPosition >= 2 && char.IsSurrogatePair(_text[CaretPosition - 2], _text[CaretPosition - 1]) ? 2 : 1));
                break;
            case Key.Right:
                CaretPosition = Math.Min(_text.Length, CaretPosition + (CaretPosition + 1 < _text.Length && char.IsSurrogatePair(_text[CaretPosition], _text[CaretPosition + 1]) ? 2 : 1));
                break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = _text.Length; break;
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                break;
            case Key.V when ctrl:
                Paste(Stage?.Clipboard.GetText() ?? "");
                break;
            case Key.C when ctrl && _inputType != InputType.Password:
                Stage?.Clipboard.SetText(_text);
                break;
        }
    }

    /// <summary>
    /// Inserts clipboard text at the caret. Line breaks in it are dropped (a single-line field keeps
    /// editing), the content type and the character limit apply as for typing.
    /// </summary>
    public void Paste(string clipboard)
    {
        if (string.IsNullOrEmpty(clipboard)) return;
        Insert(clipboard.Replace("\r", "").Replace("\n", ""));
    }

    /// <summary>Inserts typed or pasted text at the caret, keeping only what the content type allows, up to the limit.</summary>
    public void Insert(string input)
    {
        if (!IsInteractable() || string.IsNullOrEmpty(input)) return;
        var sb = new StringBuilder();
        var endsEditing = false;
        foreach (var ch in input)
        {
            // A typed line break ends editing, after the text typed before it went in.
            if (ch == '\r' || ch == '\n') { endsEditing = true; break; }
            if (char.IsControl(ch)) continue;
            if (!Accepts(ch, sb)) continue;
            sb.Append(ch);
        }
        InsertAtCaret(sb.ToString());
        if (endsEditing) DeactivateInputField();
    }

    private void InsertAtCaret(string add)
    {
        if (add.Length == 0) return;
        if (_characterLimit > 0)
        {
            var room = _characterLimit - _text.Length;
            if (room <= 0) return;
            if (add.Length > room) add = CutAt(add, room);
            if (add.Length == 0) return;
        }
        var at = Math.Min(CaretPosition, _text.Length);
        CaretPosition = at + add.Length;
        Replace(at, 0, add);
    }

    /// <summary>The first <paramref name="length"/> chars of a text, not splitting a surrogate pair.</summary>
    private static string CutAt(string text, int length)
    {
        if (length <= 0) return "";
        if (length >= text.Length) return text;
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    private bool Accepts(char ch, StringBuilder pending)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
            {
                // Nothing goes in front of a leading minus; a minus only at the very start; one point.
                var atStart = CaretPosition == 0 && pending.Length == 0;
                if (atStart && _text.StartsWith('-')) return false;
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return atStart;
                if (ch == '.' && _contentType == ContentType.DecimalNumber)
                    return !_text.Contains('.') && pending.ToString().IndexOf('.') < 0;
                return false;
            }
            case ContentType.Pin:
                return char.IsAsciiDigit(ch);
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            case ContentType.EmailAddress:
                return ch > ' ' && ch < 127;
            default:
                return true;
        }
    }

    private void Replace(int start, int length, string with)
    {
        var s = _text.Remove(start, length).Insert(start, with);
        if (s == _text) return;
        _text = s;
        ForceLabelUpdate();
        OnValueChanged.Invoke(_text);
    }
}
