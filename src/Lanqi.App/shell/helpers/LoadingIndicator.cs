using System.Numerics;

namespace Lanqi.App.Shell;

/// <summary>
/// The app's one wait sign: a wheel of dots that turns, with "加载中…" beside it. A caller starts it
/// when it sends a request (<see cref="Begin"/>) and ends it on the answer (<see cref="End"/>); it
/// shows only once the wait has lasted <see cref="ShowAfter"/>, so a quick answer shows nothing.
/// The wheel turns in steps from the frame clock: each step moves a node, which marks the tree
/// changed, so a window that draws only on change draws the wheel while it turns (10 times a
/// second) and nothing more once it is hidden.
/// </summary>
public sealed class LoadingIndicator : Component
{
    public const float ShowAfter = 0.3f;
    public const string DefaultText = "加载中…";
    public const int DotCount = 8;
    /// <summary>Seconds per step of the wheel (one dot further).</summary>
    public const float StepSeconds = 0.1f;

    /// <summary>What shows once the wait is long enough (wheel and text); hidden otherwise.</summary>
    public UIObject? loadingFace;
    public UIObject? loadingWheel;
    public Label? loadingText;

    private bool _waiting;
    private float _waited;

    /// <summary>A wait is running (shown or not yet).</summary>
    public bool IsWaiting => _waiting;

    /// <summary>Frame-clock seconds the running wait has lasted.</summary>
    public float WaitedSeconds => _waiting ? _waited : 0;

    /// <summary>The sign is on screen now.</summary>
    public bool IsShowing => loadingFace is { ActiveInHierarchy: true };

    /// <summary>Starts a wait (again from zero when one was running).</summary>
    public void Begin()
    {
        _waiting = true;
        _waited = 0;
        loadingFace?.SetActive(false);
    }

    /// <summary>Ends the wait and hides the sign.</summary>
    public void End()
    {
        _waiting = false;
        loadingFace?.SetActive(false);
    }

    protected override void Update()
    {
        if (!_waiting || Stage == null) return;
        _waited += Stage.Clock.DeltaTime;
        if (_waited < ShowAfter) return;
        loadingFace?.SetActive(true);
        var step = (int)((_waited - ShowAfter) / StepSeconds) % DotCount;
        // Clockwise: the bright dot leads and the fading ones follow.
        if (loadingWheel != null) loadingWheel.LocalRotation = -step * (360f / DotCount);
    }

    /// <summary>
    /// A wait sign placed in its parent (x, y from the anchor point), hidden until a wait begins and
    /// lasts. The wheel is <paramref name="size"/> units across in <paramref name="wheelColor"/> (the main
    /// key colour by default), the text beside it in <paramref name="textColor"/>.
    /// </summary>
    public static LoadingIndicator Build(UIObject parent, string name, float x, float y, Color? textColor = null,
        string text = DefaultText, float size = 56, float anchorX = 0.5f, float anchorY = 0.5f, int fontSize = FontSizes.Body,
        Color? wheelColor = null)
    {
        var node = new UIObject(name, parent);
        var textWidth = Math.Max(200, text.Length * fontSize + 16);
        var width = size + 20 + textWidth;
        node.Place(x, y, width, Math.Max(size, fontSize * 1.6f), anchorX, anchorY);
        var indicator = node.AddComponent<LoadingIndicator>();

        var face = new UIObject("loadingFace", node);
        face.Stretch();
        var wheel = new UIObject("loadingWheel", face);
        wheel.Place(size / 2, 0, size, size, 0, 0.5f);
        var dot = size * 0.24f;
        var radius = size / 2 - dot / 2;
        for (var k = 0; k < DotCount; k++)
        {
            // Dot 0 is the brightest; the others fade behind it, against the turning direction.
            var angle = MathF.PI / 2 + k * (2 * MathF.PI / DotCount);
            var p = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            Ui.Dot(wheel, "dot" + k, (wheelColor ?? Palette.Primary).WithAlpha(1f - k * 0.1f), p.X, p.Y, dot * (1f - k * 0.05f));
        }
        var label = Ui.Text(face, "loadingText", text, fontSize, textColor ?? Palette.TextMuted, TextAnchor.MiddleLeft);
        label.Owner.Place(size + 20 + textWidth / 2, 0, textWidth, node.Size.Y, 0, 0.5f);
        label.Wrap = false;
        label.Bold = true;
        face.SetActive(false);

        indicator.loadingFace = face;
        indicator.loadingWheel = wheel;
        indicator.loadingText = label;
        return indicator;
    }
}
