using System.Globalization;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// In the real window, at 1600 x 900 and 1024 x 768: today's suggestion in the study room of a child
/// with history, a lesson where Escape asks before leaving and stray keys leave nothing, its stars and
/// praise, 下一课 to the next lesson, the lesson list's stars and next mark, and the star wall.
/// </summary>
public sealed class LessonJoyWindowTests
{
    private const string Panel = LessonWalk.Panel;

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_suggested_lesson_earns_stars_leads_on_and_fills_the_star_wall(int width, int height) =>
        LessonWalk.WithApp(Path.Combine(LessonWalk.ShotDir("lesson-joy"), $"{width}x{height}"), Play,
            "--window-width", width.ToString(CultureInfo.InvariantCulture), "--window-height", height.ToString(CultureInfo.InvariantCulture));

    private static bool Shows(AppWindowProcess.Element n, string name) => n.Name == name && n.Visible;

    private static void Play(AppWindowProcess app)
    {
        LessonWalk.LogIn(app, "13800138001");
        app.WaitFor(d => d.Nodes.Any(n => Shows(n, "whyText") && n.Text?.StartsWith("最近") == true), "today's suggestion");
        app.Screenshot("01-study-room-suggestion");

        LessonWalk.OpenLesson(app, "注意力启蒙班", "数独入门");
        app.FocusWindow();
        // Stray keys on the start panel: Escape asks, Return keeps practising; Tab and Return never press 返回.
        app.Key("Escape");
        app.WaitFor(d => d.Nodes.Any(n => Shows(n, "continueBtn")) && d.Nodes.Any(n => Shows(n, "leaveBtn")), "the leave question");
        app.Screenshot("02-leave-question");
        app.Key("Return");
        app.WaitFor(d => !d.Nodes.Any(n => Shows(n, "continueBtn")), "the question to close");
        app.Key("Tab", "Tab", "Tab", "Return", "Escape", "Escape");
        app.WaitFor(d => !d.Nodes.Any(n => Shows(n, "continueBtn")), "no question left open");
        Assert.True(AppWindowProcess.PanelShown(app.ReadDump(), Panel));

        if (app.ReadDump().Nodes.Any(n => Shows(n, "startBtn"))) app.Click(Panel, "startBtn");
        var grid = SudokuLessonTests.ReadGrid(app);
        var solution = SudokuLessonTests.Solve4x4(grid);
        foreach (var a in Enumerable.Range(0, 16).Where(a => grid[a] == 0))
            LessonSteps.Write(app, a, solution[a].ToString(CultureInfo.InvariantCulture));
        LessonSteps.Submit(app, "submitBtn", LessonSteps.Right);
        app.Click(Panel, "nextQuestionBtn");

        // Right first time: three stars and the praise for it, with the ways on in the band.
        app.WaitForPanel("questionOverPanel");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "praiseText" && n.Text == "太棒了！全部答对，你是专注小明星！")
                         && d.Nodes.Any(n => Shows(n, "nextLessonBtn")) && d.Nodes.Any(n => Shows(n, "againBtn")), "the results");
        app.Screenshot("03-results-stars");

        // 下一课: the next lesson of the class.
        app.Click("questionOverPanel", "nextLessonBtn");
        app.WaitFor(d => AppWindowProcess.PanelShown(d, Panel) && !AppWindowProcess.PanelShown(d, "questionOverPanel"), "the next lesson");
        app.Screenshot("04-next-lesson");
        app.Click(Panel, "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
        app.WaitFor(d => d.Nodes.Any(n => Shows(n, "bestStars")) && d.Nodes.Any(n => Shows(n, "nextMark")), "the stars and the next mark");
        app.Screenshot("05-lesson-list-stars");

        app.Click("chooseStudyCoursePanel", "returnBtn");
        app.WaitForPanel("gameRoomPanel");
        app.Click("gameRoomPanel", "mainTog3");
        app.WaitFor(d => d.Nodes.Any(n => Shows(n, "starTotalText") && n.Text is { Length: > 0 }), "the star total");
        app.Click("gameRoomPanel", "starWallBtn");
        app.WaitFor(d => d.Nodes.Any(n => Shows(n, "totalText") && n.Text?.StartsWith("一共收集了") == true)
                         && d.Nodes.Any(n => Shows(n, "runText")), "the star wall");
        app.Screenshot("06-star-wall");
    }
}
