/*
 * Plays the start of the study room in the running app and checks it by counting the requests that
 * reach the service proxy. A test scripts its special answers before the login, then logs in,
 * waits for a panel or request, lets the app settle and asserts. The evaluation answer picks the
 * path: the number 0 leads through the dictionary and the cePingWare request to the assessment
 * panel, while other data shows the content area. A failed step shows neither, only a tip. Later
 * entries are made by returning from the lesson list or by calling OnEnter on the room.
 */
using Lanqi.App.Catalogue;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>The study room's entry: the assessment check of the first entry after a login, the user record, the tab bar.</summary>
public sealed class StudyRoomEntryTests
{
    /// <summary>
    /// These paths serve both to count requests and to script answers. A count of 0 proves
    /// something only if the spelling is the one the app requests, which the counts of 1 in the
    /// first test confirm.
    /// </summary>
    private const string Evaluation = "game/course/courseEvaluation";
    private const string Dictionary = "xl/dictData/courseEvaluation";

    [Fact]
    public async Task First_entry_of_an_unassessed_child_opens_the_assessment_and_only_once_per_login()
    {
        await using var run = await CatalogueRun.StartAsync();
        run.Login();
        run.App.WaitForPanel(UIPanelType.courseRecommendationPanel);

        // The three requests form a chain: evaluation answers 0, the dictionary then gives code 1,
        // and that code becomes the last part of the cePingWare path. The answer to the last one,
        // 900, ends up in tuiJianQuestionIndex.
        Assert.Equal(1, run.Proxy.Count(Evaluation));
        Assert.Equal(1, run.Proxy.Count(Dictionary));
        Assert.Equal(1, run.Proxy.Count("game/class/cePingWare/1"));
        Assert.Equal(0, run.App.Gsm.intoGameRoomType);
        Assert.Equal(1, run.App.Gsm.courseCode);       // the demo dictionary's entry labelled "first"
        Assert.Equal(900, run.App.Gsm.tuiJianQuestionIndex);
        Assert.False(run.ContentShown);
        // The content lists were not loaded behind the assessment.
        Assert.Equal(0, run.Proxy.CountStartingWith("game/class/all/v2/"));

        // Closing the assessment brings back the content with the first tab, which loads now.
        run.App.Click(UIPanelType.courseRecommendationPanel, "closeBtn");
        Assert.True(run.ContentShown);
        Assert.True(run.TabBar.togList[0].IsOn);
        // The zero count before the assessment was closed makes this request proof that closing it
        // started the load.
        run.WaitForRequest("game/class/all/v2/0");

        // A second entry (back from a lesson list) asks nothing about the assessment.
        run.App.WaitUntil(() => run.OwnedCards.Count > 0, "owned cards");
        // Opening a lesson list and coming back enters the room a second time within the same
        // login, so the counts below must still be those of the first entry.
        run.App.Host.Click(run.OwnedCards[0].intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.App.Click(UIPanelType.chooseStudyCoursePanel, "returnBtn");
        run.Settle();
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.True(run.ContentShown);
        Assert.Equal(1, run.Proxy.Count(Evaluation));
        Assert.Equal(1, run.Proxy.Count(Dictionary));
    }

    [Fact]
    public async Task An_assessed_child_sees_the_content_at_once_and_no_dictionary_is_asked()
    {
        await using var run = await CatalogueRun.StartAsync();
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        // The absence checks below mean little if made too early, so the test first waits for the
        // list request and then settles.
        run.WaitForRequest("game/class/all/v2/0");
        run.Settle();
        Assert.Equal(1, run.Proxy.Count(Evaluation));
        Assert.Equal(0, run.Proxy.Count(Dictionary));
        Assert.Null(run.App.PanelOrNull<BasePanel>(UIPanelType.courseRecommendationPanel));
        // The first panel must be visible together with its parents. For the second its own switch
        // must be off, because a hidden parent alone would also make it invisible.
        Assert.True(run.TabBar.togOpenPanelList[0].ActiveInHierarchy);
        Assert.False(run.TabBar.togOpenPanelList[1].ActiveSelf);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("\"0\"")]   // the text "0" is not the number 0
    [InlineData("null")]
    public async Task Any_data_other_than_the_number_0_shows_the_content_without_the_assessment(string data)
    {
        // The data string goes into the answer as raw JSON. The row with escaped quotes therefore
        // sends a JSON text, and the row without quotes a JSON number.
        await using var run = await CatalogueRun.StartAsync(p => p.Script(Evaluation, 200, CountingProxy.Ok(data)));
        run.Login();
        run.App.WaitUntil(() => run.ContentShown, "content area");
        run.Settle();
        Assert.Equal(0, run.Proxy.Count(Dictionary));
        Assert.Null(run.App.PanelOrNull<BasePanel>(UIPanelType.courseRecommendationPanel));
    }

    [Theory]
    [InlineData("""[{"lable":"second","code":5},{"lable":"first","code":7}]""", 7)]
    [InlineData("""[{"lable":"second","code":5},{"lable":"other","code":6}]""", 5)]
    [InlineData("""[{"lable":"First","code":5},{"lable":"first ","code":6}]""", 5)]  // exactly "first" only
    public async Task The_dictionary_entry_labelled_first_gives_the_assessment_code_else_entry_0(string dictionary, int code)
    {
        // The last request is scripted only for the expected code. In the third case neither
        // "First" nor "first " matches, so entry 0 wins and the answer 42 waits at cePingWare/5.
        await using var run = await CatalogueRun.StartAsync(p =>
        {
            p.Script(Evaluation, 200, CountingProxy.Ok("0"));
            p.Script(Dictionary, 200, CountingProxy.Ok(dictionary));
            p.Script("game/class/cePingWare/" + code, 200, CountingProxy.Ok("42"));
        });
        run.Login();
        run.App.WaitForPanel(UIPanelType.courseRecommendationPanel);
        Assert.Equal(code, run.App.Gsm.courseCode);
        Assert.Equal(42, run.App.Gsm.tuiJianQuestionIndex);
        // Counting by prefix also catches a request for the wrong entry: in the first case, asking
        // for code 5 as well as 7 would give 2.
        Assert.Equal(1, run.Proxy.CountStartingWith("game/class/cePingWare/"));
        Assert.False(run.ContentShown);
    }

    /// <summary>
    /// Each row breaks one link of the chain: the evaluation, the dictionary or the cePingWare
    /// request. The rows cover HTTP errors, refusals, unreadable text, an empty list and an object
    /// where a list is expected. The path ending in 1 relies on the demo dictionary giving code 1.
    /// </summary>
    public static TheoryData<string, int, string> FailedSteps => new()
    {
        { Evaluation, 500, CountingProxy.Ok("0") },          // HTTP error status with a JSON body
        { Evaluation, 200, CountingProxy.Refused },
        { Evaluation, 200, "not json" },
        { Dictionary, 200, CountingProxy.Refused },
        { Dictionary, 200, CountingProxy.Ok("[]") },
        { Dictionary, 200, CountingProxy.Ok("{\"lable\":\"first\"}") },
        { "game/class/cePingWare/1", 500, "" },
        { "game/class/cePingWare/1", 200, CountingProxy.Refused },
    };

    [Theory]
    [MemberData(nameof(FailedSteps))]
    public async Task A_failed_check_leaves_the_content_hidden_and_a_second_entry_shows_it_without_asking_again(string target, int status, string body)
    {
        await using var run = await CatalogueRun.StartAsync(p =>
        {
            // The answer 0 lets the chain get as far as the later targets. The row's own script
            // must come second, since for the Evaluation rows it has to replace this one.
            p.Script(Evaluation, 200, CountingProxy.Ok("0"));
            p.Script(target, status, body);
        });
        run.Login();
        run.WaitForRequest(target);
        run.Settle();
        Assert.False(run.ContentShown);
        Assert.Null(run.App.PanelOrNull<BasePanel>(UIPanelType.courseRecommendationPanel));
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
        // Not an empty content area: the failed check says so (its retry key: WaitAndRetryTests).
        Assert.True(run.Room.contentFailedTip!.IsShown);
        Assert.Equal(GameRoomPanel.EntryFailedLine, run.Room.contentFailedTip.failedTipText!.Text);
        Assert.False(run.Room.contentLoading!.IsWaiting);

        // A direct OnEnter stands for coming back to the room. The evaluation count stays at 1, so
        // a failed check still uses up the one automatic check of this login.
        run.Room.OnEnter();
        run.Settle();
        Assert.True(run.ContentShown);
        Assert.False(run.Room.contentFailedTip.IsShown);
        Assert.Equal(1, run.Proxy.Count(Evaluation));
    }

    [Fact]
    public async Task The_user_record_fills_name_picture_and_session_fields_and_a_failed_one_keeps_them()
    {
        await using var run = await CatalogueRun.StartAsync();
        run.Login(CatalogueRun.AssessedPhone);
        var head = run.Room.headImage!;
        // The picture is enabled last, after the record has arrived and its image has been
        // requested, so the name and session fields can be read once this wait ends.
        run.App.WaitUntil(() => head.Enabled, "head picture");
        var name = run.Room.stundentNameText!;
        Assert.Equal("小红", name.Text);
        Assert.Equal("小红", run.App.Gsm.studentName);
        Assert.Equal("/upload/head/default.png", run.App.Gsm.headImageUrl);
        Assert.Equal(1, run.Proxy.Count("upload/head/default.png"));
        // The picture keeps its own pixel size, scaled to fill the round head frame as a disc:
        // nothing of it pokes out of the circle.
        Assert.Equal(256, head.Owner.Size.X);
        run.App.WaitUntil(() => MathF.Abs(head.Owner.WorldRect.Width - GameRoomPanel.HeadSize) < 0.5f, "the picture scaled to the frame");
        Assert.True(head.CircleMask);
        var disc = head.GetMesh().Texture!;
        // A circle that fills a square leaves the corners uncovered, so two opposite corners must
        // be fully transparent and the centre fully opaque.
        Assert.Equal(0f, disc.AlphaAt(0, 0));
        Assert.Equal(0f, disc.AlphaAt(disc.Width - 1, disc.Height - 1));
        Assert.Equal(1f, disc.AlphaAt(disc.Width / 2, disc.Height / 2));

        // A nickname set elsewhere shows on the next frame.
        run.App.Gsm.studentName = "小红花";
        run.App.Host.Step();
        Assert.Equal("小红花", name.Text);

        // The name was changed by hand above, so if it survives this failure, the failed answer
        // has neither cleared it nor put the earlier one back. The 2 in the wait counts the
        // login's own request as the first.
        run.Proxy.Script("game/user/getUser", 500, "");
        run.Room.OnEnter();
        run.WaitForRequest("game/user/getUser", 2);
        run.Settle();
        Assert.Equal("小红花", name.Text);
        Assert.Equal("/upload/head/default.png", run.App.Gsm.headImageUrl);
    }

    [Fact]
    public async Task The_tab_bar_has_four_tabs_and_each_shows_exactly_its_own_content_panel()
    {
        await using var run = await CatalogueRun.StartAsync();
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        Assert.True(run.TabBar.togList.Count >= 4);
        // Tabs and panels are paired by index. Going down from the last tab makes each touch a
        // real change, because the room opens with tab 0 on. It also ends on tab 0, ready for the
        // repeated touch below.
        for (var k = run.TabBar.togList.Count - 1; k >= 0; k--)
        {
            run.SelectMainTab(k);
            Assert.True(run.TabBar.togList[k].IsOn);
            for (var j = 0; j < run.TabBar.togOpenPanelList.Count; j++)
                Assert.Equal(j == k, run.TabBar.togOpenPanelList[j].ActiveSelf);
            // The tab's label is white while on; the others are black.
            for (var j = 0; j < run.TabBar.togList.Count; j++)
                Assert.Equal(j == k ? Color.White : Color.Black, run.TabBar.togList[j].Owner.GetComponentInChildren<Label>()!.Color);
        }
        // Touching the tab that is on keeps it on (one tab is always on).
        run.SelectMainTab(0);
        Assert.True(run.TabBar.togList[0].IsOn);

        // After the date chooser was opened, a new entry hides it again.
        run.Room.ControlSetTimePanelShow(true);
        // Checked open first, so that the hidden state afterwards can only come from OnEnter.
        Assert.True(run.Room.setTimePanel!.ActiveSelf);
        run.Room.OnEnter();
        Assert.False(run.Room.setTimePanel.ActiveSelf);
    }
}
