namespace Lanqi.Engine;

/// <summary>
/// Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one. The group
/// validates itself when it is enabled (after the whole subtree has been enabled), before its first
/// frame and on every frame: finding every member off while switching off is forbidden, it turns the
/// first member on, reporting it like any other change.
/// </summary>
public sealed class ToggleGroup : Component, IAfterActivation
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other member off (reporting each), before the new member reports its switch-on.</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.ForceOff(); else t.ForceOffWithoutNotify();
        }
    }

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var o in _toggles) if (o.IsOn) return true;
        return false;
    }

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var o in _toggles) if (o.IsOn) return o;
            return null;
        }
    }

    protected internal override void OnEnable() => Stage?.RunAfterActivation(this);

    void IAfterActivation.AfterActivation()
    {
        if (IsActiveAndEnabled) EnsureValidState();
    }

    protected internal override void Start() => EnsureValidState();

    protected internal override void Update()
    {
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn()) EnsureValidState();
    }

    /// <summary>
    /// With switching off forbidden, turns the first member on when none is (the first one whose node
    /// is shown, else the first); with more than one on, keeps the first of them.
    /// </summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            var pick = _toggles[0];
            foreach (var t in _toggles)
                if (t.Owner is { ActiveInHierarchy: true }) { pick = t; break; }
            pick.IsOn = true;
        }
        Toggle? first = null;
        var onCount = 0;
        foreach (var t in _toggles) if (t.IsOn) onCount++;
        if (onCount <= 1) return;
        foreach (var t in _toggles.ToArray())
        {
            if (!t.IsOn) continue;
            if (first == null) first = t; else t.ForceOff();
        }
    }

    protected internal override void OnDestroy()
    {
        foreach (var t in _toggles.ToArray()) t.LeaveDestroyedGroup(this);
        _toggles.Clear();
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = keep;
    }
}
