/*
 * Drives the question step of the course recommendation panel from the first question to the sent
 * answers, and through its failures. Most tests script the question set in the proxy before login,
 * because the panel asks for it as soon as it opens, then wait for the questions and read the
 * panel's own fields and world rectangles. The host is stepped after a click so that the panel can
 * react before the next check. Request counts and bodies show what was sent, and when.
 */
using Lanqi.App.Assessment;
using Lanqi.App.Tests.Catalogue;
using static Lanqi.App.Tests.Assessment.AssessmentRun;

namespace Lanqi.App.Tests.Assessment;

/// <summary>The question step: numbering, next and finish, preselected answers, the option area, failures.</summary>
public sealed class QuestionnaireTests
{
    /// <summary>
    /// Walks through three questions, changes the answer of the second only, and checks the exact
    /// JSON sent at the end.
    /// </summary>
    [Fact]
    public async Task Three_questions_are_numbered_with_next_then_finish_and_the_answers_go_out_in_order()
    {
        var (run, panel) = await OpenAsync(p =>
        {
            // The third question has two options instead of four, so the check of the preselected
            // option must follow each question's own option count.
            p.Script(QuestionSet, 200, Questions(
                (9001, "第一题", ["从不", "偶尔", "经常", "总是"]),
                (9002, "第二题", ["从不", "偶尔", "经常", "总是"]),
                (9003, "第三题", ["很少", "有时"])));
            // An empty recommendation is enough here: the test ends at the switch to the
            // recommendation step.
            p.Script(Recommend, 200, Classes());
        });
        // The run comes out of a tuple, so it is bound again here to be disposed when the test
        // ends, also when an assertion fails.
        await using var _ = run;
        WaitForQuestions(run, panel, 3);
        Assert.Equal(CourseRecommendationPanel.QuestionTitle, panel.popUpText!.Text);
        Assert.Equal(CourseRecommendationPanel.Greeting, panel.iconText!.Text);
        // The greeting is indented with six no-break spaces. Ordinary spaces would look alike in
        // the source but fail this comparison.
        Assert.StartsWith(new string('\u00A0', 6) + "您好", panel.iconText.Text);
        Assert.False(panel.secondText!.Owner.ActiveSelf);
        Assert.True(Shown(panel.closeBtn));

        for (var n = 1; n <= 3; n++)
        {
            var item = panel.crpQuestionList[n - 1];
            Assert.Equal("问题" + n + ":", item.questionNumText!.Text);
            Assert.True(item.Owner.ActiveSelf);
            Assert.Single(panel.crpQuestionList, q => q.Owner.ActiveSelf);
            // The first option is on, and the group keeps exactly one on.
            Assert.Equal([true, .. Enumerable.Repeat(false, item.toggleList.Count - 1)], item.toggleList.Select(t => t.myToggle!.IsOn));
            // Next and finish exclude one another: questions 1 and 2 show next, question 3 shows
            // finish.
            Assert.Equal(n < 3, Shown(panel.nextQuestionBtn));
            Assert.Equal(n == 3, Shown(panel.finishBtn));
            if (n == 2)
            {
                // A touch moves the answer; touching the chosen option again cannot switch it off.
                run.App.Host.Click(item.toggleList[2].Owner);
                run.App.Host.Click(item.toggleList[2].Owner);
                Assert.Equal([false, false, true, false], item.toggleList.Select(t => t.myToggle!.IsOn));
            }
            // The last question is not left with next; its finish key is pressed after the loop,
            // once it is known that nothing has been sent.
            if (n < 3) run.App.Host.Click(panel.nextQuestionBtn!.Owner);
            run.App.Host.Step();
        }
        // Answers are collected in the panel and go out together, so moving between questions must
        // not have sent a request.
        Assert.Equal(0, run.Proxy.Count(Recommend));
        run.App.Host.Click(panel.finishBtn!.Owner);
        run.WaitForRequest(Recommend);

        // Question 1 untouched answers its first option; the ids are the records' ids.
        Assert.Equal("""{"answers":[{"id":9001,"answer":"从不"},{"id":9002,"answer":"经常"},{"id":9003,"answer":"很少"}],"couId":1,"type":1}""",
            Assert.Single(run.Proxy.Bodies(Recommend)));
        Assert.Equal(CourseRecommendationPanel.RecommendationTitle, panel.popUpText.Text);
        Assert.True(panel.secondText.Owner.ActiveSelf);
        Assert.True(panel.tuijianPanel!.ActiveSelf);
        Assert.False(panel.questionBox!.ActiveInHierarchy);
        Assert.False(Shown(panel.nextQuestionBtn) || Shown(panel.finishBtn));
    }

    /// <summary>
    /// The height is the larger of 460 and 107 for each option. Four options would need 428 and
    /// stay at 460, while five give 535 and six give 642.
    /// </summary>
    [Theory]
    [InlineData(1, 460)]
    [InlineData(4, 460)]
    [InlineData(5, 535)]
    [InlineData(6, 642)]
    public async Task The_option_area_is_460_high_below_five_options_and_107_for_each_from_five(int options, float height)
    {
        var (run, panel) = await OpenAsync(p => p.Script(QuestionSet, 200, Questions((9001, "只有一题", Options(options)))));
        await using var _ = run;
        WaitForQuestions(run, panel, 1);
        var item = panel.crpQuestionList[0];
        Assert.Equal(options, item.toggleList.Count);
        Assert.Equal(height, item.choiceBoxTrans!.Height);
        // Options stack from the top of the area without overlapping, the last one inside it.
        var rects = item.toggleList.Select(t => t.Owner.WorldRect).ToList();
        // World Y grows upwards, so an option lies below the one before it when its top edge is no
        // higher than that one's bottom edge.
        for (var k = 1; k < rects.Count; k++) Assert.True(rects[k].YMax <= rects[k - 1].Y);
        // The last option is the lowest, so checking its bottom edge against the area's is enough.
        // Half a unit is allowed for rounding.
        Assert.True(rects[^1].Y >= item.choiceBoxTrans.WorldRect.Y - 0.5f);
        // A set of one question offers finish at once.
        Assert.True(Shown(panel.finishBtn));
        Assert.False(Shown(panel.nextQuestionBtn));
    }

    /// <summary>
    /// The rows fail at different stages: a refusal in the answer, data of the wrong shape, an
    /// empty list, and a well-formed set under status 500. The last one shows that a good body does
    /// not make up for a bad status.
    /// </summary>
    public static TheoryData<int, string> RefusedSets => new()
    {
        { 200, CountingProxy.Refused },
        { 200, CountingProxy.Ok("{\"id\":1}") },   // data is no array
        { 200, CountingProxy.Ok("[]") },
        { 500, Questions((9001, "服务出错", ["从不", "总是"])) },
    };

    [Theory]
    [MemberData(nameof(RefusedSets))]
    public async Task A_question_set_that_is_refused_or_fails_leaves_only_the_close_key(int status, string body)
    {
        var (run, panel) = await OpenAsync(p => p.Script(QuestionSet, status, body));
        await using var _ = run;
        run.WaitForRequest(QuestionSet);
        // No panel state announces a failure, so the test lets the run settle once the request is
        // known to have gone out, and only then checks that nothing was filled in.
        run.Settle();
        Assert.Empty(panel.crpQuestionList);
        Assert.Empty(panel.questionBox!.Children);
        Assert.False(Shown(panel.nextQuestionBtn) || Shown(panel.finishBtn));
        Assert.False(panel.waitText!.Owner.ActiveSelf);
        Assert.Equal(CourseRecommendationPanel.QuestionTitle, panel.popUpText!.Text);

        // The close key has to work without questions. It leads back to the content with the first
        // tab on, and no answers are sent.
        run.App.Host.Click(panel.closeBtn!.Owner);
        run.App.Host.Step();
        Assert.False(run.App.IsShown(UIPanelType.courseRecommendationPanel));
        Assert.True(run.ContentShown);
        Assert.True(run.TabBar.togList[0].IsOn);
        Assert.Equal(0, run.Proxy.Count(Recommend));
    }

    /// <summary>
    /// The 800 ms delay leaves time to see the wait text and to close the panel before the answer
    /// arrives.
    /// </summary>
    [Fact]
    public async Task A_slow_question_set_shows_a_wait_and_an_answer_arriving_after_close_fills_nothing()
    {
        var (run, panel) = await OpenAsync(p => p.Script(QuestionSet, 200, Questions((9001, "慢慢来", ["从不", "总是"])), delayMs: 800));
        await using var _ = run;
        run.App.Host.Step();
        Assert.True(panel.waitText!.Owner.ActiveInHierarchy);
        Assert.Equal(CourseRecommendationPanel.LoadingQuestionsText, panel.waitText.Text);

        run.App.Host.Click(panel.closeBtn!.Owner);
        // Settling for 1.2 outlasts the 800 ms delay, so the late answer has had its chance to
        // fill the closed panel.
        run.Settle(1.2);
        Assert.Empty(panel.crpQuestionList);
        Assert.True(run.ContentShown);
    }

    /// <summary>
    /// The same long texts are laid out at a wide and a 4:3 screen shape, since the width left for
    /// wrapping may depend on it.
    /// </summary>
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public async Task A_long_question_and_long_options_wrap_inside_the_card(float width, float height)
    {
        // The stem comes to 89 characters (5 times 15, plus 14) and the long option to 77 (10
        // times 7, plus 7), enough to need several lines.
        var stem = string.Concat(Enumerable.Repeat("孩子在做一件需要耐心的事情时，", 5)) + "会不会很快就想换别的事情做？";
        var longOption = string.Concat(Enumerable.Repeat("有时候会这样，", 10)) + "要看当天的心情";
        // OpenAsync takes no screen size, so this test starts the run itself and repeats the login
        // and the wait for the panel.
        var run = await CatalogueRun.StartAsync(p => p.Script(QuestionSet, 200, Questions((9001, stem, ["从不", longOption, "经常", "总是"]))),
            screenWidth: width, screenHeight: height);
        await using var _ = run;
        run.Login();
        run.App.WaitForPanel(UIPanelType.courseRecommendationPanel);
        var panel = run.App.Panel<CourseRecommendationPanel>(UIPanelType.courseRecommendationPanel);
        WaitForQuestions(run, panel, 1);
        var item = panel.crpQuestionList[0];
        var card = panel.Owner.Find("card")!.WorldRect;

        Assert.True(item.questionStemText!.Lines.Count >= 3);
        Assert.True(item.questionStemText.Owner.WorldRect.Width <= card.Width);
        // The node must be as tall as its wrapped text asks for. A node left at one line's height
        // would let the text run over the options.
        Assert.True(item.questionStemText.Owner.WorldRect.Height >= item.questionStemText.PreferredHeight - 0.5f);
        var wrapped = item.toggleList[1];
        Assert.True(wrapped.choiceText!.Lines.Count >= 2);
        Assert.True(wrapped.Owner.WorldRect.Height >= wrapped.choiceText.PreferredHeight);
        // The stem stays above the options, the options above one another, and all inside the card's sides.
        Assert.True(item.questionStemText.Owner.WorldRect.Y >= item.choiceBoxTrans!.WorldRect.YMax - 0.5f);
        var rects = item.toggleList.Select(t => t.Owner.WorldRect).ToList();
        for (var k = 1; k < rects.Count; k++) Assert.True(rects[k].YMax <= rects[k - 1].Y);
        foreach (var r in rects.Append(item.questionStemText.Owner.WorldRect))
            Assert.True(r.X >= card.X && r.XMax <= card.XMax);
        // The area grew past its 460 for the long option, and the question scrolls inside its view.
        Assert.True(item.choiceBoxTrans.Height >= 460);
        // A positive vertical range means the content is taller than its view, so the lower
        // options can be reached by scrolling.
        Assert.True(panel.questionScroll!.ScrollRange.Y > 0);
    }
}
