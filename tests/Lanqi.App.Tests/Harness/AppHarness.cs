using Lanqi.App.Account;
using Lanqi.Engine;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Net;
using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;
using Lanqi.Service;

namespace Lanqi.App.Tests.Harness;

/// <summary>What an <see cref="AppHarness"/> run is set up with.</summary>
public sealed class HarnessOptions
{
    public PlatformKind Platform { get; set; } = PlatformKind.Other;
    /// <summary>Settings for a service of this run's own (null: the shared test service).</summary>
    public Dictionary<string, string?>? ServiceSettings { get; set; }
    /// <summary>Talk to this address instead of a bundled service (a scripted server).</summary>
    public string? ApiBaseUrl { get; set; }
    /// <summary>Keep the data folder of an earlier run (a restart of the app).</summary>
    public string? DataDir { get; set; }
    public float ScreenWidth { get; set; } = 1600;
    public float ScreenHeight { get; set; } = 900;
    /// <summary>Leave out the start-up component (tests that push panels themselves).</summary>
    public bool StartVersionGate { get; set; } = true;
}

/// <summary>
/// The app on a headless stage, talking HTTP to the real bundled service: a fresh stage, panel stack,
/// session state, HTTP transport (no cookies) and settings store in a temporary data folder.
/// </summary>
public sealed class AppHarness : IAsyncDisposable
{
    public const string DemoPhone = "13800138000";
    public const string DemoPassword = "lanqi123";

    private EmbeddedService? _ownService;
    private bool _keepDataDir;

    private AppHarness(HeadlessHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
    }

    public HeadlessHost Host { get; }
    public Stage Stage => Host.Stage;
    public string DataDir { get; }
    public AppSettings Settings => AppSettings.Current;
    public GameRoot? GameRoot { get; private set; }
    public SettingsStore Store => SettingsStore.Default;
    public GameStudentManager Gsm => GameStudentManager._Instance;
    public List<string> Sounds { get; } = new();

    public static async Task<AppHarness> StartAsync(Action<HarnessOptions>? configure = null)
    {
        var options = new HarnessOptions();
        configure?.Invoke(options);
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "lanqi-app-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);

        ResetSingletons();
        AppPaths.DataDir = dataDir;
        SettingsStore.Default = new SettingsStore(Path.Combine(dataDir, "settings.json"));
        var settings = new AppSettings { DataDir = dataDir, Platform = options.Platform };

        EmbeddedService? own = null;
        if (options.ApiBaseUrl != null)
        {
            settings.ApiBaseUrl = options.ApiBaseUrl;
            settings.MediaBaseUrl = options.ApiBaseUrl.TrimEnd('/');
        }
        else if (options.ServiceSettings != null)
        {
            var merged = new Dictionary<string, string?>(SharedService.TestSettings);
            foreach (var (k, v) in options.ServiceSettings) merged[k] = v;
            own = await EmbeddedService.StartAsync(Path.Combine(dataDir, "service"), 0, merged);
            BundledService.PointAt(settings, own.BaseAddress);
        }
        else
        {
            BundledService.PointAt(settings, (await SharedService.GetAsync()).BaseAddress);
        }

        var stage = new Stage(options.ScreenWidth, options.ScreenHeight, "Canvas");
        var harness = new AppHarness(new HeadlessHost(stage), dataDir) { _ownService = own, _keepDataDir = options.DataDir != null };
        GameStudentManager.SoundPlayed += harness.OnSound;
        if (options.StartVersionGate)
        {
            harness.GameRoot = AppBootstrap.Attach(stage, settings);
        }
        else
        {
            AppBootstrap.Attach(stage, settings);
            // Without the gate: take the start-up component off again, keep the rest.
            var gr = stage.Root.GetComponent<GameRoot>();
            if (gr != null) UIObject.Destroy(gr);
        }
        return harness;
    }

    private void OnSound(string name) => Sounds.Add(name);

    /// <summary>Forgets every process-wide piece of app state, as a new run of the app would start with.</summary>
    public static void ResetSingletons()
    {
        UIManager.Reset();
        GameStudentManager.Reset();
        LoginPanel.ResetStatics();
        ChooseAgreementPanel.registerAgreeTog = null;
        HttpTransport.ResetShared();
        PlatformInfo.Kind = PlatformKind.Other;
        AppSettings.Current = new AppSettings();
    }

    // ---- waiting and finding -------------------------------------------------------------

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> and then until no request of the app is in flight
    /// (at most 10 s more), then three more frames for what the answers started.
    /// </summary>
    public void Settle(double seconds = 0.4)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        Host.RunUntil(() => DateTime.UtcNow > until && Lanqi.Engine.Net.HttpTransport.RequestsInFlight == 0, seconds + 10);
        Host.Step(3);
    }

    /// <summary>Runs frames until the condition holds; fails the test on timeout.</summary>
    public void WaitUntil(Func<bool> condition, string what, double seconds = 10)
    {
        if (!Host.RunUntil(condition, seconds)) throw new TimeoutException($"timed out waiting for {what}");
    }

    /// <summary>The panel of this type when it has been created (null otherwise).</summary>
    public T? PanelOrNull<T>(UIPanelType type) where T : BasePanel =>
        Stage.Find("Canvas/" + type)?.GetComponent<T>();

    public T Panel<T>(UIPanelType type) where T : BasePanel =>
        PanelOrNull<T>(type) ?? throw new InvalidOperationException($"panel {type} was not created");

    public bool IsShown(UIPanelType type) =>
        Stage.Find("Canvas/" + type)?.GetComponent<BasePanel>() is { IsShown: true };

    /// <summary>Runs frames until the panel is shown (and one more frame so its start-up has run).</summary>
    public void WaitForPanel(UIPanelType type, double seconds = 10)
    {
        WaitUntil(() => IsShown(type), $"panel {type}", seconds);
        Host.Step(2);
    }

    public LoginPanel Login => Panel<LoginPanel>(UIPanelType.loginPanel);

    /// <summary>Element of a panel by the field name it carries.</summary>
    public UIObject Element(UIPanelType panel, string name) =>
        Stage.Find("Canvas/" + panel)?.FindDeep(name) ?? throw new InvalidOperationException($"no {name} in {panel}");

    public void Click(UIPanelType panel, string name) => Host.Click(Element(panel, name));

    /// <summary>Focuses an input, clears it and types the text.</summary>
    public void TypeInto(UIPanelType panel, string name, string text)
    {
        var node = Element(panel, name);
        var input = node.GetComponent<InputField>()!;
        Host.Click(node);
        input.Text = "";
        Stage.TextInput(text);
        Host.Step();
    }

    // ---- the usual roads --------------------------------------------------------------------

    /// <summary>Ticks the agreement toggle and agrees in the consent panel, as a user would.</summary>
    public void Consent()
    {
        Click(UIPanelType.loginPanel, "privateTextToggle");
        WaitForPanel(UIPanelType.chooseAgreementPanel);
        Click(UIPanelType.chooseAgreementPanel, "agreeBtn");
        Host.Step();
    }

    /// <summary>From the start: login panel, consent, demo account typed, login, study room.</summary>
    public void LoginDemo(string phone = DemoPhone, string password = DemoPassword)
    {
        WaitForPanel(UIPanelType.loginPanel);
        TypeInto(UIPanelType.loginPanel, "userInput", phone);
        TypeInto(UIPanelType.loginPanel, "passwordInput", password);
        Consent();
        Click(UIPanelType.loginPanel, "loginBtn");
        WaitForPanel(UIPanelType.gameRoomPanel);
    }

    public async ValueTask DisposeAsync()
    {
        GameStudentManager.SoundPlayed -= OnSound;
        ResetSingletons();
        if (_ownService != null) await _ownService.DisposeAsync();
        if (!_keepDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
