using System.Globalization;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Microsoft.Data.Sqlite;

namespace Lanqi.EndToEnd.Tests.Reports;

/// <summary>
/// The training report in the real window, with the assessed demo account and its seeded history:
/// two lessons played, both records and a chart of two points per line for today's range, the class
/// filter, a range that leaves them out, and paging through the history after coming back. At the
/// reference size and at 1024 x 768.
/// </summary>
public sealed class TrainingReportWindowTests
{
    private const string Room = "gameRoomPanel";
    private const string Lesson = LessonWalk.Panel;
    private const int SudokuWare = 104;
    // The second demo account's history: seven lessons in the last three weeks, five of class 1.
    private const int Seeded = 7, SeededOfClass1 = 5;

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void A_parent_reads_the_report_filters_it_and_pages_through_the_history(int width, int height)
    {
        var shots = LessonWalk.ShotDir("reports");
        if (width != 1600) shots = Path.Combine(shots, $"{width}x{height}");
        LessonWalk.WithApp(shots, Walk, "--window-width", width.ToString(), "--window-height", height.ToString());
    }

    private static void Walk(AppWindowProcess app)
    {
        LessonWalk.LogIn(app, "13800138001");
        PlaySudokuBriefly(app, 1);
        app.Click("chooseStudyCoursePanel", "returnBtn");
        app.WaitForPanel(Room);
        PlaySudokuBriefly(app, 2);
        app.Click("chooseStudyCoursePanel", "returnBtn");
        app.WaitForPanel(Room);
        var today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        // The default range, a month back: the two new lessons come first, the history after them.
        app.Click(Room, "mainTog2");
        var dump = app.WaitFor(d => Rows(d).Count == 5 && Keys(d).SequenceEqual(["1", "2"]), "the first page of nine records");
        Assert.Equal(["数独入门", "数独入门"], Rows(dump).Take(2).Select(r => r.Lesson));
        Assert.All(Rows(dump).Take(2), r => Assert.StartsWith(today, r.Start));
        Assert.Matches(@"^\d{4}-\d\d-\d\d 00:00:00$", Text(dump, "startTimeText"));
        Assert.Equal(today + " 23:59:59", Text(dump, "overTimeText"));
        app.Screenshot("report-default-range");

        // From today only: both new records, one page.
        ChooseDate(app, "chooseStartTimeBtn", DateTime.Today, "wheel-start-today");
        dump = app.WaitFor(d => Rows(d).Count == 2 && Keys(d).SequenceEqual(["1"]), "today's two records");
        Assert.Equal(today + " 00:00:00", Text(dump, "startTimeText"));
        app.Screenshot("report-today");

        // The chart of that range: two points on each of the five lines.
        app.Click(Room, "reportTog1");
        dump = app.WaitFor(d => Enumerable.Range(0, 5).All(a => Points(d, a) == 2), "two points per line");
        Assert.Contains(dump.Nodes, n => n.Name == "chartTitleText" && n.Text == "最近 2 节课的五项能力变化");
        app.Screenshot("chart-two-lessons");
        app.Click(Room, "reportTog0");

        // Another class: nothing today; the starter class: both again.
        ChooseClass(app, "记忆力提升班");
        app.WaitFor(d => Rows(d).Count == 0 && d.Nodes.Any(n => n.Name == "listHintText" && n.Text!.StartsWith("这段时间还没有训练记录")), "no record of that class");
        app.Screenshot("report-other-class");
        ChooseClass(app, "注意力启蒙班");
        app.WaitFor(d => Rows(d).Count == 2, "the starter class today");

        // A range that ends yesterday and starts a month back: the history of the class, not today's lessons.
        ChooseDate(app, "chooseOverTimeBtn", DateTime.Today.AddDays(-1), "wheel-end-yesterday");
        ChooseDate(app, "chooseStartTimeBtn", DateTime.Today.AddMonths(-1), null);
        dump = app.WaitFor(d => Rows(d).Count == SeededOfClass1, "the class's history without today");
        Assert.DoesNotContain(Rows(dump), r => r.Start.StartsWith(today, StringComparison.Ordinal));
        Assert.All(Rows(dump), r => Assert.Equal("注意力启蒙班", r.Class));
        app.Screenshot("report-range-without-today");

        // Leaving and coming back forgets the filter; then page through the whole history.
        app.Click(Room, "mainTog0");
        app.Click(Room, "mainTog2");
        dump = app.WaitFor(d => Rows(d).Count == 5 && Keys(d).SequenceEqual(["1", "2"]) && Text(d, "chooseClassTypeNameText") == "全部课程", "the report reset");
        var firstPage = Rows(dump).Select(r => r.Start).ToList();
        app.Click(PageKey(dump, "2"));
        dump = app.WaitFor(d => Rows(d).Count == Seeded + 2 - 5, "the second page");
        Assert.Empty(Rows(dump).Select(r => r.Start).Intersect(firstPage));
        app.Screenshot("report-page-2");
        app.Click(Room, "leftBtn");
        app.WaitFor(d => Rows(d).Count == 5 && Rows(d).Select(r => r.Start).SequenceEqual(firstPage), "the first page again");
    }

    /// <summary>Opens the starter class's sudoku lesson from the study room, answers once (empty) and ends it.</summary>
    private static void PlaySudokuBriefly(AppWindowProcess app, int recordsAfter)
    {
        LessonWalk.OpenLesson(app, "注意力启蒙班", "数独入门");
        app.Click(Lesson, "startBtn");
        app.Find(Lesson, "submitBtn");
        app.Click(Lesson, "submitBtn");
        app.Find(Lesson, "nextQuestionBtn");
        app.Click(Lesson, "nextQuestionBtn");
        app.WaitForPanel("questionOverPanel");
        WaitForRecords(app, recordsAfter);
        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    private static void WaitForRecords(AppWindowProcess app, int count)
    {
        var file = Path.Combine(app.DataDir, "service", "lanqi.db");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            using (var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False"))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM records WHERE courseware_id = $w AND created_at >= date('now', 'localtime')";
                cmd.Parameters.AddWithValue("$w", SudokuWare);
                if (Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) >= count) return;
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"record {count} was not stored:\n{app.Output}");
            app.WaitFrames(3);
        }
    }

    /// <summary>Opens the date chooser from a range key, turns the wheel to <paramref name="date"/> notch by notch and confirms.</summary>
    private static void ChooseDate(AppWindowProcess app, string key, DateTime date, string? shot)
    {
        app.Click(Room, key);
        app.WaitFor(d => Selected(d, 0) != null, "the date wheel");
        int[] want = [date.Year, date.Month, date.Day];
        for (var column = 0; column < 3; column++)
        {
            for (var turns = 0; turns < 40; turns++)
            {
                var dump = app.ReadDump();
                var now = Selected(dump, column);
                if (now == want[column]) break;
                var col = dump.Nodes.First(n => n.Name == "datePicker_" + column);
                // Button 5 turns the wheel towards the user: the next value.
                app.Wheel(col.X + col.W / 2, col.Y + col.H / 2, now < want[column] ? "5" : "4");
            }
            var c = column;
            app.WaitFor(d => Selected(d, c) == want[c], $"column {column} at {want[column]}");
        }
        if (shot != null) app.Screenshot(shot);
        app.Click(Room, "sureBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "datePicker_0"), "the chooser closed");
    }

    private static int? Selected((string? Top, List<AppWindowProcess.Element> Nodes) dump, int column) =>
        int.TryParse(dump.Nodes.FirstOrDefault(n => n.Path.EndsWith($"/datePicker_{column}/item_2", StringComparison.Ordinal))?.Text, out var v) ? v : null;

    private static void ChooseClass(AppWindowProcess app, string name)
    {
        app.Click(Room, "chooseClassBtn");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "choiceText" && n.Text == name), "the class " + name);
        var label = dump.Nodes.First(n => n.Name == "choiceText" && n.Text == name);
        var entry = label.Path[..label.Path.LastIndexOf('/')];
        app.Click(dump.Nodes.First(n => n.Path == entry));
        app.WaitFor(d => d.Nodes.Any(n => n.Path == entry && n.IsOn == true), "the class ticked");
        app.Screenshot("class-dialog");
        app.Click(Room, "sureBtn");
        app.WaitFor(d => Text(d, "chooseClassTypeNameText") == name, "the class as the filter");
    }

    private sealed record Row(string Start, string End, string Class, string Lesson);

    /// <summary>The shown rows, top to bottom.</summary>
    private static List<Row> Rows((string? Top, List<AppWindowProcess.Element> Nodes) dump)
    {
        string Cell(int i, string name) =>
            dump.Nodes.FirstOrDefault(n => n.Path.EndsWith($"/courseReport_{i}/{name}", StringComparison.Ordinal))?.Text ?? "";
        return Enumerable.Range(0, 5)
            .Where(i => dump.Nodes.Any(n => n.Path.EndsWith("/courseReport_" + i, StringComparison.Ordinal)))
            .Select(i => new Row(Cell(i, "startTimeText"), Cell(i, "overTimeText"), Cell(i, "classNameText"), Cell(i, "courseTypeText")))
            .ToList();
    }

    /// <summary>The page keys that show a text, left to right.</summary>
    private static List<string> Keys((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(n => n.Path.Contains("/pageGrid/uiPage_") && n.Name == "Text" && !string.IsNullOrEmpty(n.Text)).Select(n => n.Text!).ToList();

    private static AppWindowProcess.Element PageKey((string? Top, List<AppWindowProcess.Element> Nodes) dump, string text)
    {
        var label = dump.Nodes.First(n => n.Path.Contains("/pageGrid/uiPage_") && n.Name == "Text" && n.Text == text);
        return dump.Nodes.First(n => n.Path == label.Path[..label.Path.LastIndexOf('/')]);
    }

    private static int Points((string? Top, List<AppWindowProcess.Element> Nodes) dump, int ability) =>
        dump.Nodes.Count(n => n.Path.Contains($"/abilityLine_{ability}/point_"));

    private static string? Text((string? Top, List<AppWindowProcess.Element> Nodes) dump, string name) =>
        dump.Nodes.FirstOrDefault(n => n.Name == name)?.Text;
}
