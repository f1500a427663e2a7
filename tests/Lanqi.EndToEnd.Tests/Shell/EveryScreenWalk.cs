using System.Globalization;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// A walk through every screen a user meets, in one run of the app: the login page, registration,
/// the agreement, the first-visit questionnaire and its recommendation, the study room (owned
/// classes, an empty class type, the shop), a class's lesson list, the start panel and the board of
/// a lesson of every type code (and the answer board after a memorising one, and an enlarged picture), the leave-lesson question, a question's verdict and the lesson's
/// results, the training report with its detail, date and class dialogs and its chart, the personal
/// centre with each of its dialogs, the parent gate and settings, the star wall, the picture chooser
/// and the cancellation page; then, logged in again with the account that has a history (and has used
/// up today's practice time), its locked lesson list, its report and chart. Each screen is screenshotted as "NN-name" (texts checked against the size floor) and
/// laid out right by <see cref="ScreenChecks"/>.
/// </summary>
public static class EveryScreenWalk
{
    private const string Room = "gameRoomPanel";
    private const string Lesson = LessonWalk.Panel;
    private const string StarterClass = "注意力启蒙班";
    /// <summary>The demo account with a seeded history of lessons (the default one has none).</summary>
    private const string HistoryPhone = "13800138001";

    /// <summary>The starter class holds one lesson of every type code (101 to 111), top to bottom in its list.</summary>
    private static readonly (string Lesson, string Shot)[] Lessons =
    [
        ("位置记忆", "position-memory"), ("图片记忆", "picture-memory"), ("听力小耳朵", "listening-choice"),
        ("数独入门", "sudoku-4x4"), ("六宫数独", "sudoku-6x6"), ("九宫数独", "sudoku-9x9"), ("连线数独", "line-sudoku"),
        ("数字迷宫", "digital-maze"), ("火眼金睛", "visual-memory"), ("看图选择", "single-choice"), ("快速体验", "quick-try"),
    ];

    /// <summary>
    /// The update screen (a run of its own, against a service that expects another version), then
    /// the walk, in a fresh app started with <paramref name="arguments"/> on <paramref name="screen"/>
    /// (a display of the pool when null); screenshots go to look/<paramref name="size"/>.
    /// </summary>
    public static async Task LookEverywhere(string size, NestedDisplay? screen, params string[] arguments)
    {
        var shots = Path.Combine(LessonWalk.ShotDir("look"), size);
        // Shots of an earlier walk (another numbering, a failure) would sit beside this walk's as if they were its own.
        if (Directory.Exists(shots)) foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-e2e-look-update-" + Guid.NewGuid().ToString("N")[..8]);
        await using (var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["App:Version"] = "9.9.9" }))
        {
            var url = service.BaseAddress.ToString();
            Play(shots, screen, LookAtUpdate, [.. arguments, "--api-base-url", url, "--media-base-url", url.TrimEnd('/')]);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Play(shots, screen, Walk, arguments, UsedUpToday);
    }

    /// <summary>The account with a history has used up today's practice time: its lesson lists are locked.</summary>
    private static void UsedUpToday(DirectoryInfo data)
    {
        var store = Lanqi.App.Shell.PracticeStore.Open(Path.Combine(data.FullName, Lanqi.App.Shell.PracticeStore.FileName));
        var entry = store.For(HistoryPhone);
        entry.LimitMinutes = 15;
        entry.Day = Lanqi.App.Shell.PracticeStore.DayText(DateTime.Now);
        entry.UsedSeconds = 15 * 60;
        Assert.True(store.Save());
    }

    /// <summary>Runs <paramref name="play"/> on a fresh app and data folder (made ready by <paramref name="prepare"/>); on failure a screenshot is kept.</summary>
    private static void Play(string shots, NestedDisplay? screen, Action<AppWindowProcess> play, string[] arguments, Action<DirectoryInfo>? prepare = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var data = Directory.CreateTempSubdirectory("lanqi-e2e-look-");
        try
        {
            prepare?.Invoke(data);
            using var app = screen == null ? new AppWindowProcess(shots, data, arguments) : new AppWindowProcess(shots, data, screen, arguments);
            try { play(app); }
            catch
            {
                app.Screenshot("failure", checkText: false);
                throw;
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static void Walk(AppWindowProcess app)
    {
        var shot = 0;
        void Look(string name)
        {
            WaitForCovers(app, name);
            app.Screenshot($"{++shot:00}-{name}");
            ScreenChecks.AssertLaidOut(app, name);
        }

        // Before login: the form, registration, the agreement.
        app.WaitForPanel("loginPanel");
        // A first touch (the phone field) also brings a smaller window to the screen's corner for the screenshots.
        app.Click("loginPanel", "userInput");
        Look("login");
        app.Click("loginPanel", "registerBtn");
        app.WaitForPanel("registerPanel");
        Look("register");
        app.Click("registerPanel", "closeBtn");
        LessonWalk.FillLoginForm(app, "13800138000");
        Look("agreement");
        LessonWalk.AgreeAndLogIn(app);

        // The questionnaire of a child not yet assessed, answered with the first options, and its recommendation.
        const string Assessment = "courseRecommendationPanel";
        app.WaitForPanel(Assessment);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "questionNumText" && n.Text == "问题1:"), "the first question");
        Look("assessment-question");
        for (var n = 2; !app.ReadDump().Nodes.Any(e => e.Name == "finishBtn"); n++)
        {
            app.Click(Assessment, "nextQuestionBtn");
            var q = n;
            app.WaitFor(d => d.Nodes.Any(e => e.Name == "questionNumText" && e.Text == $"问题{q}:"), $"question {q}");
        }
        app.Click(Assessment, "finishBtn");
        app.WaitFor(d => d.Nodes.Count(e => e.Name == "myImage" && e.Path.Contains("/tuiJianCourseBox/")) >= 1, "the recommended cards");
        Look("assessment-recommendation");
        app.Click(Assessment, "closeBtn");

        // The study room.
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, Assessment) && d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2
                         && d.Nodes.Any(n => n.Name == "headImage"), "owned cards");
        Look("owned-classes");
        app.Click(Room, "typeTog3");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "emptyTipText" && n.Text?.Length > 0), "the empty state");
        Look("empty-class-type");
        app.Click(Room, "emptyTipBtn");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "myBtnText") >= 3, "shop cards");
        Look("course-shop");
        app.Click(Room, "mainTog0");

        // Every lesson's start panel and board; from the list, and back to it.
        OpenStarterClass(app);
        Look("lesson-list");
        foreach (var (lesson, name) in Lessons)
        {
            LessonWalk.OpenListedLesson(app, lesson);
            var opened = app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable) ||
                                          d.Nodes.Any(n => n.Name == "returnBtn" && n.Path.Contains(Lesson) && n.Interactable), lesson + " opened");
            if (opened.Nodes.Any(n => n.Name == "startBtn" && n.Interactable))
            {
                Look(name + "-start");
                app.Click(Lesson, "startBtn");
                app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn"), lesson + " started");
            }
            Look(name + "-board");
            if (name == "sudoku-9x9") AssertSudokuCells(app);
            if (app.ReadDump().Nodes.Any(n => n.Name == "nextPanelBtn" && n.Interactable))
            {
                // A lesson that shows something to remember first: 记好了 leads to the answer.
                app.Click(Lesson, "nextPanelBtn");
                app.WaitFor(d => !d.Nodes.Any(n => n.Name == "nextPanelBtn" && n.Interactable), lesson + " answer");
                Look(name + "-answer");
            }
            if (name == "single-choice")
            {
                app.Click(Lesson, "imageBigBtn");
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "bigImagePanel"), "the enlarged picture");
                Look(name + "-picture");
                app.Click(Lesson, "closeBigImagePanelBtn");
                app.WaitFor(d => !d.Nodes.Any(n => n.Name == "bigImagePanel"), "the enlarged picture closed");
            }
            if (name == "sudoku-4x4") PlayToResults(app, Look);
            else app.Click(ReturnKey(app));
            app.WaitForPanel("chooseStudyCoursePanel");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText"), "the lessons again");
        }
        LeaveLessonList(app);

        // The report of the one lesson played, its dialogs and its chart.
        app.Click(Room, "mainTog2");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "courseReport_0"), "the record of the lesson");
        Look("report");
        ClickAny(app, "xqBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "detailCard"), "the record's detail");
        Look("report-detail");
        ClickAny(app, "closeBtn");
        app.Click(Room, "chooseStartTimeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "datePicker_0"), "the date wheel");
        Look("report-date");
        ClickAny(app, "cancelBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "datePicker_0"), "the date wheel closed");
        app.Click(Room, "chooseClassBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "choiceText" && n.Text == StarterClass), "the class filter");
        Look("report-class-filter");
        ClickAny(app, "closeBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "choiceText" && n.Text == StarterClass), "the class filter closed");
        app.Click(Room, "reportTog1");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "chartTitleText" && n.Text?.Length > 0), "the chart");
        Look("report-chart");
        app.Click(Room, "reportTog0");

        // The personal centre and its dialogs.
        app.Click(Room, "mainTog3");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "quitBtn") && d.Nodes.Any(n => n.Name == "myHeadImage"), "the personal centre");
        Look("personal-centre");
        app.Click(Room, "changeNameBtn");
        app.Find(Room, "changeNameInput");
        Look("nickname");
        app.Click(Room, "falseBtn");
        app.Click(Room, "fanKuiBtn");
        app.Find(Room, "inputFontNum");
        Look("feedback");
        ClickAny(app, "closeBtn");
        app.Click(Room, "electHeadIcon_btn");
        app.WaitFor(d => d.Nodes.Any(n => n.Path.StartsWith("Canvas/PicturePicker/", StringComparison.Ordinal)), "the picture chooser");
        Look("picture-chooser");
        app.Click("PicturePicker", "CancelButton");
        app.WaitFor(d => !d.Nodes.Any(n => n.Path.StartsWith("Canvas/PicturePicker/", StringComparison.Ordinal)), "the chooser closed");
        app.Click(Room, "starWallBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "totalText" && n.Text?.StartsWith("一共收集了") == true), "the star wall");
        Look("star-wall");
        ClickAny(app, "closeBtn");
        app.Click(Room, "privateBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/webView/") && n.Text?.Contains("隐私") == true), "the agreement page");
        Look("agreement-page");
        ClickAny(app, "closeBtn");
        app.Click(Room, "parentSettingsBtn");
        app.Find(GateWindowSteps.Root, "Prompt");
        Look("parent-gate");
        app.PassGate();
        app.Find(Room, "limitBtn_15");
        Look("parent-settings");
        ClickAny(app, "closeBtn");
        app.Click(Room, "destoryUserBtn");
        app.PassGate();
        app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/webView/") && n.Text?.Contains("注销") == true), "the cancellation page");
        Look("cancellation");
        app.Click(Room, "quitPanelBtn");

        // Logged out (behind the gate) and in again with the account that has a history: its report and chart.
        app.Click(Room, "quitBtn");
        app.PassGate();
        app.WaitForPanel("loginPanel");
        Account.AccountWalk.LogInWith(app, HistoryPhone, "lanqi123");
        app.WaitForPanel(Room);
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2, "owned cards");
        // Today's practice time is used up (see UsedUpToday): the lesson list is locked.
        OpenStarterClass(app);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "lockText" && n.Text == Lanqi.App.Shell.PracticeRules.LockedText), "the lock card");
        Look("practice-lock");
        LeaveLessonList(app);
        app.Click(Room, "mainTog2");
        app.WaitFor(d => d.Nodes.Count(n => n.Name.StartsWith("courseReport_", StringComparison.Ordinal)) >= 5, "a page of records");
        Look("report-history");
        app.Click(Room, "reportTog1");
        app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("/abilityLine_0/point_")) >= 2, "the chart of the history");
        Look("report-chart-history");
    }

    private static void OpenStarterClass(AppWindowProcess app)
    {
        LessonWalk.OpenClass(app, StarterClass);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText"), "the lessons");
    }

    private static void LeaveLessonList(AppWindowProcess app)
    {
        app.Click(app.ReadDump().Nodes.First(n => n.Path.Contains("chooseStudyCoursePanel") && n.Name == "returnBtn"));
        app.WaitForPanel(Room);
    }

    /// <summary>
    /// Class covers arrive from the service after their cards are shown, each switched off until it
    /// has come: waits until every cover on the screen is drawn, so no screenshot shows an empty frame.
    /// </summary>
    private static void WaitForCovers(AppWindowProcess app, string screen)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (ScreenChecks.ReadNodes(app).Where(n => n.Name == "myImage" && n.GraphicOff).ToList() is { Count: > 0 } loading)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"{screen}: covers not drawn: " + string.Join(", ", loading.Select(n => n.Path)));
            app.WaitFrames(1);
        }
    }

    /// <summary>The update screen an outdated app opens with (run against a service that expects another version).</summary>
    public static void LookAtUpdate(AppWindowProcess app)
    {
        app.WaitForPanel("changeVersionPanel");
        app.Find("changeVersionPanel", "versionText");
        // Brings a smaller window to the screen's corner, as the walk's first click does.
        app.FocusWindow();
        app.Screenshot("00-update");
        ScreenChecks.AssertLaidOut(app, "update");
    }

    /// <summary>The 4 x 4 sudoku solved: the leave question on the way, the verdict, the results with their stars, back to the list.</summary>
    private static void PlayToResults(AppWindowProcess app, Action<string> look)
    {
        // Escape asks before leaving; 继续 keeps the lesson.
        app.FocusWindow();
        app.Key("Escape");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "continueBtn") && d.Nodes.Any(n => n.Name == "leaveBtn"), "the leave question");
        look("leave-question");
        ClickAny(app, "continueBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "continueBtn"), "the question closed");

        var grid = SudokuLessonTests.ReadGrid(app);
        var solution = SudokuLessonTests.Solve4x4(grid);
        foreach (var a in Enumerable.Range(0, 16).Where(a => grid[a] == 0))
            LessonSteps.Write(app, a, solution[a].ToString(CultureInfo.InvariantCulture));
        LessonSteps.Submit(app, "submitBtn", LessonSteps.Right);
        look("verdict");
        app.Click(Lesson, "nextQuestionBtn");
        app.WaitForPanel("questionOverPanel");
        // Right first time: three stars, popping up one after another; the picture is still between two pops.
        var gold = Lanqi.App.Shell.Style.StarArt.Earned.ToHex();
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "praiseText" && n.Text?.Length > 0) && d.Nodes.Any(n => n.Name == "againBtn")
                         && d.Nodes.Count(n => n.Path.Contains("/resultStars/") && n.Color == gold) == 3, "the results with three stars");
        look("results");
        app.Click("questionOverPanel", "returnBtn");
    }

    /// <summary>The 9 x 9 board lies inside the window; in a 4:3 window its cells are 64 px or more.</summary>
    private static void AssertSudokuCells(AppWindowProcess app)
    {
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "numBox_40"), "the 9 x 9 board");
        var window = dump.Nodes.First(n => n.Path == "Canvas");
        var cell = dump.Nodes.First(n => n.Name == "numBox_40");
        var board = dump.Nodes.First(n => n.Name == "gridBack");
        Assert.True(board.X >= 0 && board.Y >= 0 && board.X + board.W <= window.W && board.Y + board.H <= window.H, $"the board {board} is off the window");
        if (window.W >= 1024 && Math.Abs(window.W * 3 - window.H * 4) <= 8) Assert.True(cell.W >= 64 && cell.H >= 64, $"a 9 x 9 cell is {cell.W} x {cell.H} px at {window.W} x {window.H}");
    }

    /// <summary>The lesson's 返回 that takes clicks now (the band's, or the one of a panel holding the window).</summary>
    private static AppWindowProcess.Element ReturnKey(AppWindowProcess app) =>
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "returnBtn" && n.Path.Contains(Lesson) && n.Interactable), "the lesson's 返回")
            .Nodes.Last(n => n.Name == "returnBtn" && n.Path.Contains(Lesson) && n.Interactable);

    /// <summary>Clicks the key named <paramref name="name"/> that takes clicks now, wherever it lies (a dialog's own key).</summary>
    private static void ClickAny(AppWindowProcess app, string name) =>
        app.Click(app.WaitFor(d => d.Nodes.Any(n => n.Name == name && n.Interactable), "the key " + name)
            .Nodes.Last(n => n.Name == name && n.Interactable));
}
