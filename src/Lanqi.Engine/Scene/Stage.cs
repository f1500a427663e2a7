using System.Collections.Concurrent;
using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// One UI tree with its frame loop: the root node (the canvas), the clock, frame tasks, delayed calls,
/// the UI-thread queue and input. The desktop window and the headless host both drive a stage by
/// calling <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Stage
{
    private readonly List<Component> _live = new();
    private readonly List<Component> _frameSnapshot = new();
    private readonly List<Component> _toStart = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private Vector2 _screenSize;
    private bool _layoutDirty = true;
    private bool _inLayout;

    /// <summary>The most recently created stage; the app has exactly one.</summary>
    public static Stage? Current { get; private set; }

    public Stage(float screenWidth = 1600, float screenHeight = 900, string rootName = "Canvas")
    {
        Clock = new FrameClock();
        Tasks = new FrameTaskScheduler(Clock) { Arrived = Arrive };
        Delayed = new DelayedCalls(Clock);
        _screenSize = new Vector2(screenWidth, screenHeight);
        Root = new UIObject(rootName);
        Root.AnchorMin = Vector2.Zero;
        Root.AnchorMax = Vector2.One;
        Root.SizeDelta = Vector2.Zero;
        Root.Pivot = Vector2.Zero;
        Current = this;
        UiThread = Environment.CurrentManagedThreadId;
        Root.AttachAsRoot(this);
    }

    public UIObject Root { get; }
    public FrameClock Clock { get; }
    public FrameTaskScheduler Tasks { get; }
    public DelayedCalls Delayed { get; }
    public int UiThread { get; private set; }

    /// <summary>Measures text for wrapping and layout; the desktop backend installs the real font's metrics.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_measurer, value)) return;
            // Every label's lines (and every layout sized by text) depend on the measurer.
            _measurer = value;
            Root.MarkChanged();
            MarkLayoutDirty();
        }
    }
    private ITextMeasurer _measurer = new ApproximateTextMeasurer();

    /// <summary>
    /// The newest change anywhere in the tree (the root's <see cref="UIObject.ChangeVersion"/>), after
    /// any pending layout has run: a renderer that drew this version has nothing new to draw.
    /// </summary>
    public long ChangeVersion
    {
        get
        {
            EnsureLayout();
            return Root.ChangeVersion;
        }
    }

    /// <summary>Asks for the whole stage to be drawn again (for changes the tree cannot see).</summary>
    public void RequestRedraw() => Root.MarkChanged();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    // ---- screen and scaling -----------------------------------------------------------

    /// <summary>Size of the window's drawable area in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set { if (_screenSize != value) { _screenSize = value; Root.MarkChanged(); MarkLayoutDirty(); } }
    }

    /// <summary>Canvas units to pixels, from the root's <see cref="CanvasScaler"/> (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = Root.GetComponent<CanvasScaler>();
            var f = scaler?.ComputeScaleFactor(_screenSize) ?? 1f;
            return f > 0 ? f : 1f;
        }
    }

    /// <summary>The canvas size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize => _screenSize / ScaleFactor;

    /// <summary>Canvas space (y up) to window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var f = ScaleFactor;
        return new Vector2(canvas.X * f, _screenSize.Y - canvas.Y * f);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var f = ScaleFactor;
        return new Vector2(screen.X / f, (_screenSize.Y - screen.Y) / f);
    }

    // ---- layout ---------------------------------------------------------------------

    internal int LayoutVersion { get; private set; }

    internal void MarkLayoutDirty()
    {
        LayoutVersion++;
        _layoutDirty = true;
    }

    /// <summary>Runs the layout groups when something changed since the last pass.</summary>
    public void EnsureLayout()
    {
        if (!_layoutDirty || _inLayout) return;
        _inLayout = true;
        try
        {
            // A couple of passes let nested groups settle (a group sized by its content inside another group).
            for (var pass = 0; pass < 3 && _layoutDirty; pass++)
            {
                _layoutDirty = false;
                LayoutTree(Root);
            }
            _layoutDirty = false;
        }
        finally { _inLayout = false; }
    }

    private static void LayoutTree(UIObject node)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && comps[i].Enabled) lc.ApplyLayout();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) LayoutTree(children[i]);
    }

    // ---- lifecycle bookkeeping -------------------------------------------------------------

    internal void Register(Component c)
    {
        _live.Add(c);
        if (!c.Started) _toStart.Add(c);
    }

    internal void Unregister(Component c) => _live.Remove(c);

    // ---- work that waits until a change of activity has been fully applied --------------------

    private readonly List<IAfterActivation> _afterActivation = new();
    private readonly List<IAfterActivation> _afterActivationRun = new();
    private int _activationDepth;

    internal void BeginActivation() => _activationDepth++;

    internal void EndActivation()
    {
        if (--_activationDepth > 0) return;
        _activationDepth = 0;
        // Handlers may activate more nodes (and queue more work); run until nothing is left.
        for (var round = 0; round < 16 && _afterActivation.Count > 0; round++)
        {
            _afterActivationRun.Clear();
            _afterActivationRun.AddRange(_afterActivation);
            _afterActivation.Clear();
            foreach (var w in _afterActivationRun)
            {
                try { w.AfterActivation(); }
                catch (Exception ex) { EngineLog.Error($"after-activation work of {w.GetType().Name} failed: {ex}"); }
            }
        }
        _afterActivationRun.Clear();
    }

    /// <summary>Runs <paramref name="work"/> once the activation change in progress is complete (at once when none is).</summary>
    internal void RunAfterActivation(IAfterActivation work)
    {
        if (_activationDepth == 0)
        {
            work.AfterActivation();
            return;
        }
        if (!_afterActivation.Contains(work)) _afterActivation.Add(work);
    }

    /// <summary>Queues work for the UI thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        Arrive();
    }

    private readonly AutoResetEvent _arrived = new(false);

    /// <summary>
    /// Set when work for the next frame arrives from another thread (posted work, or a task a frame
    /// task waits on has ended), so a frame loop asleep between frames can run that frame now
    /// instead of at its next tick. Safe from any thread.
    /// </summary>
    public WaitHandle Arrived => _arrived;

    private void Arrive() => _arrived.Set();

    /// <summary>
    /// One frame: queued UI-thread work, pending starts, updates, frame tasks, delayed calls, layout.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        Current = this;
        UiThread = Environment.CurrentManagedThreadId;
        Clock.Advance(deltaSeconds);

        while (_posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception ex) { EngineLog.Error($"posted work failed: {ex}"); }
        }

        RunPendingStarts();

        _frameSnapshot.Clear();
        _frameSnapshot.AddRange(_live);
        for (var i = 0; i < _frameSnapshot.Count; i++)
        {
            var c = _frameSnapshot[i];
            if (!c.IsEnabledLive || !c.Started) continue;
            try { c.Update(); }
            catch (Exception ex) { EngineLog.Error($"update of {c.GetType().Name} on '{c.Owner.Name}' failed: {ex}"); }
        }
        _frameSnapshot.Clear();

        Tasks.Tick();
        Delayed.Tick();
        EnsureLayout();
    }

    private void RunPendingStarts()
    {
        // Starting one component may enable others; loop until none is waiting. A component that
        // was switched off before its start is dropped here and queued again by its next enable.
        while (_toStart.Count > 0)
        {
            _startSnapshot.Clear();
            _startSnapshot.AddRange(_toStart);
            _toStart.Clear();
            for (var i = 0; i < _startSnapshot.Count; i++)
            {
                var c = _startSnapshot[i];
                if (c.Started || !c.IsEnabledLive) continue;
                try { c.InternalStart(); }
                catch (Exception ex) { EngineLog.Error($"start of {c.GetType().Name} on '{c.Owner.Name}' failed: {ex}"); }
            }
        }
        _startSnapshot.Clear();
    }

    private readonly List<Component> _startSnapshot = new();

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>Finds a node by a path from the root ("Canvas/loginPanel/loginBtn"; the root's own name may be left out).</summary>
    public UIObject? Find(string path)
    {
        var trimmed = path.Trim('/');
        if (trimmed == Root.Name) return Root;
        if (trimmed.StartsWith(Root.Name + "/", StringComparison.Ordinal)) trimmed = trimmed[(Root.Name.Length + 1)..];
        return Root.Find(trimmed);
    }

    /// <summary>Finds the first node with this name anywhere in the tree (the root included).</summary>
    public UIObject? FindByName(string name) => Root.Name == name ? Root : Root.FindDeep(name);
}
