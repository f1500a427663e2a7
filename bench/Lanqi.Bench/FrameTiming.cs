using System.Diagnostics;

namespace Lanqi.Bench;

/// <summary>Timing helpers the window benchmarks share.</summary>
internal static class FrameTiming
{
    /// <summary>Runs <paramref name="warmup"/> untimed frames, then times each of <paramref name="frames"/> frames in milliseconds.</summary>
    public static double[] TimeFrames(Action frame, int warmup, int frames) => TimeFrames(frame, warmup, frames, null);

    /// <summary>
    /// As <see cref="TimeFrames(Action, int, int)"/>, also adding the process's CPU time per timed frame
    /// (every thread, the GL driver's too) to <paramref name="cpuMs"/>: less disturbed by other load
    /// on the machine than wall time.
    /// </summary>
    public static double[] TimeFrames(Action frame, int warmup, int frames, List<double>? cpuMs)
    {
        for (var i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        process.Refresh();
        cpuMs?.Add((process.TotalProcessorTime - cpu0).TotalMilliseconds / frames);
        return times;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    /// <summary>The positive whole number after <paramref name="name"/> on the command line, or <paramref name="fallback"/>.</summary>
    public static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
