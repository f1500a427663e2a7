using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The first playable lesson in the real window, used as a child would: log in with the demo
/// account, open the 4 x 4 sudoku lesson "数独入门" from the study room, answer wrong once, retry,
/// answer right, see the results, and find the record in the bundled service's store.
/// </summary>
public sealed class SudokuLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // The demo lesson "数独入门" of class 1 "注意力启蒙班": lesson entry 104, courseware 104.
    private const int ClassId = 1, LessonId = 104, CoursewareId = 104;

    [Fact]
    public void A_child_plays_the_sudoku_lesson_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("session"), PlayLesson);

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "数独入门");
        app.Find(Panel, "startBtn");

        // The lesson opens with its spoken instruction on the start panel.
        app.Click(Panel, "startBtn");
        var grid = ReadGrid(app);
        var solution = Solve4x4(grid);
        var fillable = Enumerable.Range(0, 16).Where(a => grid[a] == 0).ToList();

        // First try: one digit wrong.
        foreach (var a in fillable) LessonSteps.Write(app, a, (a == fillable[0] ? solution[a] % 4 + 1 : solution[a]).ToString());
        app.Screenshot("sudoku-board");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("answer-panel-wrong");

        // Retry: the grid is cleared; now every digit right.
        app.Click(Panel, "againBtn");
        app.WaitFor(d => fillable.All(a => LessonWalk.CellText(d, a) == ""), "the cleared grid");
        foreach (var a in fillable) LessonSteps.Write(app, a, solution[a].ToString());
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second verdict");
        app.Screenshot("answer-panel-right");
        app.Click(Panel, "nextQuestionBtn");

        // Results: the time, one right question, the radar.
        app.WaitForPanel("questionOverPanel");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText"), "the question icon");
        Assert.Matches(@"^\d+s$", app.Find("questionOverPanel", "useTimeText").Text!);
        Assert.Equal(["1"], dump.Nodes.Where(n => n.Path.Contains("answerImageTrans/") && n.Name == "myNumText").Select(n => n.Text));
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        // The record is in the service's store with the lesson's ids and its one study record.
        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(1.0, stored.Accuracy);
        var detail = Assert.Single(stored.Details);
        Assert.Equal(1, detail.ErrorQuantity);   // one retry
        Assert.Equal(1, detail.TotalQuantity);   // one chance of two left
        Assert.Equal(1.0, detail.Accuracy);
        Assert.True(detail.CorrectQuantity >= 2 * fillable.Count - 1);

        // Back to the lesson list.
        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    internal static int[] ReadGrid(AppWindowProcess app)
    {
        var dump = app.WaitFor(d => Enumerable.Range(0, 16).All(a => LessonWalk.CellText(d, a) != null), "the grid");
        return Enumerable.Range(0, 16).Select(a => int.TryParse(LessonWalk.CellText(dump, a), out var v) ? v : 0).ToArray();
    }

    /// <summary>Solves a 4 x 4 sudoku with 2 x 2 boxes, as the child does on paper.</summary>
    internal static int[] Solve4x4(int[] grid)
    {
        var g = (int[])grid.Clone();
        bool Fits(int a, int d)
        {
            int r = a / 4, c = a % 4;
            for (var i = 0; i < 4; i++)
                if (g[r * 4 + i] == d || g[i * 4 + c] == d) return false;
            int br = r / 2 * 2, bc = c / 2 * 2;
            for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++)
                if (g[(br + i) * 4 + bc + j] == d) return false;
            return true;
        }
        bool Fill(int a)
        {
            if (a == 16) return true;
            if (g[a] != 0) return Fill(a + 1);
            for (var d = 1; d <= 4; d++)
            {
                if (!Fits(a, d)) continue;
                g[a] = d;
                if (Fill(a + 1)) return true;
            }
            g[a] = 0;
            return false;
        }
        Assert.True(Fill(0), "the grid on screen has a solution");
        return g;
    }
}
