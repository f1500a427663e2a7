namespace Lanqi.Engine;

/// <summary>
/// An on/off control. In a <see cref="ToggleGroup"/> only one member is on: switching one on first
/// switches the others off (their events come first), then reports its own switch-on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark, a selected frame).</summary>
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>
    /// Every accepted tap, after any change it made: also a tap on a member that its group keeps on,
    /// which changes nothing and so reports no value change.
    /// </summary>
    public UIEvent OnClicked { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_group != null && _isOn) _group.NotifyToggleOn(this, notify: false);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // A group that forbids "all off" keeps its last member on.
        if (!value && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        MarkChanged();
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
        OnClicked.Invoke();
    }

    // Used by the group: a member switched off because another came on, bypassing the "keep one on" rule.
    internal void ForceOff() { _isOn = false; MarkChanged(); ShowCheckmark(); OnValueChanged.Invoke(false); }
    internal void ForceOffWithoutNotify() { _isOn = false; MarkChanged(); ShowCheckmark(); }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    internal void LeaveDestroyedGroup(ToggleGroup group)
    {
        if (_group == group) _group = null;
    }
}
