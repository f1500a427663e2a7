using Lanqi.App.Catalogue;
using Lanqi.Service;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>
/// The app on a headless stage talking to the real service through a <see cref="CountingProxy"/>
/// (the shared test service, or a fresh one when a test changes what the account owns), with the
/// study room's parts at hand.
/// </summary>
public sealed class CatalogueRun : IAsyncDisposable
{
    public const string AssessedPhone = "13800138001";

    private readonly EmbeddedService? _ownService;
    private readonly string? _ownDir;

    private CatalogueRun(AppHarness app, CountingProxy proxy, EmbeddedService? own, string? ownDir)
    {
        App = app;
        Proxy = proxy;
        _ownService = own;
        _ownDir = ownDir;
    }

    public AppHarness App { get; }
    public CountingProxy Proxy { get; }

    /// <param name="dataDir">The data folder of an earlier run, for a restart of the app.</param>
    public static async Task<CatalogueRun> StartAsync(Action<CountingProxy>? script = null, bool freshService = false,
        float screenWidth = 1600, float screenHeight = 900, string? dataDir = null)
    {
        EmbeddedService? own = null;
        string? dir = null;
        Uri upstream;
        if (freshService)
        {
            dir = Path.Combine(Path.GetTempPath(), "lanqi-catalogue-" + Guid.NewGuid().ToString("N")[..8]);
            own = await EmbeddedService.StartAsync(dir, 0, SharedService.TestSettings);
            upstream = own.BaseAddress;
        }
        else
        {
            upstream = (await SharedService.GetAsync()).BaseAddress;
        }
        var proxy = new CountingProxy(upstream);
        script?.Invoke(proxy);
        var app = await AppHarness.StartAsync(o =>
        {
            o.ApiBaseUrl = proxy.BaseUrl;
            o.ScreenWidth = screenWidth;
            o.ScreenHeight = screenHeight;
            o.DataDir = dataDir;
        });
        return new CatalogueRun(app, proxy, own, dir);
    }

    /// <summary>Logs in (the demo account by default) and waits until the study room is up.</summary>
    public CatalogueRun Login(string phone = AppHarness.DemoPhone)
    {
        App.LoginDemo(phone);
        return this;
    }

    public GameRoomPanel Room => App.Panel<GameRoomPanel>(UIPanelType.gameRoomPanel);
    public ChooseMainPanelManager TabBar => Room.mainChoosePanel!;
    public MyCoursePanel Owned => TabBar.togOpenPanelList[0].GetComponent<MyCoursePanel>()!;
    public BuyCoursePanel Shop => TabBar.togOpenPanelList[1].GetComponent<BuyCoursePanel>()!;
    public ChooseStudyCoursePanel Lessons => App.Panel<ChooseStudyCoursePanel>(UIPanelType.chooseStudyCoursePanel);
    public bool ContentShown => Room.panelBox!.ActiveInHierarchy;

    /// <summary>Touches tab <paramref name="k"/> of the study room's tab bar.</summary>
    public void SelectMainTab(int k)
    {
        App.Host.Click(TabBar.togList[k].Owner);
        App.Host.Step();
    }

    /// <summary>Touches class-type tab <paramref name="k"/> of a class list.</summary>
    public void SelectTypeTab(TogShowPanelManager list, int k)
    {
        App.Host.Click(list.togList[k].Owner);
        App.Host.Step();
    }

    /// <summary>Scrolls the list holding <paramref name="node"/> until it is in view, then touches it, as a child would.</summary>
    public void Touch(UIObject node) => Touch(App, node);

    /// <summary>Scrolls the list holding <paramref name="node"/> until it is in view, then touches it.</summary>
    public static void Touch(AppHarness App, UIObject node)
    {
        var scroll = node.GetComponentInParent<ScrollRect>();
        if (scroll != null)
        {
            App.Stage.EnsureLayout();
            var view = scroll.Owner.WorldRect;
            var rect = node.WorldRect;
            var centre = (rect.Y + rect.YMax) / 2;
            var viewCentre = (view.Y + view.YMax) / 2;
            // Canvas y grows upwards; the scroll offset grows downwards.
            scroll.SetOffset(scroll.Offset + new System.Numerics.Vector2(0, (viewCentre - centre)));
            App.Host.Step();
        }
        App.Host.Click(node);
        App.Host.Step();
    }

    public List<MyCourse> OwnedCards => Owned.contentPos!.Children.Select(c => c.GetComponent<MyCourse>()!).ToList();
    public List<BuyCourse> ShopCards => Shop.contentPos!.Children.Select(c => c.GetComponent<BuyCourse>()!).ToList();
    public List<CourseManager> Rows => Lessons.courseBox!.Children.Select(c => c.GetComponent<CourseManager>()!).ToList();

    public void WaitForRequest(string target, int count = 1) =>
        App.WaitUntil(() => Proxy.Count(target) >= count, $"request {target}");

    /// <summary>
    /// Runs frames for a moment and until no request is in flight, then a few more for the answers'
    /// work, so a "nothing happens" check sees what every answer did, however slow the machine.
    /// </summary>
    public void Settle(double seconds = 0.4) => App.Settle(seconds);

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        Proxy.Dispose();
        if (_ownService != null) await _ownService.DisposeAsync();
        if (_ownDir != null)
        {
            try { Directory.Delete(_ownDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
