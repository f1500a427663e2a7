using System.Diagnostics;
using Lanqi.App.Catalogue;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>
/// Waits against a slow service: the wait sign shows only after 300 ms and goes with the answer, the
/// login key sends one request however often it is pressed, and a failed load offers a retry key.
/// </summary>
public sealed class WaitAndRetryTests
{
    private const string LoginPath = "xl/auth/login/pwd";
    private const string OwnedAll = "game/class/all/v2/0";
    private const string Hours = "game/class/hour?classId=3";

    /// <summary>
    /// Runs frames whose durations are the real time between them, so the frame clock (which times
    /// the wait sign) keeps pace with the service's delays; notes how long the wait had lasted when
    /// the sign first showed (-1: it never did).
    /// </summary>
    private static bool RunPaced(AppHarness app, Func<bool> until, LoadingIndicator sign, out double shownAfter, double seconds = 10)
    {
        shownAfter = -1;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(4);
            var now = clock.Elapsed;
            app.Host.Frame((float)(now - last).TotalSeconds);
            last = now;
            if (shownAfter < 0 && sign.IsShowing) shownAfter = sign.WaitedSeconds;
        }
        return true;
    }

    private static async Task<CatalogueRun> InStudyRoom(Action<CountingProxy>? script = null)
    {
        var run = await CatalogueRun.StartAsync(script);
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        run.App.WaitUntil(() => run.OwnedCards.Count >= 3, "owned cards");
        return run;
    }

    private static void OpenOwnedClass(CatalogueRun run, string name)
    {
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == name).intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1200, true)]
    public async Task The_lesson_list_shows_the_wait_sign_only_after_300_ms_and_hides_it_on_the_answer(int delayMs, bool shown)
    {
        await using var run = await InStudyRoom();
        run.Proxy.Delay(Hours, delayMs);
        // Touched without waiting for the panel: every frame of the wait is paced.
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == "记忆力提升班").intoCourseBtn!.Owner);
        var sign = run.Lessons.lessonLoading!;
        Assert.True(RunPaced(run.App, () => run.Rows.Count > 0, sign, out var shownAfter), "lesson rows");

        Assert.Equal(shown, shownAfter >= 0);
        // At the first frame past 300 ms (a frame is a few ms here).
        if (shown) Assert.InRange(shownAfter, LoadingIndicator.ShowAfter, LoadingIndicator.ShowAfter + 0.1);
        Assert.False(sign.IsShowing);
        Assert.False(sign.IsWaiting);
        Assert.True(run.Lessons.totalCourseNumText!.Owner.ActiveSelf);
        Assert.Matches(@"^总课时:\d+$", run.Lessons.totalCourseNumText.Text);
    }

    [Fact]
    public async Task The_login_key_is_off_while_its_request_travels_so_three_presses_send_one_login()
    {
        // A slow login: the request reaches the real service a second late.
        await using var run = await CatalogueRun.StartAsync(p => p.Delay(LoginPath, 1000));
        var app = run.App;
        app.WaitForPanel(UIPanelType.loginPanel);
        app.TypeInto(UIPanelType.loginPanel, "userInput", CatalogueRun.AssessedPhone);
        app.TypeInto(UIPanelType.loginPanel, "passwordInput", AppHarness.DemoPassword);
        app.Consent();
        var login = app.Login;

        app.Click(UIPanelType.loginPanel, "loginBtn");
        app.Host.Step();
        Assert.True(login.LoginInFlight);
        Assert.False(login.loginBtn!.Interactable);
        app.Click(UIPanelType.loginPanel, "loginBtn");
        app.Host.Step();
        // Enter presses the key through the same handler; it too waits for the answer.
        login.ClickLoginBtn();
        Assert.True(RunPaced(app, () => app.IsShown(UIPanelType.gameRoomPanel), login.loginLoading!, out var shownAfter), "study room");

        Assert.InRange(shownAfter, LoadingIndicator.ShowAfter, LoadingIndicator.ShowAfter + 0.1);
        Assert.False(login.loginLoading!.IsShowing);
        Assert.True(login.loginBtn.Interactable);
        run.WaitForRequest("game/course/courseEvaluation");
        run.Settle(1.5);
        Assert.Equal(1, run.Proxy.Count(LoginPath));
        Assert.Equal(1, run.Proxy.Count("game/course/courseEvaluation"));
    }

    [Fact]
    public async Task A_failed_class_list_says_so_and_its_retry_key_loads_it_again()
    {
        await using var run = await CatalogueRun.StartAsync(p => p.Script(OwnedAll, 500, ""));
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        var tip = run.Owned.listFailedTip!;
        run.App.WaitUntil(() => tip.IsShown, "failed line");
        Assert.Equal(ClassListTab.FailedLine, tip.failedTipText!.Text);
        Assert.Empty(run.OwnedCards);
        Assert.False(run.Owned.emptyTip!.ActiveSelf);   // a failure is not "no classes here"
        Assert.False(run.Owned.listLoading!.IsWaiting);

        run.Proxy.Unscript(OwnedAll);
        run.App.Host.Click(tip.retryBtn!.Owner);
        run.App.Host.Step();
        Assert.False(tip.IsShown);
        run.App.WaitUntil(() => run.OwnedCards.Count >= 3, "owned cards after the retry");
        Assert.Equal(2, run.Proxy.Count(OwnedAll));
        Assert.False(run.Owned.listLoading.IsWaiting);
    }

    [Fact]
    public async Task A_failed_lesson_list_says_so_and_its_retry_key_loads_it_again()
    {
        await using var run = await InStudyRoom(p => p.Script(Hours, 200, CountingProxy.Refused));
        // Today's suggestion reads the lesson lists too: its requests are done before the class opens.
        run.App.WaitUntil(() => run.Owned.todaySuggestion!.Settled, "today's suggestion");
        var suggestionLoads = run.Proxy.Count(Hours);
        OpenOwnedClass(run, "记忆力提升班");
        var tip = run.Lessons.lessonFailedTip!;
        run.App.WaitUntil(() => tip.IsShown, "failed line");
        Assert.Equal(ChooseStudyCoursePanel.FailedLine, tip.failedTipText!.Text);
        Assert.Empty(run.Rows);
        Assert.False(run.Lessons.totalCourseNumText!.Owner.ActiveSelf);

        run.Proxy.Unscript(Hours);
        run.App.Host.Click(tip.retryBtn!.Owner);
        run.App.Host.Step();
        Assert.False(tip.IsShown);
        run.App.WaitUntil(() => run.Rows.Count == 3, "rows after the retry");
        Assert.Equal("总课时:2", run.Lessons.totalCourseNumText.Text);
        Assert.True(run.Lessons.totalCourseNumText.Owner.ActiveSelf);
        Assert.Equal(suggestionLoads + 2, run.Proxy.Count(Hours));
    }

    [Fact]
    public async Task A_failed_entry_check_runs_again_from_its_retry_key_and_then_shows_the_content()
    {
        const string evaluation = "game/course/courseEvaluation";
        await using var run = await CatalogueRun.StartAsync(p => p.Script(evaluation, 500, ""));
        run.Login(CatalogueRun.AssessedPhone);
        var tip = run.Room.contentFailedTip!;
        run.App.WaitUntil(() => tip.IsShown, "failed line");
        Assert.False(run.ContentShown);

        run.Proxy.Unscript(evaluation);
        run.App.Host.Click(tip.retryBtn!.Owner);
        run.App.WaitUntil(() => run.ContentShown, "content area after the retry");
        Assert.False(tip.IsShown);
        Assert.Equal(2, run.Proxy.Count(evaluation));
    }
}
