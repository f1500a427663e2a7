using Lanqi.EndToEnd.Tests.Shell;
using Microsoft.Data.Sqlite;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The way to a lesson in the real window, as a child takes it: log in with the demo account,
/// close the first-visit questionnaire, open a class card and a lesson row (scrolling the list
/// when the row lies below its foot); and, after the lesson, the record the bundled service stored.
/// </summary>
public static class LessonWalk
{
    public const string Panel = "courseQuestionManagerPanel";

    public static string ShotDir(string module) => Path.Combine(RepoRoot(), "artifacts", "screenshots", module);

    /// <summary>The arguments that open the app in a 1024 x 768 window, the smallest size the lessons are played at.</summary>
    public static readonly string[] SmallWindow = ["--window-width", "1024", "--window-height", "768"];

    /// <summary>Runs <paramref name="play"/> on a fresh app in a 1024 x 768 window, its screenshots in
    /// the "1024x768" folder of <paramref name="module"/>'s.</summary>
    public static void WithSmallWindow(string module, Action<AppWindowProcess> play) =>
        WithApp(Path.Combine(ShotDir(module), "1024x768"), play, SmallWindow);

    /// <summary>Runs <paramref name="play"/> on a fresh app; on failure a screenshot is kept before the error goes on.</summary>
    public static void WithApp(string shotDir, Action<AppWindowProcess> play, params string[] arguments)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var app = new AppWindowProcess(shotDir, arguments);
        try { play(app); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }

    /// <summary>
    /// Logs in with a demo account. The default account has not been assessed: its study room opens
    /// the questionnaire first, which is closed unless <paramref name="closeAssessment"/> is false;
    /// "13800138001" is assessed and goes straight in.
    /// </summary>
    public static void LogIn(AppWindowProcess app, string phone = "13800138000", bool closeAssessment = true)
    {
        FillLoginForm(app, phone);
        AgreeAndLogIn(app);
        app.WaitForPanel("gameRoomPanel");
        if (phone != "13800138000" || !closeAssessment) return;
        app.WaitForPanel("courseRecommendationPanel");
        app.Click("courseRecommendationPanel", "closeBtn");
    }

    /// <summary>Types a demo account's phone and password into the login form and ticks the agreement, which opens its dialog.</summary>
    public static void FillLoginForm(AppWindowProcess app, string phone)
    {
        app.WaitForPanel("loginPanel");
        app.Click("loginPanel", "userInput");
        app.Type(phone);
        app.Click("loginPanel", "passwordInput");
        app.Type("lanqi123");
        app.Click("loginPanel", "privateTextToggle");
        app.WaitForPanel("chooseAgreementPanel");
    }

    /// <summary>Agrees in the open agreement dialog and presses 登录.</summary>
    public static void AgreeAndLogIn(AppWindowProcess app)
    {
        app.Click("chooseAgreementPanel", "agreeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");
        app.Click("loginPanel", "loginBtn");
    }

    /// <summary>The class card named <paramref name="className"/>, then the lesson <paramref name="lesson"/> in its list.</summary>
    public static void OpenLesson(AppWindowProcess app, string className, string lesson)
    {
        OpenClass(app, className);
        OpenListedLesson(app, lesson);
    }

    /// <summary>The lesson <paramref name="lesson"/> in the class's lesson list on the screen, scrolled into view first when needed.</summary>
    public static void OpenListedLesson(AppWindowProcess app, string lesson)
    {
        var dump = app.WaitFor(d => LessonRow(d, lesson) != null, "the lesson " + lesson);
        var list = dump.Nodes.First(n => n.Name == "courseScroll");
        for (var attempt = 0; attempt < 4 && !(LessonRow(dump, lesson) is { } r && r.Y + r.H < list.Y + list.H); attempt++)
        {
            // Below the foot of the list: scroll it into view, as a finger would.
            app.Drag(list.X + list.W / 2, list.Y + list.H - 60, list.X + list.W / 2, list.Y + 120);
            dump = app.ReadDump();
        }
        dump = app.WaitFor(d => LessonRow(d, lesson) is { } row && row.Y + row.H < list.Y + list.H, "the lesson scrolled into view");
        app.Screenshot("lesson-list");
        app.Click(LessonRow(dump, lesson)!);
        app.WaitForPanel(Panel);
    }

    /// <summary>
    /// The key of the study room's class card named <paramref name="className"/>, the list scrolled
    /// first when the card lies below its foot (a today's suggestion above the cards pushes them down);
    /// returns once the class's lesson list is open.
    /// </summary>
    public static void OpenClass(AppWindowProcess app, string className)
    {
        // Cards and rows share their names; the dump lists a node before its children, so the key
        // of a card is the first one after its title, the key of a row the last one before its name.
        AppWindowProcess.Element? Key((string? Top, List<AppWindowProcess.Element> Nodes) d)
        {
            var title = d.Nodes.FindIndex(n => n.Name == "myCourseNameLevelText" && n.Text?.Contains(className) == true);
            return title < 0 ? null : d.Nodes.Skip(title).FirstOrDefault(n => n.Name == "intoCourseBtn");
        }
        var dump = app.WaitFor(d => Key(d) != null, "the class card");
        for (var attempt = 0; attempt < 4 && Key(dump) is { Interactable: false }; attempt++)
        {
            var list = dump.Nodes.Last(n => n.Path.StartsWith("Canvas/gameRoomPanel/", StringComparison.Ordinal) && n.Name == "scrollView");
            app.Drag(list.X + list.W / 2, list.Y + list.H - 40, list.X + list.W / 2, list.Y + 40);
            dump = app.ReadDump();
        }
        app.Click(Key(app.WaitFor(d => Key(d) is { Interactable: true }, "the card's key in view"))!);
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    private static AppWindowProcess.Element? LessonRow((string? Top, List<AppWindowProcess.Element> Nodes) dump, string lesson)
    {
        var name = dump.Nodes.FindIndex(n => n.Name == "myCourseNameText" && n.Text?.Contains(lesson) == true);
        return name < 0 ? null : dump.Nodes.Take(name).Last(n => n.Name == "myBtn");
    }

    /// <summary>The text of grid place <paramref name="index"/> (nodes named "numBox_index" with a "numText" child).</summary>
    public static string? CellText((string? Top, List<AppWindowProcess.Element> Nodes) dump, int index) =>
        dump.Nodes.FirstOrDefault(n => n.Path.EndsWith("/numBox_" + index + "/numText", StringComparison.Ordinal))?.Text;

    /// <summary>Presses the visible pad key (a node named <paramref name="keyPrefix"/>n) whose label is <paramref name="label"/>.</summary>
    public static void PressKey(AppWindowProcess app, string keyPrefix, string label)
    {
        bool IsLabel(AppWindowProcess.Element n) => n.Path.Contains("/" + keyPrefix) && n.Name == "Text" && n.Text == label;
        var dump = app.WaitFor(d => d.Nodes.Any(IsLabel), "the key " + label);
        var text = dump.Nodes.First(IsLabel);
        app.Click(dump.Nodes.First(n => n.Path == text.Path[..text.Path.LastIndexOf('/')]));
    }

    public sealed record StoredDetail(int ErrorQuantity, int TotalQuantity, double Accuracy, double CorrectQuantity);
    public sealed record StoredRecord(int ClassId, int CoursewareId, int LessonId, double Accuracy, List<StoredDetail> Details);

    /// <summary>The newest record the service stored for this courseware (waits for it, looking again every few frames).</summary>
    public static StoredRecord WaitForRecord(AppWindowProcess app, int coursewareId)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var rec = ReadLatestRecord(Path.Combine(app.DataDir, "service", "lanqi.db"), coursewareId);
            if (rec != null) return rec;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no record was stored:\n" + app.Output);
            app.WaitFrames(3);
        }
    }

    private static StoredRecord? ReadLatestRecord(string file, int coursewareId)
    {
        if (!File.Exists(file)) return null;
        using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, class_id, courseware_id, class_courseware_id, accuracy FROM records WHERE courseware_id = $w ORDER BY id DESC LIMIT 1";
        cmd.Parameters.AddWithValue("$w", coursewareId);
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

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanqi.slnx"))) return dir.FullName;
        return Path.GetTempPath();
    }
}
