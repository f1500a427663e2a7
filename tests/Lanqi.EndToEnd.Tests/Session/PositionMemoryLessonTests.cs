using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The position-memory lesson "位置记忆" in the real window: the plain grid ("t1103") answered
/// wrong once, retried and answered from what the memorise grid showed; then the coloured grid
/// ("t1104") answered right by text and colour; the results and the stored record. Played at the
/// reference size and at 1024 x 768.
/// </summary>
public sealed class PositionMemoryLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // The demo lesson "位置记忆" of class 1 "注意力启蒙班": lesson entry 101, courseware 101.
    private const int ClassId = 1, LessonId = 101, CoursewareId = 101;

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_child_plays_the_position_memory_lesson_and_the_record_is_stored(int width, int height)
    {
        var shots = LessonWalk.ShotDir("position_memory");
        if (width != 1600) shots = Path.Combine(shots, $"{width}x{height}");
        LessonWalk.WithApp(shots, PlayLesson, "--window-width", width.ToString(), "--window-height", height.ToString());
    }

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "位置记忆");

        // "t1103": memorise the grid, end the countdown early, answer an empty board first.
        var grid = Memorise(app, "t1103");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("t1103-answer-wrong");
        app.Click(Panel, "againBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "againBtn"), "the answer grid again");
        for (var i = 0; i < grid.Count; i++) LessonSteps.Write(app, i, grid[i].Text);
        app.Screenshot("t1103-answered");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second verdict");
        app.Click(Panel, "nextQuestionBtn");

        // "t1104": the given cells show their text; every other cell takes the key of the right text and colour.
        grid = Memorise(app, "t1104");
        var dump = app.ReadDump();
        var fillable = Enumerable.Range(0, grid.Count).Where(i => LessonWalk.CellText(dump, i) == "").ToList();
        Assert.Equal([1, 2, 3, 5, 6, 7, 8], fillable);
        foreach (var i in fillable) LessonSteps.WriteColoured(app, i, grid[i].Text, grid[i].Color!);
        app.Screenshot("t1104-answered");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the t1104 verdict");
        app.Click(Panel, "nextQuestionBtn");

        // Results: both questions right in the end.
        app.WaitForPanel("questionOverPanel");
        dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2, "the question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(1.0, stored.Accuracy);
        Assert.Equal(2, stored.Details.Count);
        var (first, second) = (stored.Details[0], stored.Details[1]);
        Assert.Equal((1, 1, 1.0), (first.ErrorQuantity, first.TotalQuantity, first.Accuracy));      // one retry, one chance left
        Assert.True(first.CorrectQuantity >= 2 * 9);                                                // a tap and a key per cell
        Assert.Equal((0, 2, 1.0), (second.ErrorQuantity, second.TotalQuantity, second.Accuracy));
        Assert.True(second.CorrectQuantity >= 2 * fillable.Count);

        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    private sealed record Entry(string Text, string? Color);

    /// <summary>
    /// From the start panel through the memorise grid to the answer grid, with a screenshot of
    /// each; returns the memorised texts and their colours, cell by cell.
    /// </summary>
    private static List<Entry> Memorise(AppWindowProcess app, string code)
    {
        app.Find(Panel, "startBtn");
        app.Screenshot(code + "-start");
        app.Click(Panel, "startBtn");
        var dump = app.WaitFor(d => MemoriseCells(d).Count == 9 && d.Nodes.Any(n => n.Name == "timeText" && n.Text != ""), "the memorise grid");
        var grid = MemoriseCells(dump);
        app.Screenshot(code + "-memorise");
        app.Click(Panel, "nextPanelBtn");
        app.WaitFor(d => Enumerable.Range(0, 9).All(i => LessonWalk.CellText(d, i) != null) && !MemoriseCells(d).Any(), "the answer grid");
        app.Screenshot(code + "-question");
        return grid;
    }

    private static List<Entry> MemoriseCells((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        Enumerable.Range(0, 9)
            .Select(i => dump.Nodes.FirstOrDefault(n => n.Path.EndsWith("/showImage_" + i + "/myText", StringComparison.Ordinal)))
            .TakeWhile(n => n != null)
            .Select(n => new Entry(n!.Text ?? "", n.Color))
            .ToList();
}
