using Lanqi.App.Reports;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Reports;

/// <summary>
/// The study room's report page on a headless stage, against the real service through a
/// <see cref="CountingProxy"/> (scripted answers where a test needs them), logged in with the
/// assessed demo account, which has a seeded history.
/// </summary>
public sealed class ReportRun : IAsyncDisposable
{
    public const string PagePath = "game/user/record/page";

    private ReportRun(CatalogueRun run) => Run = run;

    public CatalogueRun Run { get; }
    public AppHarness App => Run.App;
    public CountingProxy Proxy => Run.Proxy;

    /// <summary>Logs in and opens the report tab; the report's "today" is <paramref name="today"/> when given.</summary>
    /// <param name="screen">The window's size (default 1600 x 900).</param>
    public static async Task<ReportRun> OpenAsync(Action<CountingProxy>? script = null, DateTime? today = null, (int W, int H)? screen = null)
    {
        OldReportPanelManager.Now = today is { } t ? () => t : () => DateTime.Now;
        var (w, h) = screen ?? (1600, 900);
        var run = new ReportRun(await CatalogueRun.StartAsync(script, screenWidth: w, screenHeight: h));
        run.App.Stage.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = Lanqi.App.Shell.GameRoot.MatchFor(w, h);
        run.Run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.Run.ContentShown, "content area");
        run.Run.SelectMainTab(2);
        return run;
    }

    public UIObject Page => Run.TabBar.togOpenPanelList[2];
    public OldReportPanelManager Report => Page.GetComponentInChildren<OldReportPanelManager>()!;
    public ChooseReportShowPanel Tabs => Page.GetComponent<ChooseReportShowPanel>()!;
    public PageGrid Grid => Report.pageGrid!;
    public ProgressChart Chart => Report.progressChart!;
    public ChoiceClassTypeManager ClassDialog => Report.choiceClassTypePanel!;

    public List<CourseReport> VisibleRows => Report.courseReportList.Where(r => r.Owner.ActiveSelf).ToList();

    public string[] KeyTexts => Grid.uiPageArray.Select(k => k.Text).ToArray();

    public string? Highlighted => Grid.HighlightedPage?.Text;

    /// <summary>The report's and the chart's page requests (not the study room's suggestion, which reads records too).</summary>
    public IReadOnlyList<string> PageBodies =>
        Proxy.Bodies(PagePath).Where(b => !b.Contains($"\"capacity\":{Lanqi.App.Catalogue.TodaySuggestionCard.RecordsAsked},")).ToList();

    /// <summary>Waits until <paramref name="count"/> page requests have been answered and the list settled.</summary>
    public void WaitForPageRequests(int count)
    {
        App.WaitUntil(() => PageBodies.Count >= count, $"{count} page requests");
        Settle();
    }

    public void Settle(double seconds = 0.4) => Run.Settle(seconds);

    public void WaitForRequestThenSettle(string target)
    {
        Run.WaitForRequest(target);
        Settle();
    }

    public void Click(UIObject node)
    {
        App.Host.Click(node);
        App.Host.Step();
    }

    public void TouchKey(string text) => Click(Grid.FindUIPageWithText(text)!.Owner);

    /// <summary>A page answer with the given rows (courseware names) and page count.</summary>
    public static string PageAnswer(int pageCount, params string[] coursewares) =>
        CountingProxy.Ok("{\"records\":[" + string.Join(",", coursewares.Select((c, i) =>
            $$"""{"startTime":"2025-03-1{{i}} 10:00:00","endTime":"2025-03-1{{i}} 10:09:00","queryClassName":"注意力启蒙班","queryCourseWareName":"{{c}}","attentionSpanWidth":0.8,"distractionResistance":0.7,"positiveAffect":0.9,"impulseControl":0.6,"attentionDepth":0.5,"correctQuantity":3,"totalQuantity":4}""")) +
            "],\"pageCount\":" + pageCount + "}");

    public async ValueTask DisposeAsync()
    {
        OldReportPanelManager.Now = () => DateTime.Now;
        await Run.DisposeAsync();
    }
}
