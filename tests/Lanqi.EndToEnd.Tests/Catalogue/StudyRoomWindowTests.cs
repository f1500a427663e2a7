using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Catalogue;

/// <summary>The study room, the course shop and a lesson list in the real window, used the way a child would.</summary>
public sealed class StudyRoomWindowTests
{
    private static string OutputDir => Path.Combine(AppContext.BaseDirectory, "screenshots", "catalogue");

    [Fact]
    public void A_child_sees_its_classes_visits_the_shop_opens_a_lesson_list_and_comes_back()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var app = new AppWindowProcess(OutputDir);
        LessonWalk.LogIn(app, "13800138001");

        // The owned classes with their covers, the nickname and the head picture.
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 3 && d.Nodes.Any(n => n.Name == "headImage")
                         && d.Nodes.Count(n => n.Name == "myImage") >= 3, "owned cards with covers");
        Assert.Equal("小红", app.Find("gameRoomPanel", "stundentNameText").Text);
        AssertWholeCardsFramed(app, app.Screenshot("01-study-room"));

        app.Click("gameRoomPanel", "mainTog1");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "myBtnText") >= 3 && d.Nodes.Count(n => n.Name == "myImage") >= 3, "shop cards");
        var keys = app.ReadDump().Nodes.Where(n => n.Name == "myBtnText").Select(n => n.Text).ToList();
        Assert.Contains("去学习", keys);
        Assert.Contains("去购买", keys);
        app.Screenshot("02-course-shop");

        // The first shop card is an owned class: its key opens the lesson list.
        app.Click("gameRoomPanel", "myBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "myCourseNameText") >= 5 && d.Nodes.Any(n => n.Name == "classImage"), "lesson rows");
        Assert.StartsWith("总课时:", app.Find("chooseStudyCoursePanel", "totalCourseNumText").Text);
        app.Screenshot("03-lesson-list");

        app.Click("chooseStudyCoursePanel", "returnBtn");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, "chooseStudyCoursePanel") && d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 3,
            "the study room with its first tab");

        // From an owned card to a lesson: the exercise panel takes over.
        app.Click("gameRoomPanel", "intoCourseBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "myCourseNameText") >= 5, "lesson rows");
        app.Click("chooseStudyCoursePanel", "myBtn");
        app.WaitForPanel("courseQuestionManagerPanel");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, "chooseStudyCoursePanel"), "the lesson list to hide");
        app.Screenshot("05-lesson-started");
    }

    [Fact]
    public void The_first_visit_of_an_unassessed_child_opens_the_assessment_whose_close_shows_the_classes()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var app = new AppWindowProcess(OutputDir);
        LessonWalk.LogIn(app, "13800138000", closeAssessment: false);
        app.WaitForPanel("courseRecommendationPanel");
        app.Screenshot("04-assessment-first-visit");
        app.Click("courseRecommendationPanel", "closeBtn");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2 && d.Nodes.Count(n => n.Name == "myImage") >= 2, "owned cards with covers");
        AssertWholeCardsFramed(app, app.Screenshot("06-classes-after-the-assessment"));
    }

    /// <summary>The cards the list shows whole (a third may lie partly below its foot) show their frames.</summary>
    private static void AssertWholeCardsFramed(AppWindowProcess app, string shot)
    {
        var room = app.ReadDump().Nodes;
        var list = room.First(n => n.Name == "scrollView" && n.Path.Contains("/MyCoursePanel/"));
        ScreenshotPixels.AssertCardsFramed(shot, room.Where(n => n.Name == "MyCourse" && n.Y + n.H <= list.Y + list.H).ToList());
    }
}
