namespace Lanqi.Engine.Gate;

/// <summary>
/// The open gate: takes digits from its pad or the keyboard (digits, Backspace, Enter; Escape
/// cancels), checks the answer against the current question, and counts wrong answers into the
/// stage's gate state. Every wrong answer brings a fresh question; the last allowed one starts the
/// pause, during which the pad is locked and the seconds left are shown.
/// </summary>
public sealed class ParentGateDialog : Component, IKeyShortcutHandler
{
    private GateState _state = new();
    private GateOptions _options = new();
    private Func<GateQuestion> _next = () => new GateQuestion("", _ => false);
    private Action? _passed, _cancelled;
    private Label? _prompt, _answer, _message;
    private Button[] _digits = [];
    private Button? _delete, _confirm;
    private GateQuestion? _question;
    private string _typed = "";
    private int _shownPauseSeconds = -1;

    /// <summary>The question on show (for the app's own checks; tests read the prompt text instead).</summary>
    public string Prompt => _question?.Prompt ?? "";
    public string Typed => _typed;
    public bool IsPaused => Stage is { } s && s.Clock.PreciseTime < _state.PausedUntil;

    internal void Setup(GateState state, GateOptions options, Func<GateQuestion> next, Action passed, Action? cancelled,
        Label prompt, Label answer, Label message, Button[] digits, Button delete, Button confirm)
    {
        _state = state;
        _options = options;
        _next = next;
        _passed = passed;
        _cancelled = cancelled;
        _prompt = prompt;
        _answer = answer;
        _message = message;
        _digits = digits;
        _delete = delete;
        _confirm = confirm;
    }

    internal void NewQuestion()
    {
        // A fresh question each time: a draw that repeats the last prompt is drawn again (a few
        // times at most, so a source with one question cannot hold the frame).
        var last = _question?.Prompt ?? "";
        var question = _next();
        for (var tries = 0; tries < 8 && last.Length > 0 && question.Prompt == last; tries++) question = _next();
        _question = question;
        _typed = "";
        if (_prompt != null) _prompt.Text = _question.Prompt;
        ShowTyped();
        ApplyPause();
    }

    public void Type(int digit)
    {
        if (IsPaused || _typed.Length >= _options.MaxDigits || digit is < 0 or > 9) return;
        _typed += (char)('0' + digit);
        ShowTyped();
    }

    public void DeleteLast()
    {
        if (IsPaused || _typed.Length == 0) return;
        _typed = _typed[..^1];
        ShowTyped();
    }

    /// <summary>Checks the typed answer: a right one opens the door, a wrong one costs a try.</summary>
    public void Confirm()
    {
        if (IsPaused || _typed.Length == 0 || _question == null) return;
        bool right;
        try { right = _question.Check(_typed); }
        catch (Exception ex)
        {
            EngineLog.Error($"parent gate: the answer check failed ({ex.GetType().Name})");
            right = false;
        }
        if (right)
        {
            _state.Wrong = 0;
            EngineLog.Debug("parent gate: passed");
            Close(pass: true);
            return;
        }
        _state.Wrong++;
        if (_state.Wrong >= _options.MaxTries)
        {
            _state.Wrong = 0;
            _state.PausedUntil = (Stage?.Clock.PreciseTime ?? 0) + _options.PauseSeconds;
            EngineLog.Debug("parent gate: too many wrong answers, pausing");
            NewQuestion();
            return;
        }
        NewQuestion();
        if (_message != null) _message.Text = string.Format(_options.WrongFormat, _options.MaxTries - _state.Wrong);
    }

    /// <summary>Removes the dialog and reports the outcome once.</summary>
    public void Close(bool pass)
    {
        if (IsDestroyed || Owner.IsDestroyed) return;
        var passed = _passed;
        var cancelled = _cancelled;
        _passed = _cancelled = null;
        UIObject.Destroy(Owner);
        if (pass) passed?.Invoke();
        else cancelled?.Invoke();
    }

    protected internal override void Update()
    {
        if (_shownPauseSeconds >= 0) ApplyPause();
    }

    // Locks the pad while the pause lasts and shows the seconds left; unlocks it when it is over.
    private void ApplyPause()
    {
        var paused = IsPaused;
        var seconds = paused ? (int)Math.Ceiling(_state.PausedUntil - Stage!.Clock.PreciseTime) : -1;
        if (seconds == _shownPauseSeconds) return;
        var wasPaused = _shownPauseSeconds >= 0;
        _shownPauseSeconds = seconds;
        foreach (var key in _digits) key.Interactable = !paused;
        if (_delete != null) _delete.Interactable = !paused;
        if (_confirm != null) _confirm.Interactable = !paused;
        if (_message != null) _message.Text = paused ? string.Format(_options.PausedFormat, seconds) : "";
        // After a pause the question shown during it is replaced, so it gives nothing away.
        if (wasPaused && !paused) NewQuestion();
    }

    private void ShowTyped()
    {
        if (_answer != null) _answer.Text = _typed;
    }

    /// <summary>Digits, Backspace/Delete and Enter act on the pad; every other key stops here (the gate is modal).</summary>
    public bool OnShortcut(Key key, KeyModifiers mods)
    {
        var digit = KeyDigits.DigitOf(key);
        if (digit >= 0) Type(digit);
        else if (key is Key.Backspace or Key.Delete) DeleteLast();
        else if (key == Key.Enter) Confirm();
        return true;
    }
}
