using Lanqi.App.Shell;
using Lanqi.EndToEnd.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The first playable lesson in the real window: log in with the demo account, open the 4 x 4
/// sudoku lesson, answer wrong once, retry, answer right, see the results, and find the record in
/// the bundled service's store.
/// </summary>
public sealed class SudokuLessonTests
{
    private const string Phone = "13800138000";
    private const string Password = "lanqi123";
    // The demo lesson "数独入门": class 1, lesson entry 104, courseware 104.
    private const int ClassId = 1, LessonId = 104, CoursewareId = 104;
    private const string Module = "Question_1/";

    private static string ShotDir => Path.Combine(RepoRoot(), "artifacts", "screenshots", "session");

    [Fact]
    public void A_child_plays_the_sudoku_lesson_in_the_window_and_the_record_is_stored()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        using var x = XDisplay.Open();
        using var app = WindowedApp.Start(x, dataDir);
        try { PlayLesson(app); }
        catch
        {
            // What the window showed when the test gave up.
            app.Screenshot(Path.Combine(ShotDir, "failure.png"));
            File.Copy(app.Dump.FilePath, Path.Combine(ShotDir, "failure-ui.json"), overwrite: true);
            throw;
        }
        finally
        {
            app.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void PlayLesson(WindowedApp app)
    {

        // Log in as a person does: number, password, agreement, login.
        app.WaitForElement("loginBtn", "loginPanel", 30);
        app.TypeInto("userInput", Phone);
        app.TypeInto("passwordInput", Password);
        app.Click("privateTextToggle");
        app.Click("agreeBtn", "chooseAgreementPanel");
        app.Click("loginBtn", "loginPanel");
        app.WaitForElement("stundentNameText", "gameRoomPanel", 20);

        OpenSudokuLesson(app);

        // The lesson opens with its spoken instruction on the start panel.
        app.Click("startBtn", Module);
        var grid = ReadGrid(app);
        var solution = Solve4x4(grid);
        var fillable = Enumerable.Range(0, 16).Where(a => grid[a] == 0).ToList();

        // First try: one digit wrong.
        foreach (var a in fillable)
        {
            var digit = a == fillable[0] ? solution[a] % 4 + 1 : solution[a];
            Write(app, a, digit);
        }
        app.Screenshot(Path.Combine(ShotDir, "sudoku-board.png"));
        app.Click("submitBtn", Module);
        app.WaitForText("答错啦，你还有2次答题机会。");
        app.WaitForElement("againBtn", Module);
        app.Screenshot(Path.Combine(ShotDir, "answer-panel-wrong.png"));

        // Retry: the grid is cleared; now every digit right.
        app.Click("againBtn", Module);
        Assert.All(fillable, a => Assert.Equal("", CellText(app, a)));
        foreach (var a in fillable) Write(app, a, solution[a]);
        app.Click("submitBtn", Module);
        app.WaitForText("恭喜你答对了！");
        app.Screenshot(Path.Combine(ShotDir, "answer-panel-right.png"));
        app.Click("nextQuestionBtn", Module);

        // Results: one right question, the time, the radar.
        var time = app.WaitForElement("useTimeText", "questionOverPanel");
        Assert.Matches(@"^\d+s$", time.Text!);
        var icons = app.WaitFor(l => l.Where(e => e.Path.Contains("answerImageTrans/answerTrue") && e.Name == "myNumText").ToList() is { Count: > 0 } c ? c : null, "the icons");
        Assert.Equal(["1"], icons.Select(i => i.Text));
        app.Screenshot(Path.Combine(ShotDir, "results-panel.png"));

        // The record is in the service's store with the lesson's ids and its one study record.
        var stored = WaitForRecord(app);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(1.0, stored.Accuracy);
        var detail = Assert.Single(stored.Details);
        Assert.Equal(1, detail.ErrorQuantity);
        Assert.Equal(1, detail.TotalQuantity);
        Assert.Equal(1.0, detail.Accuracy);
        Assert.True(detail.CorrectQuantity >= 2 * fillable.Count - 1);
    }

    /// <summary>
    /// Study room, class card, lesson list, "数独入门". Until the lesson list is part of the app the
    /// test does the lesson list's hand-over itself: the chosen class and lesson, then the push.
    /// </summary>
    private static void OpenSudokuLesson(WindowedApp app)
    {
        var gsm = GameStudentManager._Instance;
        UIManager.Instance.Top?.OnExit();
        gsm.choiceClassIndex = ClassId;
        gsm.classCoursewareId = LessonId;
        gsm.choiceCourseNumIndex = CoursewareId;
        gsm.OnPushPanel("courseQuestionManagerPanel");
        app.WaitForElement("startBtn", Module, 20);
    }

    private static string CellPath(int a) => "NumBoxPrafabPos/numBox_" + a + "/numText";

    private static string CellText(WindowedApp app, int a) => app.WaitForElement(CellPath(a), Module).Text ?? "";

    private static int[] ReadGrid(WindowedApp app)
    {
        var grid = new int[16];
        for (var a = 0; a < 16; a++) grid[a] = int.TryParse(CellText(app, a), out var d) ? d : 0;
        return grid;
    }

    private static void Write(WindowedApp app, int cell, int digit)
    {
        app.Click(app.WaitForElement("numBox_" + cell, Module));
        var key = app.WaitFor(l => l.FirstOrDefault(e => e.Path.Contains(Module + "normalSudokuQuestionPanel/writeNumBtn_") && e.Kind == "button"
            && l.Any(t => t.Path == e.Path + "/Text" && t.Text == digit.ToString())), $"the key {digit}");
        app.Click(key);
        app.WaitFor(l => l.FirstOrDefault(e => e.Path.EndsWith(CellPath(cell), StringComparison.Ordinal) && e.Text == digit.ToString()), $"{digit} in cell {cell}");
    }

    /// <summary>Solves a 4 x 4 sudoku with 2 x 2 boxes by trying digits in order.</summary>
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

    private static StoredRecord WaitForRecord(WindowedApp app)
    {
        return app.WaitFor(_ =>
        {
            using var db = new SqliteConnection($"Data Source={app.ServiceDatabase};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT id, class_id, courseware_id, class_courseware_id, accuracy FROM records ORDER BY id DESC LIMIT 1";
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            var id = r.GetInt64(0);
            var rec = new StoredRecord(r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetDouble(4), new List<StoredDetail>());
            using var details = db.CreateCommand();
            details.CommandText = "SELECT error_quantity, total_quantity, accuracy, correct_quantity FROM record_details WHERE record_id = $id ORDER BY seq";
            details.Parameters.AddWithValue("$id", id);
            using var d = details.ExecuteReader();
            while (d.Read()) rec.Details.Add(new StoredDetail(d.GetInt32(0), d.GetInt32(1), d.GetDouble(2), d.GetDouble(3)));
            return rec;
        }, "the stored record", 20);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanqi.slnx"))) return dir.FullName;
        return Path.GetTempPath();
    }
}
