using Lanqi.App.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The lesson "火眼金睛" in the real window, as a child plays it: the grid of coloured digits (wrong
/// once, retry, the red digits), then the word grid with its picture (submitted empty once, retry,
/// the words in the order of the stem), the results, and the record in the bundled service's store.
/// Also every lesson of the class, to see that none opens on an empty screen.
/// </summary>
public sealed class VisualMemoryLessonTests(ITestOutputHelper output)
{
    private const string Panel = LessonWalk.Panel;
    private const string ClassName = "注意力启蒙班";
    // The demo lesson "火眼金睛" of class 1: lesson entry 109, courseware 109 ("t1701" then "t1702").
    private const int ClassId = 1, LessonId = 109, CoursewareId = 109;
    private const string Red = "#FF3B30FF";
    private const string SecondChance = "答错啦，你还有2次答题机会。", Right = "恭喜你答对了！";

    [Fact]
    public void A_child_plays_both_grids_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("visual_memory"), PlayLesson);

    [Fact]
    public void The_lesson_plays_the_same_in_a_1024_x_768_window() =>
        LessonWalk.WithSmallWindow("visual_memory", PlayLesson);

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, ClassName, "火眼金睛");

        // The grid of coloured digits lies under the start panel from the beginning.
        var dump = app.WaitFor(d => CellTexts(d).Count == 12 && d.Nodes.Any(n => n.Name == "startBtn"), "the grid under the start panel");
        app.Screenshot("grid-start");
        app.Click(Panel, "startBtn");
        dump = app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn") && CellTexts(d).Count == 12, "the grid");
        app.Screenshot("grid-question");
        // The stem asks for the red digits: the target cells are the cells whose text is red.
        var red = CellTexts(dump).Where(c => c.Value.Color == Red).Select(c => c.Key).Order().ToList();
        Assert.Equal(4, red.Count);
        var other = Enumerable.Range(0, 12).First(i => !red.Contains(i));

        // First try: one red digit and one of another colour.
        Tap(app, red[0]);
        Tap(app, other);
        app.WaitFor(d => Ticked(d).SetEquals([red[0], other]), "two ticked cells");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => Verdict(d) == SecondChance, "the first verdict of the grid");
        app.Screenshot("grid-answer-wrong");

        // Retry: every tick is gone; now exactly the red digits.
        app.Click(Panel, "againBtn");
        app.WaitFor(d => CellTexts(d).Count == 12 && Ticked(d).Count == 0, "the unticked grid");
        foreach (var cell in red) Tap(app, cell);
        app.WaitFor(d => Ticked(d).SetEquals(red), "the red digits ticked");
        app.Screenshot("grid-ticked");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => Verdict(d) == Right, "the second verdict of the grid");
        app.Screenshot("grid-answer-right");
        app.Click(Panel, "nextQuestionBtn");

        // The word grid: its picture, the words, the start panel over them.
        dump = app.WaitFor(d => CellTexts(d).Count == 6 && d.Nodes.Any(n => n.Name == "startBtn") && PictureShown(d), "the word grid and its picture");
        app.Screenshot("words-start");
        app.Click(Panel, "startBtn");
        dump = app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn") && CellTexts(d).Count == 6, "the word grid");
        app.Screenshot("words-question");

        // First try: submitted with nothing marked.
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => Verdict(d) == SecondChance, "the first verdict of the word grid");
        app.Screenshot("words-answer-wrong");
        app.Click(Panel, "againBtn");
        dump = app.WaitFor(d => CellTexts(d).Count == 6 && !d.Nodes.Any(n => n.Name == "againBtn"), "the word grid again");

        // Retry: the words in the order in which the stem's sentence holds them.
        var stem = dump.Nodes.First(n => n.Name == "questionPanelStemText" && n.Text != null).Text!;
        var sentence = stem[(stem.IndexOf('：') + 1)..];
        var words = CellTexts(dump);
        Assert.All(words.Values, w => Assert.Contains(w.Text!, sentence));
        foreach (var cell in words.OrderBy(w => sentence.IndexOf(w.Value.Text!, StringComparison.Ordinal)).Select(w => w.Key))
            Tap(app, cell);
        app.Screenshot("words-marked");
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => Verdict(d) == Right, "the second verdict of the word grid");
        app.Screenshot("words-answer-right");
        app.Click(Panel, "nextQuestionBtn");

        // Results: two right questions.
        app.WaitForPanel("questionOverPanel");
        dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2, "the question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        // The record: the lesson's ids and one study record per grid, each right after one retry.
        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(1.0, stored.Accuracy);
        Assert.Equal(2, stored.Details.Count);
        Assert.All(stored.Details, d =>
        {
            Assert.Equal(1, d.ErrorQuantity);   // one retry
            Assert.Equal(1, d.TotalQuantity);   // one chance of two left
            Assert.Equal(1.0, d.Accuracy);
        });
        Assert.Equal(6.0, stored.Details[0].CorrectQuantity);   // two taps, then the four red digits
        Assert.Equal(6.0, stored.Details[1].CorrectQuantity);   // the six words; the empty try costs none

        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    [Fact]
    public void No_lesson_of_the_class_opens_on_an_empty_screen() =>
        LessonWalk.WithApp(LessonWalk.ShotDir(Path.Combine("visual_memory", "lessons")), app =>
        {
            LessonWalk.LogIn(app);
            var served = QuestionTypes.Codes.ToHashSet();
            var unserved = new List<string>();
            foreach (var (lesson, codes) in Lessons(app, ClassId))
            {
                LessonWalk.OpenLesson(app, ClassName, lesson);
                var dump = app.WaitFor(d => QuestionShown(d) || NoQuestionCard(d), $"a question or the no-question card in {lesson}");
                var missing = codes.Where(c => !served.Contains(c)).Distinct().ToList();
                if (missing.Count == 0) Assert.True(QuestionShown(dump), $"{lesson} serves every code but shows no question");
                else
                {
                    unserved.Add($"{lesson}: {string.Join(", ", missing)}{(QuestionShown(dump) ? " (the rest plays)" : " (says so)")}");
                    if (missing.Count == codes.Distinct().Count()) Assert.True(NoQuestionCard(dump), $"{lesson} has no question and no card");
                }
                app.Screenshot("lesson-" + lesson);
                app.Click(Panel, NoQuestionCard(dump) && !QuestionShown(dump) ? "noQuestionReturnBtn" : "returnBtn");
                app.WaitForPanel("chooseStudyCoursePanel");
                app.Click("chooseStudyCoursePanel", "returnBtn");
                app.WaitForPanel("gameRoomPanel");
            }
            output.WriteLine("lessons with codes no module serves yet:" + (unserved.Count == 0 ? " none" : ""));
            foreach (var line in unserved) output.WriteLine("  " + line);
        });

    // ---- reading the window -----------------------------------------------------------------------

    /// <summary>The visible grid cells by index (nodes "fontBox_i" with a "myText" child).</summary>
    private static Dictionary<int, AppWindowProcess.Element> CellTexts((string? Top, List<AppWindowProcess.Element> Nodes) dump)
    {
        var cells = new Dictionary<int, AppWindowProcess.Element>();
        foreach (var n in dump.Nodes)
        {
            if (n.Name != "myText" || !n.Path.StartsWith("Canvas/" + Panel + "/", StringComparison.Ordinal)) continue;
            var box = n.Path[..n.Path.LastIndexOf('/')];
            var name = box[(box.LastIndexOf('/') + 1)..];
            if (name.StartsWith("fontBox_", StringComparison.Ordinal) && int.TryParse(name["fontBox_".Length..], out var i)) cells[i] = n;
        }
        return cells;
    }

    private static HashSet<int> Ticked((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(n => n.IsOn == true && n.Name.StartsWith("fontBox_", StringComparison.Ordinal))
            .Select(n => int.Parse(n.Name["fontBox_".Length..])).ToHashSet();

    private static void Tap(AppWindowProcess app, int cell) => LessonSteps.TapCell(app, cell);

    private static string? Verdict((string? Top, List<AppWindowProcess.Element> Nodes) dump) => LessonSteps.Verdict(dump);

    /// <summary>The picture has come: it is shown in its own proportions (3 : 2), not the area's.</summary>
    private static bool PictureShown((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.FirstOrDefault(n => n.Name == "questionImage") is { H: > 0 } p && Math.Abs(p.W / (double)p.H - 1.5) < 0.03;

    /// <summary>A module of the lesson is on screen: a key of it takes touches.</summary>
    private static bool QuestionShown((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Any(n => n.Path.StartsWith("Canvas/" + Panel + "/questionBoxTrans/Question_", StringComparison.Ordinal) && n.Interactable);

    private static bool NoQuestionCard((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Any(n => n.Name == "noQuestionText" && !string.IsNullOrEmpty(n.Text));

    /// <summary>The lessons of a class in list order with the type codes of their coursewares, from the service's store.</summary>
    private static List<(string Lesson, List<string> Codes)> Lessons(AppWindowProcess app, int classId)
    {
        var file = Path.Combine(app.DataDir, "service", "lanqi.db");
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            SELECT l.name, l.courseware_id FROM lessons l JOIN chapters c ON c.id = l.chapter_id
            WHERE c.class_id = $c ORDER BY c.sort, l.sort
            """;
        cmd.Parameters.AddWithValue("$c", classId);
        var lessons = new List<(string, int)>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) lessons.Add((r.GetString(0), r.GetInt32(1)));
        var result = new List<(string, List<string>)>();
        foreach (var (name, ware) in lessons)
        {
            using var items = db.CreateCommand();
            items.CommandText = "SELECT type FROM courseware_items WHERE courseware_id = $w ORDER BY sort";
            items.Parameters.AddWithValue("$w", ware);
            var codes = new List<string>();
            using (var r = items.ExecuteReader())
                while (r.Read()) codes.Add(r.GetString(0));
            result.Add((name, codes));
        }
        return result;
    }
}
