using System.Numerics;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>
/// The component on the UI root. Switches off platform reporting, fits the UI to the screen and
/// asks the service for the app dictionary; its answer decides between the login panel and the
/// update panel. While the answer travels the start screen shows the wait sign; a failed or refused
/// answer says so, with a key that asks again, instead of leaving an empty screen.
/// </summary>
public sealed class GameRoot : Component
{
    public CanvasScaler? canvasScaler;
    private Vector2 _fittedScreen;

    public const string StartFailedLine = "暂时连不上服务，请检查网络后再试一次。";

    /// <summary>The start screen's wait sign and its failed-start card (children of the UI root).</summary>
    public LoadingIndicator? startLoading;
    public LoadFailedTip? startFailedTip;

    /// <summary>The panel the version gate pushed, once it has decided (for tests and the start-up benchmark).</summary>
    public UIPanelType? PushedPanel { get; private set; }

    protected override void Awake() => PlatformAnalytics.DisableAll();

    protected override void Start()
    {
        ChangeShowWindow();
        startLoading ??= LoadingIndicator.Build(Owner, "startLoading", 0, 0, fontSize: FontSizes.Heading, size: 72);
        startFailedTip ??= LoadFailedTip.Build(Owner, "startFailedTip", 0, 0);
        AskDictionary();
        // While the answer travels, the usual first screen is built ahead, detached and asleep: it
        // appears only when the answer pushes it (and never, if the answer asks for the update panel).
        UIManager.Instance.Prebuild(UIPanelType.loginPanel);
    }

    protected override void Update()
    {
        // A desktop window can be resized: keep the match mode right for the new shape.
        if (Stage != null && Stage.ScreenSize != _fittedScreen) ChangeShowWindow();
    }

    /// <summary>Reference 1600 x 900; screens narrower than 16:9 scale by width (0), others by height (1).</summary>
    public void ChangeShowWindow()
    {
        canvasScaler ??= Owner.GetComponent<CanvasScaler>() ?? Owner.AddComponent<CanvasScaler>();
        var screen = Stage?.ScreenSize ?? new Vector2(1600, 900);
        _fittedScreen = screen;
        canvasScaler.ReferenceResolution = new Vector2(1600, 900);
        canvasScaler.MatchWidthOrHeight = MatchFor(screen.X, screen.Y);
    }

    public static float MatchFor(float width, float height) =>
        height > 0 && width / height < 1600f / 900f ? 0 : 1;

    /// <summary>Asks for the app dictionary; the wait sign shows while it is on its way.</summary>
    public void AskDictionary()
    {
        startLoading?.Begin();
        StartTask(HttpReceive.Get("xl/dictData/courseApp", OnDictionary));
    }

    private void OnDictionary(string? ret)
    {
        EngineLog.Debug($"app dictionary: {ret}");
        startLoading?.End();
        var envelope = ChooseClass.Parse(ret);
        if (envelope is not { success: true } || JNode.Parse(ret)["data"] is not { IsArray: true } data)
        {
            startFailedTip?.Show(StartFailedLine, AskDictionary);
            return;
        }
        var panel = VersionGate.Decide(data, PlatformInfo.Kind, PlatformInfo.AppVersion);
        PushedPanel = panel;
        UIManager.Instance.PushPanel(panel);
        EngineLog.Info($"first panel: {panel}");
    }
}
