using System.Numerics;

namespace Lanqi.Engine.Headless;

/// <summary>
/// Drives a stage without a window or GPU: frames with a controlled clock, and clicks, drags and
/// typing on elements found by path, the way a person would use them. Every frame asks the same
/// <see cref="RedrawGate"/> a window asks, so tests see which frames a window would draw
/// (<see cref="FramesDrawn"/>); <see cref="Drawing"/> runs for each of them.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Stage stage) => Stage = stage;

    public HeadlessHost(float width = 1600, float height = 900) : this(new Stage(width, height)) { }

    public Stage Stage { get; }

    /// <summary>Which frames draw: only those after a change, or every one with <see cref="AlwaysRedraw"/>.</summary>
    public RedrawGate Redraw { get; } = new();

    public bool AlwaysRedraw { get => Redraw.AlwaysRedraw; set => Redraw.AlwaysRedraw = value; }

    /// <summary>Frames a window would have drawn and presented.</summary>
    public long FramesDrawn => Redraw.FramesDrawn;

    /// <summary>Runs for every frame that draws, after the stage's frame (a test's stand-in for the renderer).</summary>
    public event Action<Stage>? Drawing;

    /// <summary>One frame of <paramref name="seconds"/>: the stage's frame, then drawing if the gate says so.</summary>
    public void Frame(float seconds)
    {
        Stage.RunFrame(seconds);
        if (!Redraw.NeedsDraw(Stage))
        {
            Redraw.Skipped();
            return;
        }
        var version = Stage.ChangeVersion;
        Drawing?.Invoke(Stage);
        Redraw.Drawn(Stage, version);
    }

    private float _frameSeconds = 1f / 60f;

    /// <summary>Duration given to every frame (a zero, negative or endless value falls back to 1/60 s).</summary>
    public float FrameSeconds
    {
        get => _frameSeconds;
        set => _frameSeconds = float.IsFinite(value) && value > 0 ? value : 1f / 60f;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame(FrameSeconds);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of frame-clock time.</summary>
    public void RunFor(float seconds)
    {
        var end = Stage.Clock.Time + seconds;
        while (Stage.Clock.Time < end - 1e-5f) Frame(MathF.Min(FrameSeconds, end - Stage.Clock.Time));
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, giving background work (network) real time
    /// between frames. Returns false on timeout (wall-clock seconds).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Frame(FrameSeconds);
            Thread.Sleep(1);
        }
        return true;
    }

    public UIObject Find(string path) =>
        Stage.Find(path) ?? Stage.FindByName(path) ?? throw new InvalidOperationException($"no element '{path}'");

    public UIObject? TryFind(string path) => Stage.Find(path) ?? Stage.FindByName(path);

    /// <summary>Window pixel at the centre of an element.</summary>
    public Vector2 ScreenCenterOf(UIObject node)
    {
        var center = Vector2.Transform(node.Rect.Center, node.LocalToWorld);
        return Stage.CanvasToScreen(center);
    }

    /// <summary>Presses and releases at the element's centre (whatever is in front there gets it).</summary>
    public void Click(string path) => Click(Find(path));

    public void Click(UIObject node)
    {
        var p = ScreenCenterOf(node);
        ClickAt(p);
    }

    public void ClickAt(Vector2 screen)
    {
        Stage.PointerDown(screen);
        Stage.PointerUp(screen);
        Step();
    }

    public void Press(string path) => Stage.PointerDown(ScreenCenterOf(Find(path)));
    public void Release(string path) => Stage.PointerUp(ScreenCenterOf(Find(path)));

    /// <summary>Drags from one window pixel to another in a few moves.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Stage.PointerDown(from);
        for (var i = 1; i <= steps; i++) Stage.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        Stage.PointerUp(to);
        Step();
    }

    /// <summary>Clicks the input to focus it and types the text as committed characters.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Stage.TextInput(text);
        Step();
    }

    public void Key(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        Stage.KeyDown(key, mods);
        Step();
    }

    /// <summary>The text shown by an element: its label, or the shown (masked) content of an input.</summary>
    public string? TextOf(string path)
    {
        var node = Find(path);
        var input = node.GetComponent<InputField>();
        if (input != null) return input.DisplayText;
        return node.GetComponent<Label>()?.Text ?? node.GetComponentInChildren<Label>()?.Text;
    }

    /// <summary>Active in the hierarchy and not hidden by opacity.</summary>
    public bool IsVisible(string path)
    {
        var node = TryFind(path);
        return node != null && IsVisible(node);
    }

    public static bool IsVisible(UIObject node) => node.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(node) > 0;
}
