namespace Lanqi.Bench.Cpu;

/// <summary>
/// CPU time of the real app on still screens against an empty MonoGame window with MonoGame's default
/// settings (fixed 60 Hz step) that clears its screen, both as processes under the same X server.
/// Each figure is the process's CPU seconds per wall second over a fixed interval, taken once the
/// screen is up and has settled: the login panel, the study room (logged in), and the 4 x 4 sudoku
/// lesson "数独入门" with its timer running. The baseline is measured
/// before and after the app, and the figures are compared with the mean of the two. Both windows are
/// given the keyboard focus (a user's window has it; MonoGame's default loop sleeps while it has not).
/// </summary>
public static class CpuBenchmark
{
    public const string LoginReady = "first panel: loginPanel";

    public static int Run(string[] args)
    {
        var seconds = FrameTiming.IntArg(args, "--seconds", 10);
        var settle = FrameTiming.IntArg(args, "--settle", 3);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }
        var benchDll = typeof(CpuBenchmark).Assembly.Location;
        var appDll = Path.Combine(Path.GetDirectoryName(benchDll)!, "Lanqi.App.dll");

        var before = Baseline(benchDll, seconds, settle);
        Console.WriteLine($"baseline (empty default MonoGame window), first:  {before:F3} cores");

        double login, room, sudoku;
        var data = NewDir();
        // The dump's rects are in window pixels and xdotool moves in screen pixels: a window of the
        // screen's size opens at its top-left corner, so the two agree (left to itself the window
        // would take 90 % of the screen, centred).
        string[] appArgs = ["--ui-dump", Path.Combine(data, "ui.json"), "--window-width", "1600", "--window-height", "900"];
        using (var app = new WatchedProcess(appDll, appArgs, data) { DumpFile = Path.Combine(data, "ui.json") })
        {
            app.WaitForLine(LoginReady);
            app.Find("loginPanel", "loginBtn");
            login = Settled(app, seconds, settle);
            Console.WriteLine($"app, login panel:                                 {login:F3} cores");

            LogIn(app);
            room = Settled(app, seconds, settle);
            Console.WriteLine($"app, study room:                                  {room:F3} cores");

            OpenSudoku(app);
            sudoku = Settled(app, seconds, settle);
            Console.WriteLine($"app, sudoku lesson with its timer running:        {sudoku:F3} cores");
        }

        var after = Baseline(benchDll, seconds, settle);
        Console.WriteLine($"baseline (empty default MonoGame window), second: {after:F3} cores");
        var b = (before + after) / 2;
        Console.WriteLine();
        Console.WriteLine($"CPU seconds per wall second over {seconds} s, after {settle} s to settle; baseline = mean of both baseline runs ({b:F3})");
        Console.WriteLine($"  login panel   {login,7:F3}   {login / b,5:F2}x baseline (target <= 0.25x)");
        Console.WriteLine($"  study room    {room,7:F3}   {room / b,5:F2}x baseline (target <= 0.25x)");
        Console.WriteLine($"  sudoku, timer {sudoku,7:F3}   {sudoku / b,5:F2}x baseline (target <= 0.5x)");
        return 0;
    }

    private static double Baseline(string benchDll, int seconds, int settle)
    {
        var dir = NewDir();
        using var p = new WatchedProcess(benchDll, ["default-window"], dir);
        p.WaitForLine("first frame drawn");
        var cores = Settled(p, seconds, settle);
        if (!p.Output.Contains("window active")) Console.WriteLine("  (the baseline window never became active: its loop slept as an inactive window)");
        return cores;
    }

    /// <summary>Focuses the window, parks the pointer, lets the screen settle, then measures.</summary>
    private static double Settled(WatchedProcess p, int seconds, int settle)
    {
        WatchedProcess.FocusPid(p.Id);
        WatchedProcess.ParkPointer();
        Thread.Sleep(TimeSpan.FromSeconds(settle));
        return p.MeasureCores(seconds);
    }

    /// <summary>Logs in with the demo account that has been assessed already, so the study room opens directly.</summary>
    private static void LogIn(WatchedProcess app)
    {
        app.Click("loginPanel", "userInput");
        WatchedProcess.Type("13800138001");
        app.Click("loginPanel", "passwordInput");
        WatchedProcess.Type("lanqi123");
        app.Click("loginPanel", "privateTextToggle");
        app.Click("chooseAgreementPanel", "agreeBtn");
        app.Click("loginPanel", "loginBtn");
        app.WaitForDump(d => d.Any(n => n.Path == "Canvas/gameRoomPanel"), "the study room");
        app.WaitForDump(d => d.Any(n => n.Name == "myCourseNameLevelText" && n.Text?.Contains("注意力启蒙班") == true), "the class cards");
    }

    /// <summary>The class card, the lesson "数独入门" in its list, and the start key: the board is up and its timer runs.</summary>
    private static void OpenSudoku(WatchedProcess app)
    {
        var dump = app.ReadDump();
        var title = dump.FindIndex(n => n.Name == "myCourseNameLevelText" && n.Text!.Contains("注意力启蒙班"));
        WatchedProcess.Click(dump.Skip(title).First(n => n.Name == "intoCourseBtn"));
        dump = app.WaitForDump(d => LessonRow(d, "数独入门") != null, "the lesson row");
        WatchedProcess.Click(LessonRow(dump, "数独入门")!);
        app.Click("courseQuestionManagerPanel", "startBtn");
        app.WaitForDump(d => d.Any(n => n.Path.EndsWith("/numBox_0/numText", StringComparison.Ordinal)), "the sudoku board");
    }

    private static WatchedProcess.Element? LessonRow(List<WatchedProcess.Element> dump, string lesson)
    {
        var name = dump.FindIndex(n => n.Name == "myCourseNameText" && n.Text?.Contains(lesson) == true);
        return name < 0 ? null : dump.Take(name).Last(n => n.Name == "myBtn");
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "lanqi-cpu-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
