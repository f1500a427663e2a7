using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Assessment;

/// <summary>
/// The first-visit assessment in the real window, as a parent and child take it: the unassessed demo
/// account on a fresh data folder answers the questionnaire (worried about memory only), claims the
/// recommended memory class, finds it under 我的课程, and at the next start and login goes straight to
/// the study room. Once at the usual window size and once at 1024 x 768.
/// </summary>
public sealed class AssessmentWindowTests
{
    private const string Panel = "courseRecommendationPanel";
    private const string ClaimedClass = "记忆力提升班";

    [Fact]
    public void A_child_answers_the_questionnaire_claims_a_class_and_is_not_asked_again() =>
        TakeAssessment(LessonWalk.ShotDir("assessment"));

    [Fact]
    public void The_questionnaire_and_the_recommendation_work_in_a_1024_by_768_window() =>
        TakeAssessment(Path.Combine(LessonWalk.ShotDir("assessment"), "1024x768"), LessonWalk.SmallWindow);

    private static void TakeAssessment(string shotDir, params string[] arguments)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var dataDir = new DirectoryInfo(Path.Combine(Path.GetTempPath(), "lanqi-e2e-assess-" + Guid.NewGuid().ToString("N")[..8]));
        try
        {
            using (var app = new AppWindowProcess(shotDir, dataDir, arguments))
                Run(app, () => AnswerAndClaim(app));
            // A new start is a new login: the service remembers the assessment.
            using (var again = new AppWindowProcess(shotDir, dataDir, arguments))
                Run(again, () =>
                {
                    LogInWithRememberedAccount(again);
                    again.WaitFor(d => OwnedClassNames(d).Contains(ClaimedClass), "the claimed class under 我的课程");
                    // The questionnaire would open within a few frames of the study room; 90 frames is 1.5 s at 60 a second.
                    again.WaitFrames(90);
                    Assert.False(AppWindowProcess.PanelShown(again.ReadDump(), Panel));
                    again.Screenshot("05-next-login");
                });
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The login panel of a second start shows the remembered account and password: log in with them.</summary>
    private static void LogInWithRememberedAccount(AppWindowProcess app)
    {
        app.WaitForPanel("loginPanel");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Path.EndsWith("/userInput/Text", StringComparison.Ordinal) && n.Text == "13800138000"),
            "the remembered account");
        if (dump.Nodes.First(n => n.Name == "privateTextToggle").IsOn != true)
        {
            app.Click("loginPanel", "privateTextToggle");
            app.WaitForPanel("chooseAgreementPanel");
            app.Click("chooseAgreementPanel", "agreeBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");
        }
        app.Click("loginPanel", "loginBtn");
        app.WaitForPanel("gameRoomPanel");
    }

    private static void Run(AppWindowProcess app, Action steps)
    {
        try { steps(); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }

    private static void AnswerAndClaim(AppWindowProcess app)
    {
        LessonWalk.LogIn(app, "13800138000", closeAssessment: false);
        app.WaitForPanel(Panel);

        // One question at a time: the first option is on; memory questions are answered "总是".
        for (var n = 1; ; n++)
        {
            var dump = app.WaitFor(d => d.Nodes.Any(e => e.Name == "questionNumText" && e.Text == $"问题{n}:") && Options(d).Count == 4,
                $"question {n}");
            Assert.Equal(1, Options(dump).Count(o => o.IsOn == true));
            Assert.True(Options(dump)[0].IsOn);
            Assert.Equal("注意力测评", app.Find(Panel, "popUpText").Text);
            var stem = app.Find(Panel, "questionStemText").Text ?? "";
            if (stem.Contains('记') || stem.Contains('忘'))
            {
                app.Click(OptionNamed(dump, "总是"));
                app.WaitFor(d => OptionNamed(d, "总是").IsOn == true && Options(d).Count(o => o.IsOn == true) == 1, "总是 chosen");
            }
            if (n == 1) app.Screenshot("01-question");
            var last = dump.Nodes.Any(e => e.Name == "finishBtn");
            Assert.NotEqual(last, dump.Nodes.Any(e => e.Name == "nextQuestionBtn"));
            if (last)
            {
                app.Screenshot("02-last-question");
                app.Click(Panel, "finishBtn");
                break;
            }
            app.Click(Panel, "nextQuestionBtn");
        }

        // The recommendation: the free memory class to claim and the owned class 2.
        var cards = app.WaitFor(d => d.Nodes.Count(e => e.Name == "myBtnText" && e.Path.Contains("/tuiJianCourseBox/")) == 2
                                     && d.Nodes.Count(e => e.Name == "myImage" && e.Path.Contains("/tuiJianCourseBox/")) == 2, "two recommended cards with covers");
        Assert.Equal("推荐课程", app.Find(Panel, "popUpText").Text);
        Assert.Equal(new string?[] { "领取", "已拥有" }, CardKeys(cards).Select(k => k.Label).ToArray());
        Assert.Equal(ClaimedClass, cards.Nodes.First(e => e.Name == "myCourseNameText").Text);
        Assert.DoesNotContain(cards.Nodes, e => e.Name is "nextQuestionBtn" or "finishBtn");
        var shot = app.Screenshot("03-recommendation");
        var recommended = cards.Nodes.Where(e => e.Path.EndsWith("/tuiJianCourseBox/" + e.Name, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, recommended.Count);
        ScreenshotPixels.AssertCardsFramed(shot, recommended);

        app.Click(CardKeys(cards)[0].Key);
        app.WaitFor(d => CardKeys(d).All(k => k.Label == "已拥有"), "the claimed card to show 已拥有");
        app.Screenshot("04-claimed");

        app.Click(Panel, "closeBtn");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, Panel) && OwnedClassNames(d).Contains(ClaimedClass), "the claimed class under 我的课程");
        app.Screenshot("04-owned-courses");
    }

    private static List<AppWindowProcess.Element> Options((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(e => e.Name == "ChoiceToggle" && e.Path.Contains("/questionBox/")).ToList();

    private static AppWindowProcess.Element OptionNamed((string? Top, List<AppWindowProcess.Element> Nodes) dump, string text)
    {
        var label = dump.Nodes.FindIndex(e => e.Name == "choiceText" && e.Text == text && e.Path.Contains("/questionBox/"));
        return ParentOf(dump, label);
    }

    /// <summary>Each card's key with its label, in card order.</summary>
    private static List<(AppWindowProcess.Element Key, string? Label)> CardKeys((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Select((e, i) => (e, i)).Where(x => x.e.Name == "myBtnText" && x.e.Path.Contains("/tuiJianCourseBox/"))
            .Select(x => (ParentOf(dump, x.i), x.e.Text)).ToList();

    /// <summary>
    /// The node holding element <paramref name="index"/>. Siblings share their paths, and the dump lists a
    /// node before its children, so the holder is the last node of the parent path before the element.
    /// </summary>
    private static AppWindowProcess.Element ParentOf((string? Top, List<AppWindowProcess.Element> Nodes) dump, int index)
    {
        var path = dump.Nodes[index].Path;
        var parent = path[..path.LastIndexOf('/')];
        return dump.Nodes.Take(index).Last(e => e.Path == parent);
    }

    private static List<string?> OwnedClassNames((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(e => e.Name == "myCourseNameLevelText" && e.Path.Contains("/MyCoursePanel/")).Select(e => e.Text).ToList();
}
