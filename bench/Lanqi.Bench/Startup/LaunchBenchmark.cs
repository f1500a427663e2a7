namespace Lanqi.Bench.Startup;

/// <summary>
/// What `bash run.sh` costs from the command to the first presented frame of the login panel,
/// against the published app started by itself (`dotnet artifacts/app/Lanqi.App.dll`), alternating
/// in one run with the same warm data folder. The first and the last sample are `run.sh --rebuild`
/// (the last one a publish with nothing to compile, what every launch cost while run.sh published
/// each time); the others are plain launches, which find the build stamp current and publish nothing. Runs in the checkout
/// that holds run.sh (found upwards from the working folder, or <c>--repo DIR</c>); needs a display.
/// </summary>
public static class LaunchBenchmark
{
    public static int Run(string[] args)
    {
        var runs = 5;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n)) runs = Math.Max(1, n);
        var repoAt = Array.IndexOf(args, "--repo");
        var repo = repoAt >= 0 && repoAt + 1 < args.Length ? Path.GetFullPath(args[repoAt + 1]) : FindRepo(Environment.CurrentDirectory);
        if (repo == null || !File.Exists(Path.Combine(repo, "run.sh")))
        {
            Console.Error.WriteLine("launch: no run.sh found upwards from here; pass --repo DIR");
            return 2;
        }
        var runSh = Path.Combine(repo, "run.sh");
        var appDll = Path.Combine(repo, "artifacts", "app", "Lanqi.App.dll");
        var ready = StartupBenchmark.AppReady;
        var data = StartupBenchmark.NewDir();
        var publishTimeout = TimeSpan.FromMinutes(5);

        var rebuild = StartupBenchmark.MeasureProcess("run.sh --rebuild", "bash", [runSh, "--rebuild"], data, ready, publishTimeout);
        var app = new List<double>();
        var launch = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            app.Add(StartupBenchmark.MeasureProcess("app alone", "dotnet", [appDll], data, ready, TimeSpan.FromSeconds(60)));
            launch.Add(StartupBenchmark.MeasureProcess("run.sh", "bash", [runSh], data, ready, publishTimeout));
        }
        // Once more now that everything is compiled: what each launch cost while run.sh always published.
        var republish = StartupBenchmark.MeasureProcess("run.sh --rebuild", "bash", [runSh, "--rebuild"], data, ready, publishTimeout);
        StartupBenchmark.TryDelete(data);

        var a = StartupBenchmark.Median(app);
        Console.WriteLine();
        Console.WriteLine($"command to the first presented frame of the login panel, median of {runs} runs (ms):");
        Console.WriteLine($"  the published app alone          {a,8:0}");
        Console.WriteLine($"  bash run.sh (build stamp current) {StartupBenchmark.Median(launch),7:0}   ratio {StartupBenchmark.Median(launch) / a:0.00}");
        Console.WriteLine($"  bash run.sh --rebuild, first      {rebuild,7:0}   ratio {rebuild / a:0.00}   (compiles what changed since the last publish; all of it on a first launch)");
        Console.WriteLine($"  bash run.sh --rebuild, again      {republish,7:0}   ratio {republish / a:0.00}   (a publish with nothing to compile)");
        return 0;
    }

    private static string? FindRepo(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "run.sh")) && File.Exists(Path.Combine(d.FullName, "Lanqi.slnx"))) return d.FullName;
        return null;
    }
}
