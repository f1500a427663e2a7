using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The line sudoku lesson "连线数独" in the real window, as a child plays it: the start panel,
/// the board with its lines, a half-filled grid submitted (wrong), retry, one accepted solution
/// (right), the results panel and the record in the bundled service's store; at the usual window
/// size and at 1024 x 768.
/// </summary>
public sealed class LineSudokuLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // The demo lesson "连线数独" of class 1 "注意力启蒙班": lesson entry 107, courseware 107.
    private const int ClassId = 1, LessonId = 107, CoursewareId = 107;
    private const int Places = 20;
    // One of the demo's two accepted solutions ('*' a hole): rows and columns hold 1 to 4, line ends add up to 5.
    private const string Solution = "12*34" + "34*12" + "43*21" + "21*43";

    [Theory]
    [InlineData(null, null)]
    [InlineData("1024", "768")]
    public void A_child_plays_the_line_sudoku_lesson_in_the_window_and_the_record_is_stored(string? width, string? height)
    {
        var shots = LessonWalk.ShotDir("line_sudoku");
        if (width == null) LessonWalk.WithApp(shots, PlayLesson);
        else LessonWalk.WithApp(Path.Combine(shots, width + "x" + height), PlayLesson, "--window-width", width, "--window-height", height!);
    }

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "连线数独");

        // The content asks for the start panel with its spoken instruction.
        app.Find(Panel, "startBtn");
        app.Screenshot("start-panel");
        app.Click(Panel, "startBtn");

        // The board: givens as the known solution has them, holes empty, the four lines shown.
        var dump = app.WaitFor(d => Enumerable.Range(0, Places).All(a => LessonWalk.CellText(d, a) != null), "the grid");
        var grid = Enumerable.Range(0, Places).Select(a => LessonWalk.CellText(dump, a)!).ToList();
        var fillable = Enumerable.Range(0, Places).Where(a => grid[a] == "" && Solution[a] != '*').ToList();
        Assert.Equal(11, fillable.Count);
        for (var a = 0; a < Places; a++)
            if (grid[a] != "") Assert.Equal(Solution[a].ToString(), grid[a]);
        Assert.Equal(4, dump.Nodes.Count(n => n.Name.StartsWith("lineImage_", StringComparison.Ordinal) && n.W > 0));
        app.Screenshot("line-sudoku-board");

        // First try: only a few cells written.
        foreach (var a in fillable.Take(4)) LessonSteps.Write(app, a, Solution[a].ToString());
        app.Screenshot("line-sudoku-part-filled");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("answer-panel-wrong");

        // Retry: the written values go, the givens stay; now the whole solution.
        app.Click(Panel, "againBtn");
        app.WaitFor(d => fillable.All(a => LessonWalk.CellText(d, a) == "") && LessonWalk.CellText(d, 0) == "1", "the cleared grid");
        foreach (var a in fillable) LessonSteps.Write(app, a, Solution[a].ToString());
        app.Screenshot("line-sudoku-filled");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second verdict");
        app.Screenshot("answer-panel-right");
        app.Click(Panel, "nextQuestionBtn");

        // Results: one right question.
        app.WaitForPanel("questionOverPanel");
        dump = app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText"), "the question icon");
        Assert.Equal(["1"], dump.Nodes.Where(n => n.Path.Contains("answerImageTrans/") && n.Name == "myNumText").Select(n => n.Text));
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(1.0, stored.Accuracy);
        var detail = Assert.Single(stored.Details);
        Assert.Equal(1, detail.ErrorQuantity);   // one retry
        Assert.Equal(1, detail.TotalQuantity);   // one chance of two left
        Assert.Equal(1.0, detail.Accuracy);
        // Each value written counts one, and each change of the selected cell: first try 4 values and
        // 3 changes (the first cell starts selected), second 11 values and 11 changes.
        Assert.Equal(4 + 3 + 11 + 11, detail.CorrectQuantity);

        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }
}
