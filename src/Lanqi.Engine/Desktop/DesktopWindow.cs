using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// The desktop window (MonoGame DesktopGL): a resizable window whose back buffer is the window's size,
/// driving one <see cref="Engine.Stage"/> per frame with the real frame duration, feeding it mouse,
/// key and text input, and drawing it. A frame draws and presents only when the tree changed since the
/// last drawn frame (or the window's picture was lost); <see cref="AlwaysRedraw"/> draws every frame.
/// <see cref="Run"/> is the app's loop, paced at the display's rate with the thread asleep between
/// frames; <see cref="RunFrames"/> and <see cref="RunFramesUntil"/> run frames one by one, unpaced, for
/// tests and benchmarks. Vsync and MonoGame's fixed time step are off unless switched on.
/// </summary>
public sealed partial class DesktopWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input;
    private readonly List<string> _screenshotPaths = new();
    private Stage _stage;
    private UIRenderer? _renderer;
    private readonly ManualFrameLoop _loop;
    private bool _started;
    private bool _inFrame;
    private FrameCapture? _capture;
    private bool _captureRequested;
    private readonly RedrawGate _redraw = new();
    private FramePacer? _pacer;
    private Platform.ScreenRect? _openAt;

    public DesktopWindow(Stage stage, string title = "Lanqi", int width = 1600, int height = 900, FontLibrary? fonts = null)
        : this(stage, title, _ => new Platform.ScreenRect(0, 0, width, height), fonts)
    {
        _openAt = null; // a plain size: the window opens where the system puts it
    }

    /// <summary>
    /// A window whose place on the desktop <paramref name="place"/> chooses from the screens' work areas
    /// (the main screen first; see <see cref="Platform.WindowPlacement"/>).
    /// </summary>
    public DesktopWindow(Stage stage, string title, Func<IReadOnlyList<Platform.ScreenRect>, Platform.ScreenRect> place,
        FontLibrary? fonts = null)
        : this(stage, title, place, () => fonts ?? FontLibrary.LoadSystemFonts())
    {
    }

    /// <summary>
    /// As the constructor above, with the fonts asked for only once SDL's video has started (the first
    /// part of the window, which needs neither the fonts nor the place): a caller that loads them, or
    /// reads what <paramref name="place"/> needs, on another thread meanwhile waits for them here.
    /// </summary>
    public DesktopWindow(Stage stage, string title, Func<IReadOnlyList<Platform.ScreenRect>, Platform.ScreenRect> place,
        Func<FontLibrary> fonts)
    {
        // The Game base has started SDL's video by now, so the screens can be asked for.
        var rect = place(SdlDisplays.WorkAreas());
        _openAt = rect;
        var width = Math.Max(1, rect.Width);
        var height = Math.Max(1, rect.Height);
        // Fonts first: a machine without them fails here with a clear message, before a window opens.
        Fonts = fonts();
        Measurer = new FontTextMeasurer(Fonts);
        Clipboard = new SdlClipboard();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            // The UI is drawn in order with no depth test: a depth/stencil buffer would only cost clearing.
            PreferredDepthStencilFormat = DepthFormat.None,
            PreferMultiSampling = false,
        };
        // The renderer draws text-line pictures and cached layers into targets of their own between
        // parts of a frame; switching back must not wipe what the back buffer already holds.
        _graphics.PreparingDeviceSettings += (_, e) =>
            e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsFixedTimeStep = false;
        // Frames keep their pace when the window has no focus (a bare X server gives none).
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        _input = new DesktopInput(Window);
        _loop = new ManualFrameLoop(this);
        _stage = stage;
        Attach(stage);
    }

    /// <summary>The stage drawn and driven by this window; replacing it installs the window's fonts and clipboard on the new one.</summary>
    public Stage Stage
    {
        get => _stage;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _stage = value;
            Attach(value);
        }
    }

    public FontLibrary Fonts { get; }
    public FontTextMeasurer Measurer { get; }
    public SdlClipboard Clipboard { get; }
    public UIRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window has not started yet");

    public string Title { get => Window.Title; set => Window.Title = value ?? ""; }

    /// <summary>Colour the back buffer is cleared to before the stage is drawn.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public bool VSync
    {
        get => _graphics.SynchronizeWithVerticalRetrace;
        set { _graphics.SynchronizeWithVerticalRetrace = value; if (_started) _graphics.ApplyChanges(); _redraw.Invalidate(); }
    }

    /// <summary>Whether updates run at a fixed rate (MonoGame's fixed time step).</summary>
    public bool FixedTimeStep { get => IsFixedTimeStep; set => IsFixedTimeStep = value; }

    /// <summary>Back-buffer (= drawable window area) size in pixels.</summary>
    public Point Size => new(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);

    /// <summary>Duration of the last frame in seconds, as given to the stage.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>
    /// A duration every frame gives the stage instead of the real one, for tests that compare pictures
    /// of frames run by hand: clocks and animations then depend on the number of frames, not on how
    /// long the machine took. Null (the default) gives the real durations.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Frames that drew and presented the stage (the others found nothing changed).</summary>
    public long FramesDrawn => _redraw.FramesDrawn;

    /// <summary>Draw and present every frame, changed or not (tests and benchmarks).</summary>
    public bool AlwaysRedraw { get => _redraw.AlwaysRedraw; set => _redraw.AlwaysRedraw = value; }

    /// <summary>Whether the frame now running will draw (known once the stage's frame has run).</summary>
    public bool DrawingThisFrame { get; private set; }

    /// <summary>Frames per second of <see cref="Run"/>'s loop: the display's rate, 60 where it is not known.</summary>
    public double FrameRate => _pacer != null ? 1 / _pacer.Interval.TotalSeconds : FramePacer.DisplayRate(Window.Handle);

    /// <summary>Time the last frame spent in the stage's frame (components, tasks, layout).</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>Time the last frame spent walking the tree and issuing draw calls (the GPU may still be busy after it).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Called at the start of every frame, before input and the stage's frame.</summary>
    public event Action<DesktopWindow>? FrameStarting;

    /// <summary>Called when the window is about to close (its place and size still readable).</summary>
    public event Action<DesktopWindow>? Closing;

    /// <summary>Called right after a drawn frame was presented (before the loop sleeps), for latency measurements.</summary>
    public event Action<DesktopWindow>? FramePresented;

    /// <summary>
    /// Called at the end of every frame, drawn or not (before the loop sleeps): the screen now shows
    /// this frame's tree, since a frame that draws nothing found it unchanged.
    /// </summary>
    public event Action<DesktopWindow>? FrameFinished;

    /// <summary>The stage's number of the last frame that drew and presented (0 before the first).</summary>
    public long LastDrawnFrame { get; private set; }

    /// <summary>The input that has reached the window so far (see <see cref="DesktopInput.Seen"/>).</summary>
    public InputSeen InputSeen => _input.Seen;

    private void Attach(Stage stage)
    {
        stage.TextMeasurer = Measurer;
        stage.Clipboard = Clipboard;
        stage.ScreenSize = new System.Numerics.Vector2(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
    }

    /// <summary>The screens' work areas (the main one first); empty where SDL cannot say.</summary>
    public static IReadOnlyList<Platform.ScreenRect> WorkAreas() => SdlDisplays.WorkAreas();

    /// <summary>The window's drawable area on the desktop: its top-left corner and size in pixels.</summary>
    public Platform.ScreenRect Bounds
    {
        get
        {
            var p = Window.Position;
            var b = Window.ClientBounds;
            return new Platform.ScreenRect(p.X, p.Y, b.Width, b.Height);
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The device has given the window its size; now it goes to the chosen place (MonoGame
        // would otherwise centre it again on the next size change).
        if (_openAt is { } at) Window.Position = new Point(at.X, at.Y);
    }

    /// <summary>
    /// Whether the renderer draws labels from pictures of their lines (<see cref="UIRenderer.LinePictures"/>);
    /// settable before the window has started, e.g. off until its first screen was shown.
    /// </summary>
    public bool LinePictures
    {
        get => _renderer?.LinePictures ?? _linePictures;
        set
        {
            _linePictures = value;
            if (_renderer != null) _renderer.LinePictures = value;
        }
    }

    private bool _linePictures = true;

    protected override void LoadContent()
    {
        _renderer = new UIRenderer(GraphicsDevice, Fonts) { LinePictures = _linePictures };
        base.LoadContent();
    }

    /// <summary>Resizes the window and its back buffer.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _stage.ScreenSize = new System.Numerics.Vector2(width, height);
        _redraw.Invalidate();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        if (b.Width != _graphics.PreferredBackBufferWidth || b.Height != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        _stage.ScreenSize = new System.Numerics.Vector2(b.Width, b.Height);
        _redraw.Invalidate();
    }

    protected override void Update(GameTime gameTime)
    {
        _inFrame = true;
        try
        {
            FramesRun++;
            FrameStarting?.Invoke(this);
            var pp = GraphicsDevice.PresentationParameters;
            _stage.ScreenSize = new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
            if (_input.TakeRepaint()) _redraw.Invalidate();
            _input.Apply(_stage, Window);
            LastFrameSeconds = FixedFrameSeconds ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            _stage.RunFrame(LastFrameSeconds);
            LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            base.Update(gameTime);
            // Decided after the stage's frame, which makes this frame's changes (input included).
            DrawingThisFrame = _captureRequested || _screenshotPaths.Count > 0 || _redraw.NeedsDraw(_stage);
            if (!DrawingThisFrame)
            {
                _redraw.Skipped();
                SuppressDraw();
                FrameFinished?.Invoke(this);
                _pacer?.WaitForNextFrame(_stage.Arrived);
            }
        }
        finally { _inFrame = false; }
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // The version is read before drawing: a change made while drawing is drawn by the next frame.
        var version = _stage.ChangeVersion;
        Renderer.Draw(_stage, pp.BackBufferWidth, pp.BackBufferHeight, ClearColor);
        _redraw.Drawn(_stage, version);
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (_captureRequested || _screenshotPaths.Count > 0) CaptureBackBuffer(pp.BackBufferWidth, pp.BackBufferHeight);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // presents
        LastDrawnFrame = _stage.Clock.FrameCount;
        FramePresented?.Invoke(this);
        FrameFinished?.Invoke(this);
        _pacer?.WaitForNextFrame(_stage.Arrived);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        try { Closing?.Invoke(this); }
        catch (Exception ex) { EngineLog.Warn($"window closing: {ex.GetType().Name}: {ex.Message}"); }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _input.Dispose();
        }
        base.Dispose(disposing);
    }

    // ---- running frames by hand --------------------------------------------------------

    /// <summary>Runs <paramref name="frames"/> frames (events, update, draw, present) and returns.</summary>
    public void RunFrames(int frames = 1)
    {
        if (frames <= 0) return;
        if (!EnsureStarted()) frames--;
        for (var i = 0; i < frames; i++) StepFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when the time runs out first.</summary>
    public bool RunFramesUntil(Func<bool> condition, TimeSpan timeout)
    {
        EnsureStarted();
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            StepFrame();
        }
        return true;
    }

    private void StepFrame() => _loop.Step();

    private bool EnsureStarted()
    {
        _started = true;
        return _loop.EnsureStarted();
    }

    /// <summary>
    /// The app's loop: runs until the window is closed or <see cref="Game.Exit"/> is called, one frame
    /// per display refresh (60 a second where the display does not say), asleep between frames.
    /// </summary>
    public new void Run()
    {
        _started = true;
        _pacer = new FramePacer(FramePacer.DisplayRate(Window.Handle));
        try { base.Run(); }
        finally { _pacer = null; }
    }
}
