using Lanqi.EndToEnd.Tests.Shell;
using Microsoft.Data.Sqlite;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The first playable lesson in the real window, used as a child would: log in with the demo
/// account, open the 4 x 4 sudoku lesson "数独入门" from the study room, answer wrong once, retry,
/// answer right, see the results, and find the record in the bundled service's store.
/// </summary>
[Collection("desktop pointer")]
public sealed class SudokuLessonTests
{
    private const string Panel = "courseQuestionManagerPanel";
    // The demo lesson "数独入门" of class 1 "注意力启蒙班": lesson entry 104, courseware 104.
    private const int ClassId = 1, LessonId = 104, CoursewareId = 104;

    private static string ShotDir => Path.Combine(RepoRoot(), "artifacts", "screenshots", "session");

    [Fact]
    public void A_child_plays_the_sudoku_lesson_in_the_window_and_the_record_is_stored()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var app = new AppWindowProcess(ShotDir);
        try { PlayLesson(app); }
        catch
        {
            app.Screenshot("failure");
            throw;
        }
    }

    private static void PlayLesson(AppWindowProcess app)
    {
        LogIn(app);
        OpenSudokuLesson(app);

        // The lesson opens with its spoken instruction on the start panel.
        app.Click(Panel, "startBtn");
        var grid = ReadGrid(app);
        var solution = Solve4x4(grid);
        var fillable = Enumerable.Range(0, 16).Where(a => grid[a] == 0).ToList();

        // First try: one digit wrong.
        foreach (var a in fillable) Write(app, a, a == fillable[0] ? solution[a] % 4 + 1 : solution[a]);
        app.Screenshot("sudoku-board");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("answer-panel-wrong");

        // Retry: the grid is cleared; now every digit right.
        app.Click(Panel, "againBtn");
        app.WaitFor(d => fillable.All(a => CellText(d, a) == ""), "the cleared grid");
        foreach (var a in fillable) Write(app, a, solution[a]);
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
        var stored = WaitForRecord(app);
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

    private static void LogIn(AppWindowProcess app)
    {
        app.WaitForPanel("loginPanel");
        app.Click("loginPanel", "userInput");
        app.Type("13800138000");
        app.Click("loginPanel", "passwordInput");
        app.Type("lanqi123");
        app.Click("loginPanel", "privateTextToggle");
        app.WaitForPanel("chooseAgreementPanel");
        app.Click("chooseAgreementPanel", "agreeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");
        app.Click("loginPanel", "loginBtn");
        app.WaitForPanel("gameRoomPanel");
        // This child has not been assessed: the study room opens the questionnaire first.
        app.WaitForPanel("courseRecommendationPanel");
        app.Click("courseRecommendationPanel", "closeBtn");
    }

    /// <summary>The class card "注意力启蒙班", then the lesson "数独入门" in its lesson list.</summary>
    private static void OpenSudokuLesson(AppWindowProcess app)
    {
        // Cards and rows share their names; the dump lists a node before its children, so the key
        // of a card is the first one after its title, the key of a row the last one before its name.
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameLevelText" && n.Text?.Contains("注意力启蒙班") == true), "the class card");
        var title = dump.Nodes.FindIndex(n => n.Name == "myCourseNameLevelText" && n.Text!.Contains("注意力启蒙班"));
        app.Click(dump.Nodes.Skip(title).First(n => n.Name == "intoCourseBtn"));
        app.WaitForPanel("chooseStudyCoursePanel");
        dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText" && n.Text?.Contains("数独入门") == true), "the lesson 数独入门");
        // The lesson lies at the foot of the list: scroll it into view first, as a finger would.
        var list = dump.Nodes.First(n => n.Name == "courseScroll");
        Drag(list.X + list.W / 2, list.Y + list.H - 60, list.Y + 120);
        dump = app.WaitFor(d => LessonRow(d) is { } row && row.Y + row.H < list.Y + list.H, "the lesson scrolled into view");
        app.Screenshot("lesson-list");
        app.Click(LessonRow(dump)!);
        app.WaitForPanel(Panel);
        app.Find(Panel, "startBtn");
    }

    private static AppWindowProcess.Element? LessonRow((string? Top, List<AppWindowProcess.Element> Nodes) dump)
    {
        var name = dump.Nodes.FindIndex(n => n.Name == "myCourseNameText" && n.Text?.Contains("数独入门") == true);
        return name < 0 ? null : dump.Nodes.Take(name).Last(n => n.Name == "myBtn");
    }

    private static void Drag(int x, int fromY, int toY)
    {
        XDo("mousemove", x.ToString(), fromY.ToString(), "mousedown", "1");
        Thread.Sleep(100);
        for (var i = 1; i <= 8; i++)
        {
            XDo("mousemove", x.ToString(), (fromY + (toY - fromY) * i / 8).ToString());
            Thread.Sleep(40);
        }
        XDo("mouseup", "1");
        Thread.Sleep(400);
    }

    private static void XDo(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        if (!p.WaitForExit(15000)) p.Kill();
    }

    private static string? CellText((string? Top, List<AppWindowProcess.Element> Nodes) dump, int a) =>
        dump.Nodes.FirstOrDefault(n => n.Path.EndsWith("/numBox_" + a + "/numText", StringComparison.Ordinal))?.Text;

    private static int[] ReadGrid(AppWindowProcess app)
    {
        var dump = app.WaitFor(d => Enumerable.Range(0, 16).All(a => CellText(d, a) != null), "the grid");
        return Enumerable.Range(0, 16).Select(a => int.TryParse(CellText(dump, a), out var v) ? v : 0).ToArray();
    }

    /// <summary>Selects the cell, then presses the pad key labelled with the digit.</summary>
    private static void Write(AppWindowProcess app, int cell, int digit)
    {
        app.Click(Panel, "numBox_" + cell);
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/writeNumBtn_") && n.Name == "Text" && n.Text == digit.ToString()), "the key " + digit);
        var label = dump.Nodes.First(n => n.Path.Contains("/writeNumBtn_") && n.Name == "Text" && n.Text == digit.ToString());
        app.Click(dump.Nodes.First(n => n.Path == label.Path[..label.Path.LastIndexOf('/')]));
        app.WaitFor(d => CellText(d, cell) == digit.ToString(), $"{digit} in cell {cell}");
    }

    /// <summary>Solves a 4 x 4 sudoku with 2 x 2 boxes, as the child does on paper.</summary>
    private static int[] Solve4x4(int[] grid)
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

    private sealed record StoredDetail(int ErrorQuantity, int TotalQuantity, double Accuracy, double CorrectQuantity);
    private sealed record StoredRecord(int ClassId, int CoursewareId, int LessonId, double Accuracy, List<StoredDetail> Details);

    private static StoredRecord WaitForRecord(AppWindowProcess app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var rec = ReadLatestRecord(Path.Combine(app.DataDir, "service", "lanqi.db"));
            if (rec != null) return rec;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no record was stored:\n" + app.Output);
            Thread.Sleep(200);
        }
    }

    private static StoredRecord? ReadLatestRecord(string file)
    {
        if (!File.Exists(file)) return null;
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, class_id, courseware_id, class_courseware_id, accuracy FROM records ORDER BY id DESC LIMIT 1";
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var rec = new StoredRecord(r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetDouble(4), new List<StoredDetail>());
        using var details = db.CreateCommand();
        details.CommandText = "SELECT error_quantity, total_quantity, accuracy, correct_quantity FROM record_details WHERE record_id = $id ORDER BY seq";
        details.Parameters.AddWithValue("$id", r.GetInt64(0));
        using var d = details.ExecuteReader();
        while (d.Read()) rec.Details.Add(new StoredDetail(d.GetInt32(0), d.GetInt32(1), d.GetDouble(2), d.GetDouble(3)));
        return rec;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanqi.slnx"))) return dir.FullName;
        return Path.GetTempPath();
    }
}
