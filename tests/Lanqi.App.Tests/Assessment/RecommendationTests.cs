/*
 * Tests what follows the finish key: the answers go out, classes come back as cards, and each card
 * can be claimed or is already owned. Most tests reach this step with a scripted set of one
 * question, since finish is then offered at once, and they script the recommendation and claim
 * answers as well. They compare captions, key states and box heights on the panel with the
 * requests counted by the proxy. The last test uses the service's own answers and follows a
 * claimed class back to the study room.
 */
using Lanqi.App.Assessment;
using Lanqi.App.Tests.Catalogue;
using static Lanqi.App.Tests.Assessment.AssessmentRun;

namespace Lanqi.App.Tests.Assessment;

/// <summary>The recommendation step: the cards, their keys, claiming, waiting, and the way back to the study room.</summary>
public sealed class RecommendationTests
{
    /// <summary>
    /// The content of the question does not matter to these tests. A single one keeps the way to
    /// the finish key short.
    /// </summary>
    private static readonly string OneQuestion = Questions((9001, "只有一题", ["从不", "总是"]));

    /// <summary>Answers the one scripted question and waits until the recommendation has been read.</summary>
    private static async Task<(CatalogueRun Run, CourseRecommendationPanel Panel)> FinishAsync(string recommendation, Action<CountingProxy>? more = null)
    {
        // Scripts are set before the app starts, with the caller's extra ones added last. Claim
        // answers therefore are in place before a card can be pressed.
        var (run, panel) = await OpenAsync(p =>
        {
            p.Script(QuestionSet, 200, OneQuestion);
            p.Script(Recommend, 200, recommendation);
            more?.Invoke(p);
        });
        WaitForQuestions(run, panel, 1);
        run.App.Host.Click(panel.finishBtn!.Owner);
        run.WaitForRequest(Recommend);
        // The request being counted does not mean its answer has been handled. The wait text
        // disappearing does, so callers can read the cards at once.
        run.App.WaitUntil(() => !panel.waitText!.Owner.ActiveSelf, "the recommendation");
        return (run, panel);
    }

    /// <summary>
    /// The owned class stands in the middle of the list, so that a card state applied by position
    /// or to the whole list would be noticed.
    /// </summary>
    [Fact]
    public async Task Four_classes_one_of_them_owned_give_three_claim_keys_and_one_disabled_owned_card_in_two_rows()
    {
        var (run, panel) = await FinishAsync(Classes((11, "一班", false), (12, "二班", true), (13, "三班", false), (14, "四班", false)));
        await using var _ = run;
        var cards = Cards(panel);
        Assert.Equal(["一班", "二班", "三班", "四班"], cards.Select(c => c.myCourseNameText!.Text));
        Assert.Equal(["领取", "已拥有", "领取", "领取"], cards.Select(c => c.myBtnText!.Text));
        Assert.Equal([true, false, true, true], cards.Select(c => c.myBtn!.Interactable));
        // Four cards fill one row of three and start a second: 2 times 232 gives 464.
        Assert.Equal(464, panel.tuiJianCourseBox!.Height);
        Assert.False(panel.emptyText!.Owner.ActiveSelf);

        // Three to a row: the fourth card starts the second row, under the first.
        run.App.Stage.EnsureLayout();
        // World rectangles are only read after the layout has been brought up to date, because the
        // cards were created just before.
        var rects = cards.Select(c => c.Owner.WorldRect).ToList();
        Assert.Equal(rects[0].Y, rects[2].Y, 0.5f);
        Assert.Equal(rects[0].X, rects[3].X, 0.5f);
        Assert.True(rects[3].YMax <= rects[0].Y);
        // Covers load from the media server, without their own pixel size.
        run.App.WaitUntil(() => cards.All(c => c.myImage!.Enabled), "covers");
        // The image takes the size of its parent node, so covers of different pixel sizes cannot
        // change the card.
        Assert.Equal(cards[0].myImage!.Owner.Parent!.Size, cards[0].myImage!.Owner.Size);

        // The owned card takes no touch: no claim goes out.
        run.App.Host.Click(cards[1].myBtn!.Owner);
        // Settling gives a wrongly sent claim time to reach the proxy before the count is read.
        run.Settle();
        Assert.Equal(0, run.Proxy.CountStartingWith(Claim));
    }

    /// <summary>
    /// The row count is rounded up: 7 cards make rows of 3, 3 and 1, so 3 times 232 gives 696. One
    /// card and three cards both take a single row, and none gives height 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 232)]
    [InlineData(3, 232)]
    [InlineData(7, 696)]
    public async Task The_card_box_is_232_high_for_every_row_of_three_an_unfinished_row_included(int count, float height)
    {
        // Ids start at 21 and only have to differ from one another; the names carry the position.
        var classes = Enumerable.Range(1, count).Select(i => (20 + i, "班" + i, false)).ToArray();
        var (run, panel) = await FinishAsync(Classes(classes));
        await using var _ = run;
        Assert.Equal(count, Cards(panel).Count);
        Assert.Equal(height, panel.tuiJianCourseBox!.Height);
        // An empty recommendation says so instead of leaving a blank area.
        Assert.Equal(count == 0, panel.emptyText!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Uses one card for each outcome, so the refused claim is also checked next to a card that has
    /// already changed to owned.
    /// </summary>
    [Fact]
    public async Task A_successful_claim_turns_the_card_into_a_disabled_owned_card_and_a_refused_one_leaves_it_as_it_was()
    {
        var (run, panel) = await FinishAsync(Classes((31, "能领", false), (32, "不能领", false)), p =>
        {
            // The 400 ms delay keeps the first claim under way long enough to press the key a
            // second time.
            p.Script(Claim + "31", 200, CountingProxy.Ok("null"), delayMs: 400);
            p.Script(Claim + "32", 200, CountingProxy.Refused);
        });
        await using var _ = run;
        var cards = Cards(panel);

        run.App.Host.Click(cards[0].myBtn!.Owner);
        run.App.Host.Step();
        // While the claim is on its way the key takes no second touch.
        Assert.False(cards[0].myBtn!.Interactable);
        run.App.Host.Click(cards[0].myBtn!.Owner);
        run.App.WaitUntil(() => cards[0].myBtnText!.Text == "已拥有", "the claim");
        Assert.False(cards[0].myBtn!.Interactable);
        // Counted once the card has turned to owned: the second press, made while the key was
        // disabled, sent nothing.
        Assert.Equal(1, run.Proxy.Count(Claim + "31"));

        run.App.Host.Click(cards[1].myBtn!.Owner);
        run.WaitForRequest(Claim + "32");
        // A refusal changes nothing that could be waited for, so the run settles before the card
        // is compared with its earlier state.
        run.Settle();
        Assert.Equal("领取", cards[1].myBtnText!.Text);
        Assert.True(cards[1].myBtn!.Interactable);
        // It may be touched again.
        run.App.Host.Click(cards[1].myBtn!.Owner);
        // The second argument asks for two requests in total, so the first, refused claim does not
        // satisfy this wait.
        run.WaitForRequest(Claim + "32", 2);
    }

    /// <summary>
    /// The rows cover a refusal, an object where a list is expected, good classes under status 500,
    /// and a body that is not JSON at all. The panel must end in the same state after each.
    /// </summary>
    public static TheoryData<int, string> FailedRecommendations => new()
    {
        { 200, CountingProxy.Refused },
        { 200, CountingProxy.Ok("{}") },
        { 500, Classes((41, "出错了", false)) },
        { 200, "not json" },
    };

    [Theory]
    [MemberData(nameof(FailedRecommendations))]
    public async Task A_failed_or_refused_recommendation_leaves_the_area_empty_with_only_the_close_key(int status, string body)
    {
        var (run, panel) = await OpenAsync(p =>
        {
            p.Script(QuestionSet, 200, OneQuestion);
            p.Script(Recommend, status, body);
        });
        await using var _ = run;
        WaitForQuestions(run, panel, 1);
        run.App.Host.Click(panel.finishBtn!.Owner);
        run.WaitForRequest(Recommend);
        run.Settle();
        Assert.Empty(Cards(panel));
        Assert.Equal(0, panel.tuiJianCourseBox!.Height);
        // The empty text belongs to a successful answer without classes. A failure must not show
        // it, or the player would be told that there is nothing to recommend.
        Assert.False(panel.emptyText!.Owner.ActiveSelf);
        Assert.False(panel.waitText!.Owner.ActiveSelf);
        Assert.False(Shown(panel.nextQuestionBtn) || Shown(panel.finishBtn));
        Assert.True(Shown(panel.closeBtn));
    }

    /// <summary>
    /// Covers the wait, the double press of finish, and the reset on a new entry.
    /// </summary>
    [Fact]
    public async Task A_slow_recommendation_shows_a_wait_and_the_answers_go_out_once()
    {
        var (run, panel) = await OpenAsync(p =>
        {
            p.Script(QuestionSet, 200, OneQuestion);
            p.Script(Recommend, 200, Classes((51, "慢班", false)), delayMs: 600);
        });
        await using var _ = run;
        WaitForQuestions(run, panel, 1);
        run.App.Host.Click(panel.finishBtn!.Owner);
        // Pressed again without a step in between, so the first press alone has to block the
        // second. The count of one request further down proves it.
        run.App.Host.Click(panel.finishBtn.Owner);
        run.App.Host.Step();
        Assert.True(panel.waitText!.Owner.ActiveInHierarchy);
        Assert.Equal(CourseRecommendationPanel.LoadingClassesText, panel.waitText.Text);
        run.App.WaitUntil(() => Cards(panel).Count == 1, "the card");
        Assert.False(panel.waitText.Owner.ActiveSelf);
        // Read after the card has arrived, when a second request from the double press would
        // already have been counted.
        Assert.Equal(1, run.Proxy.Count(Recommend));

        // A new entry starts again at the question step, with a fresh question set and no answers.
        panel.OnEnter();
        WaitForQuestions(run, panel, 1);
        // One request from the first entry and one from this one: the questions are read again,
        // not kept.
        Assert.Equal(2, run.Proxy.Count(QuestionSet));
        Assert.Equal(CourseRecommendationPanel.QuestionTitle, panel.popUpText!.Text);
        Assert.Empty(panel.courseInfoDic);
        Assert.True(panel.questionBox!.ActiveInHierarchy);
        Assert.False(panel.tuijianPanel!.ActiveSelf);
        Assert.False(panel.secondText!.Owner.ActiveSelf);
        Assert.True(Shown(panel.finishBtn));
    }

    /// <summary>
    /// Nothing is scripted here, so ids, names and ownership come from the service. It is started
    /// fresh because the first class must still be free to claim, and the claim changes what the
    /// account owns.
    /// </summary>
    [Fact]
    public async Task With_the_real_service_a_claimed_class_is_among_the_owned_courses_as_soon_as_the_assessment_closes()
    {
        var (run, panel) = await OpenAsync(freshService: true);
        await using var _ = run;
        WaitForQuestions(run, panel, 6);
        // Worried about memory only: the service recommends the free memory class 3 and the owned class 2.
        while (true)
        {
            // The shown question is looked up anew in each pass, since next moves
            // questionNumIndex.
            var item = panel.crpQuestionList[panel.questionNumIndex];
            var stem = item.questionStemText!.Text;
            // The last option is chosen only where the stem speaks of remembering or forgetting.
            // Other questions keep their preselected first option, which still counts as an
            // answer.
            if (stem.Contains('记') || stem.Contains('忘')) run.App.Host.Click(item.toggleList[^1].Owner);
            // The check comes after the answer and before next, so the last question is answered
            // too and the loop ends with finish on screen.
            if (Shown(panel.finishBtn)) break;
            run.App.Host.Click(panel.nextQuestionBtn!.Owner);
            run.App.Host.Step();
        }
        run.App.Host.Click(panel.finishBtn!.Owner);
        run.App.WaitUntil(() => Cards(panel).Count == 2, "the recommended cards");
        var cards = Cards(panel);
        Assert.Equal(["记忆力提升班", "小小课堂体验班"], cards.Select(c => c.myCourseNameText!.Text));
        Assert.Equal(["领取", "已拥有"], cards.Select(c => c.myBtnText!.Text));

        run.App.Host.Click(cards[0].myBtn!.Owner);
        run.App.WaitUntil(() => cards[0].myBtnText!.Text == "已拥有", "the claim");
        run.App.Host.Click(panel.closeBtn!.Owner);
        run.App.Host.Step();
        Assert.False(run.App.IsShown(UIPanelType.courseRecommendationPanel));
        Assert.True(run.ContentShown);
        Assert.True(run.TabBar.togList[0].IsOn);
        // The study room has to read the owned courses again after the panel closes, so the card
        // is waited for and not expected at once.
        run.App.WaitUntil(() => run.OwnedCards.Any(c => c.myCourseNameLevelText!.Text == "记忆力提升班"), "the claimed class under 我的课程");
    }
}
