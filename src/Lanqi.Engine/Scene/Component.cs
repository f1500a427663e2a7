using System.Collections;
using System.Reflection;

namespace Lanqi.Engine;

/// <summary>
/// Behaviour attached to a <see cref="UIObject"/>. Lifecycle: <see cref="Awake"/> once, when its node
/// is first active in the hierarchy of a live stage (at once for an active tree attached from a
/// template; later for a part that was built hidden); <see cref="OnEnable"/> each time it becomes
/// active and enabled; <see cref="Start"/> once before its first <see cref="Update"/>, after the
/// first enable; <see cref="Update"/> every frame while active; <see cref="OnDisable"/>;
/// <see cref="OnDestroy"/> (only for components that were awoken).
/// A callback that throws is logged and does not stop the callbacks of other components.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledLive;

    public UIObject Owner { get; internal set; } = null!;
    public bool IsDestroyed { get; private set; }
    public Stage? Stage => Owner?.Stage;

    /// <summary>Switches this component alone; the node's activity is separate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.MarkChanged();
            if (Owner?.Stage == null || !Owner.ActiveInHierarchy) return;
            if (value) InternalEnable(); else InternalDisable(deactivated: false);
            Owner.Stage.MarkLayoutDirty();
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledLive;

    public string Name => Owner.Name;

    /// <summary>Records that something this component shows changed (see <see cref="UIObject.MarkChanged"/>).</summary>
    protected void MarkChanged() => Owner?.MarkChanged();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void InternalAwake()
    {
        if (Awoken || IsDestroyed) return;
        Awoken = true;
        try { Awake(); }
        catch (Exception ex) { LogFailure("create", ex); }
    }

    internal void InternalEnable()
    {
        if (IsEnabledLive || IsDestroyed || Owner.Stage == null) return;
        InternalAwake();
        if (IsEnabledLive || IsDestroyed || !_enabled || !Owner.ActiveInHierarchy) return; // Awake may have changed that
        IsEnabledLive = true;
        Owner.Stage.Register(this);
        try { OnEnable(); }
        catch (Exception ex) { LogFailure("enable", ex); }
    }

    internal void InternalDisable(bool deactivated)
    {
        var stage = Owner.Stage;
        // Frame tasks end silently when their node goes inactive, also the tasks of a component that
        // was only switched off (switching a component off alone keeps its tasks running).
        if (deactivated) stage?.Tasks.StopAll(this);
        if (!IsEnabledLive) return;
        IsEnabledLive = false;
        stage?.Unregister(this);
        try { OnDisable(); }
        catch (Exception ex) { LogFailure("disable", ex); }
    }

    internal void InternalDestroy()
    {
        if (IsDestroyed) return;
        var stage = Owner.Stage;
        InternalDisable(deactivated: true);
        stage?.Tasks.StopAll(this);
        stage?.Delayed.CancelAll(this);
        IsDestroyed = true;
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception ex) { LogFailure("destroy", ex); }
        }
    }

    internal void InternalStart()
    {
        if (Started) return;
        Started = true;
        Start();
    }

    private void LogFailure(string step, Exception ex) =>
        EngineLog.Error($"{step} of {GetType().Name} on '{Owner?.Name}' failed: {ex}");

    // ---- frame tasks --------------------------------------------------------------------

    /// <summary>
    /// Starts a frame task owned by this component. It runs at once up to its first wait, then in
    /// the frame loop; it stops silently when the node is deactivated or destroyed.
    /// Yield null (next frame), <see cref="Wait.Seconds"/>, a Task, another IEnumerator, or a FrameTask.
    /// </summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        var stage = Owner?.Stage;
        if (stage == null || !Owner!.ActiveInHierarchy || IsDestroyed)
        {
            EngineLog.Debug($"frame task not started: '{Owner?.Name}' is not active");
            return FrameTask.Finished;
        }
        return stage.Tasks.Start(this, routine);
    }

    public void StopTask(FrameTask? task) => task?.Stop();
    public void StopAllTasks() => Owner?.Stage?.Tasks.StopAll(this);

    // ---- delayed calls by operation name ----------------------------------------------

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> of this component after <paramref name="seconds"/>.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var stage = Owner?.Stage;
        if (stage == null || IsDestroyed) return;
        var method = FindMethod(GetType(), methodName);
        if (method == null)
        {
            EngineLog.Warn($"delayed call: {GetType().Name} has no operation '{methodName}'");
            return;
        }
        stage.Delayed.Add(this, methodName, () => method.Invoke(this, null), seconds);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, named by its method name for cancelling.</summary>
    public void Invoke(Action action, float seconds)
    {
        var stage = Owner?.Stage;
        if (stage == null || IsDestroyed) return;
        stage.Delayed.Add(this, action.Method.Name, action, seconds);
    }

    public void CancelInvoke(string methodName) => Owner?.Stage?.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Owner?.Stage?.Delayed.CancelAll(this);
    public bool IsInvoking(string methodName) => Owner?.Stage?.Delayed.IsPending(this, methodName) ?? false;

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    // ---- shortcuts ----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
}
