using Lanqi.Bench.Cpu;
using Lanqi.Bench.Frames;
using Lanqi.Bench.Latency;
using Lanqi.Bench.Reports;
using Lanqi.Bench.Session;
using Lanqi.Bench.Startup;

namespace Lanqi.Bench;

/// <summary>
/// Benchmarks, one subcommand each:
///   frames [--frames N] [--warmup N]   frame cost of a busy screen against an empty frame, and bytes allocated per frame
///   demo-screenshot PATH              draws the demo screen and saves it as PNG
///   screens DIR                       saves the benchmarked screens and the demo screen as PNG files
///   demo-window [SECONDS [PATH]]      the demo screen in the window's own loop (closes itself after SECONDS)
///   startup [--runs N] [--app DLL] [--before DLL]  start-up time of the app to its login panel against an empty MonoGame window
///   session [--frames N] [--rounds N] 9 x 9 sudoku screen and results panel against an empty frame; bytes per timer frame
///   launch [--runs N] [--repo DIR]    `bash run.sh` to the login panel's first frame against the published app alone
///   memory [--lessons N] [--only IDS] [--no-pause] resident memory, managed heap and live textures over N lessons of the demo class
///   cpu [--seconds N] [--settle N]    CPU time of the app on still screens against an empty default MonoGame window
///   latency [--presses N]             press and key latency in the paced window loop, in frames
///   report-pdf [--records N] [--runs N]  an exported report of N lessons (1 000) by both PDF writers: time, size, text read back
///   empty-window                      (used by startup) a bare MonoGame window that reports its first frame
///   default-window                    (used by cpu) an empty MonoGame window with default settings, until killed
/// Window benchmarks need a display (run under xvfb-run on a headless machine).
/// </summary>
public static class BenchProgram
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "frames";
        var rest = args.Skip(1).ToArray();
        switch (command)
        {
            case "frames":
                return FrameBenchmark.Run(rest);
            case "demo-screenshot":
                return DemoScreenshot.Run(rest);
            case "screens":
                return ScreenShots.Run(rest);
            case "demo-window":
                return DemoScreenshot.RunWindow(rest);
            case "startup":
                return StartupBenchmark.Run(rest);
            case "launch":
                return LaunchBenchmark.Run(rest);
            case "memory":
                return Memory.MemoryBenchmark.Run(rest);
            case "session":
                return SessionBenchmark.Run(rest);
            case "cpu":
                return CpuBenchmark.Run(rest);
            case "latency":
                return LatencyBenchmark.Run(rest);
            case "report-pdf":
                return ReportPdfBenchmark.Run(rest);
            case "default-window":
                return DefaultEmptyWindow.Run(rest);
            case "empty-window":
                return EmptyWindow.RunOnce();
            default:
                Console.Error.WriteLine($"unknown benchmark '{command}'; known: frames, demo-screenshot, screens, demo-window, startup, launch, memory, session, cpu, latency, report-pdf, empty-window, default-window");
                return 2;
        }
    }
}
