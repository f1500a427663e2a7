using System.Diagnostics;

namespace Lanqi.Bench.Startup;

/// <summary>
/// Start-up time of the app to its login panel (bundled service included) against an empty MonoGame
/// window, both as fresh processes in the same run, alternating. Each sample is the wall time from
/// process start to the line the process prints when its screen is up. The app runs cold (empty
/// data folder: the service creates and seeds its database) and warm (the data folder of an
/// earlier run). <c>--app DLL</c> measures another build of the app (for example the ReadyToRun
/// build that run.sh makes). Needs a display (xvfb-run on a headless machine).
/// </summary>
public static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        var runs = 5;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n)) runs = Math.Max(1, n);

        var benchDll = typeof(StartupBenchmark).Assembly.Location;
        var appDll = Path.Combine(Path.GetDirectoryName(benchDll)!, "Lanqi.App.dll");
        var appAt = Array.IndexOf(args, "--app");
        if (appAt >= 0 && appAt + 1 < args.Length) appDll = Path.GetFullPath(args[appAt + 1]);
        Console.WriteLine($"app: {appDll}");
        var warmDir = NewDir();
        Measure("warm-up", appDll, [], warmDir, "first panel: loginPanel"); // the database of the warm runs

        var empty = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            empty.Add(Measure("empty window", benchDll, ["empty-window"], NewDir(), "first frame drawn"));
            var coldDir = NewDir();
            cold.Add(Measure("app, cold", appDll, [], coldDir, "first panel: loginPanel"));
            TryDelete(coldDir);
            warm.Add(Measure("app, warm", appDll, [], warmDir, "first panel: loginPanel"));
        }
        TryDelete(warmDir);

        Console.WriteLine();
        Console.WriteLine($"start-up to first screen, median of {runs} runs (ms):");
        var e = Median(empty);
        Console.WriteLine($"  empty MonoGame window      {e,8:0}");
        Console.WriteLine($"  app to login panel, warm   {Median(warm),8:0}   ratio {Median(warm) / e:0.00}");
        Console.WriteLine($"  app to login panel, cold   {Median(cold),8:0}   ratio {Median(cold) / e:0.00}");
        return 0;
    }

    private static double Measure(string what, string dll, string[] args, string dataDir, string readyLine)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LANQI_DATA_DIR"] = dataDir;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource<double>();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains(readyLine) == true) ready.TrySetResult(sw.Elapsed.TotalMilliseconds); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var finished = ready.Task.Wait(TimeSpan.FromSeconds(60));
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit(10000);
        if (!finished) throw new TimeoutException($"{what}: no '{readyLine}' within 60 s");
        Console.WriteLine($"{what,-14} {ready.Task.Result,8:0} ms");
        return ready.Task.Result;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "lanqi-startup-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
