using System.Diagnostics;

namespace Lanqi.Bench.Startup;

/// <summary>
/// Start-up time of the app to its login panel (bundled service included) against an empty MonoGame
/// window, both as fresh processes in the same run, alternating. Each sample is the wall time from
/// process start to the line the process prints once it presented the frame that shows its screen
/// (the app: the first frame with the login panel; the empty window: during its second frame,
/// after the first was presented). The app runs cold (empty
/// data folder: the service creates and seeds its database) and warm (the data folder of an
/// earlier run). <c>--app DLL</c> measures another build of the app (for example the ReadyToRun
/// build that run.sh makes); <c>--before DLL</c> measures a second build beside it, sample for
/// sample, alternating. Needs a display (xvfb-run on a headless machine).
/// </summary>
public static class StartupBenchmark
{
    /// <summary>The app's line after it presented the first frame that shows the login panel.</summary>
    internal const string AppReady = Lanqi.App.Shell.FirstPanelShown.LinePrefix + "loginPanel";

    /// <summary>The app's line when the version gate pushes the panel, a draw before it is seen (what earlier figures counted to).</summary>
    private const string AppPushed = "first panel: loginPanel";

    public static int Run(string[] args)
    {
        var runs = 5;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n)) runs = Math.Max(1, n);

        var benchDll = typeof(StartupBenchmark).Assembly.Location;
        var appDll = Path.Combine(Path.GetDirectoryName(benchDll)!, "Lanqi.App.dll");
        var appAt = Array.IndexOf(args, "--app");
        if (appAt >= 0 && appAt + 1 < args.Length) appDll = Path.GetFullPath(args[appAt + 1]);
        // Another build measured in the same run, each of its samples next to the app's, so that the
        // machine's load moves both alike (a "before" build against the app as it is now).
        var apps = new List<AppUnderTest>();
        var beforeAt = Array.IndexOf(args, "--before");
        if (beforeAt >= 0 && beforeAt + 1 < args.Length) apps.Add(new AppUnderTest("before", Path.GetFullPath(args[beforeAt + 1])));
        apps.Add(new AppUnderTest(apps.Count > 0 ? "after" : "app", appDll));
        foreach (var app in apps)
        {
            Console.WriteLine($"{app.Name}: {app.Dll}");
            Measure($"{app.Name}, warm-up", app.Dll, [], app.WarmDir, AppReady); // the database of the warm runs
        }

        var empty = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            empty.Add(Measure("empty window", benchDll, ["empty-window"], NewDir(), "first frame drawn"));
            foreach (var app in apps)
            {
                var coldDir = NewDir();
                app.Cold.Add(Measure($"{app.Name}, cold", app.Dll, [], coldDir, AppReady, AppPushed, app.ColdPushed));
                TryDelete(coldDir);
            }
            foreach (var app in apps)
                app.Warm.Add(Measure($"{app.Name}, warm", app.Dll, [], app.WarmDir, AppReady, AppPushed, app.WarmPushed));
        }
        foreach (var app in apps) TryDelete(app.WarmDir);

        Console.WriteLine();
        Console.WriteLine($"start-up to first screen, median of {runs} runs (ms):");
        var e = Median(empty);
        Console.WriteLine($"  empty MonoGame window      {e,8:0}");
        foreach (var app in apps)
        {
            var who = apps.Count > 1 ? app.Name + ", " : "";
            Console.WriteLine($"  {who}app to login panel, warm   {Median(app.Warm),8:0}   ratio {Median(app.Warm) / e:0.00}");
            Console.WriteLine($"  {who}app to login panel, cold   {Median(app.Cold),8:0}   ratio {Median(app.Cold) / e:0.00}");
            Console.WriteLine("  (to the frame presented with the panel; the line logged when it is pushed, a draw earlier:");
            Console.WriteLine($"   warm {Median(app.WarmPushed),6:0} ms, ratio {Median(app.WarmPushed) / e:0.00}; cold {Median(app.ColdPushed),6:0} ms, ratio {Median(app.ColdPushed) / e:0.00})");
        }
        return 0;
    }

    private sealed class AppUnderTest(string name, string dll)
    {
        public string Name { get; } = name;
        public string Dll { get; } = dll;
        public string WarmDir { get; } = NewDir();
        public List<double> Cold { get; } = new();
        public List<double> Warm { get; } = new();
        public List<double> ColdPushed { get; } = new();
        public List<double> WarmPushed { get; } = new();
    }

    private static double Measure(string what, string dll, string[] args, string dataDir, string readyLine,
        string? earlierLine = null, List<double>? earlier = null) =>
        MeasureProcess(what, "dotnet", [dll, .. args], dataDir, readyLine, TimeSpan.FromSeconds(60), earlierLine, earlier);

    /// <summary>Wall time from starting <paramref name="exe"/> to its <paramref name="readyLine"/> on standard output; the process is then killed.</summary>
    internal static double MeasureProcess(string what, string exe, string[] args, string dataDir, string readyLine, TimeSpan timeout,
        string? earlierLine = null, List<double>? earlier = null)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LANQI_DATA_DIR"] = dataDir;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource<double>();
        double? earlierAt = null;
        p.OutputDataReceived += (_, e) =>
        {
            if (earlierLine != null && earlierAt == null && e.Data?.Contains(earlierLine) == true) earlierAt = sw.Elapsed.TotalMilliseconds;
            if (e.Data?.Contains(readyLine) == true) ready.TrySetResult(sw.Elapsed.TotalMilliseconds);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var finished = ready.Task.Wait(timeout);
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit(10000);
        if (!finished) throw new TimeoutException($"{what}: no '{readyLine}' within {timeout.TotalSeconds:0} s");
        if (earlier != null && earlierAt is { } at) earlier.Add(at);
        Console.WriteLine($"{what,-14} {ready.Task.Result,8:0} ms{(earlierAt is { } pushedAt ? $"  (pushed at {pushedAt:0} ms)" : "")}");
        return ready.Task.Result;
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    internal static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "lanqi-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    internal static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
