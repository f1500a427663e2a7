using System.Globalization;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The keyboard in the real window, at three window sizes: log in with keys alone (Tab between
/// the fields, Enter asks for the consent, Shift+Tab and Enter agree, Enter logs in), then write
/// sudoku digits with digit keys, move between cells with Tab and Space, delete with Backspace,
/// and see the spoken praise line on the results. Screenshots show the focus ring.
/// </summary>
public sealed class KeyboardWindowTests
{
    private const string Login = "loginPanel", Consent = "chooseAgreementPanel", Panel = LessonWalk.Panel;
    private const string RingPath = "Canvas/keyboardFocus/focusRing";

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Log_in_with_the_keyboard_alone_and_fill_the_sudoku_with_digit_keys(int width, int height) =>
        LessonWalk.WithApp(Path.Combine(LessonWalk.ShotDir("keyboard"), $"{width}x{height}"), Play,
            "--window-width", width.ToString(CultureInfo.InvariantCulture), "--window-height", height.ToString(CultureInfo.InvariantCulture));

    private static void Play(AppWindowProcess app)
    {
        app.WaitForPanel(Login);
        app.FocusWindow();

        app.Key("Tab");
        WaitForRingOn(app, Login, "userInput");
        app.Type("13800138000");
        app.Key("Tab");
        WaitForRingOn(app, Login, "passwordInput");
        app.Type("lanqi123");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "userInput" && n.Text == "13800138000")
                         && d.Nodes.Any(n => n.Name == "passwordInput" && n.Text == "********"), "the typed account");
        app.Screenshot("01-login-password-focused");

        // Not agreed yet: Enter brings the consent dialog, whose last key (agree) Shift+Tab reaches.
        app.Key("Return");
        app.WaitForPanel(Consent);
        app.Key("shift+Tab");
        WaitForRingOn(app, Consent, "agreeBtn");
        app.Screenshot("02-consent-agree-focused");
        app.Key("Return");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, Consent) && d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true),
            "the agreement to be ticked");

        // The keyboard is back in the password field: Enter logs in.
        app.Key("Return");
        app.WaitForPanel("gameRoomPanel");
        app.WaitForPanel("courseRecommendationPanel");
        app.Click("courseRecommendationPanel", "closeBtn");

        LessonWalk.OpenLesson(app, "注意力启蒙班", "数独入门");
        app.Find(Panel, "replayBtn");
        // The replay key is usable once the spoken instruction has arrived.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "replayBtn" && n.Interactable), "the instruction to load");
        TabTo(app, Panel, "startBtn");
        app.Screenshot("03-start-panel");
        app.Key("Return");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn"), "the start panel to close");

        var grid = SudokuLessonTests.ReadGrid(app);
        var solution = SudokuLessonTests.Solve4x4(grid);
        var fillable = Enumerable.Range(0, 16).Where(a => grid[a] == 0).ToList();

        // The first fillable cell is selected: a digit key writes into it.
        var first = fillable[0];
        app.Key(Digit(solution[first] % 4 + 1));
        WaitForCell(app, first, solution[first] % 4 + 1);
        app.Key("BackSpace");
        WaitForCell(app, first, null);
        app.Key(Digit(solution[first]));
        WaitForCell(app, first, solution[first]);

        // Tab to another cell, Space selects it, a digit fills it.
        var second = fillable[1];
        TabTo(app, Panel, "numBox_" + second);
        app.Key("space", Digit(solution[second]));
        WaitForCell(app, second, solution[second]);
        app.Screenshot("04-sudoku-cell-focused");

        foreach (var a in fillable.Skip(2))
        {
            app.Click(Panel, "numBox_" + a);
            app.Key(Digit(solution[a]));
            WaitForCell(app, a, solution[a]);
        }
        app.Click(Panel, "submitBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the verdict");
        app.Click(Panel, "nextQuestionBtn");
        app.WaitForPanel("questionOverPanel");
        var praise = app.Find("questionOverPanel", "praiseText");
        Assert.Equal("太棒了！全部答对，你是专注小明星！", praise.Text);
        app.Screenshot("05-results-praise");
    }

    private static string Digit(int d) => d.ToString(CultureInfo.InvariantCulture);

    private static void WaitForCell(AppWindowProcess app, int cell, int? digit) =>
        app.WaitFor(d => LessonWalk.CellText(d, cell) == (digit?.ToString(CultureInfo.InvariantCulture) ?? ""), $"cell {cell} to show {digit}");

    /// <summary>Tabs until the focus ring surrounds the element (a few rounds at most).</summary>
    private static void TabTo(AppWindowProcess app, string panel, string name)
    {
        var target = app.Find(panel, name);
        for (var i = 0; i < 40; i++)
        {
            var before = app.ReadDump();
            if (RingAround(before, target)) return;
            var was = Ring(before);
            app.Key("Tab");
            // Read on only once the dump shows the ring moved, so a stale dump never makes us overshoot.
            app.WaitFor(d => Ring(d) is { } now && now != was, "the focus ring to move", 5);
        }
        WaitForRingOn(app, panel, name);
    }

    private static void WaitForRingOn(AppWindowProcess app, string panel, string name)
    {
        var target = app.Find(panel, name);
        app.WaitFor(d => RingAround(d, target), $"the focus ring on {name}", 10);
    }

    private static AppWindowProcess.Element? Ring((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.FirstOrDefault(n => n.Path == RingPath);

    /// <summary>The ring is shown and lies just outside the element on every side.</summary>
    private static bool RingAround((string? Top, List<AppWindowProcess.Element> Nodes) dump, AppWindowProcess.Element e)
    {
        var ring = Ring(dump);
        return ring != null && ring.X <= e.X && ring.Y <= e.Y && ring.X + ring.W >= e.X + e.W && ring.Y + ring.H >= e.Y + e.H
               && ring.W - e.W <= 30 && ring.H - e.H <= 30;
    }
}
