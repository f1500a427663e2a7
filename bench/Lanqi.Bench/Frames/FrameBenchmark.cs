using static Lanqi.Bench.FrameTiming;
using System.Diagnostics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Frames;

/// <summary>
/// Frame cost of the busy screen against an empty MonoGame frame in a window of the same size, and
/// the managed bytes a steady-state frame allocates. Both windows run frames by hand with vsync and
/// the fixed time step off, so each figure is the real cost of one frame (events, update, draw,
/// present). The two kinds alternate over several rounds and the median frame is reported, so a
/// burst of load from elsewhere on the machine does not decide the ratio.
/// </summary>
public static class FrameBenchmark
{
    public const int Width = 1600, Height = 900;

    public static int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 400);
        var warmup = IntArg(args, "--warmup", 60);
        var rounds = IntArg(args, "--rounds", 3);
        var allocFrames = IntArg(args, "--alloc-frames", 300);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }

        var empty = new List<double>();
        var busy = new List<double>();
        long bytesPerFrame = -1;
        int drawCalls = 0;
        double updateMs = 0, drawMs = 0;
        for (var round = 0; round < rounds; round++)
        {
            using (var game = new EmptyFrameGame(Width, Height, EmptyFrameGame.DefaultDepthRequested(args)))
            {
                var loop = new ManualFrameLoop(game);
                empty.AddRange(TimeFrames(loop.Step, warmup, frames));
            }

            var stage = new Stage(Width, Height);
            BusyScreen.Build(stage);
            using var window = new DesktopWindow(stage, "Lanqi busy frame", Width, Height) { AlwaysRedraw = true };
            busy.AddRange(TimeFrames(() => window.RunFrames(1), warmup, frames));
            if (round == 0) bytesPerFrame = AllocatedPerFrame(() => window.RunFrames(1), allocFrames);
            drawCalls = window.Renderer.LastDrawCalls;
            updateMs = window.LastUpdateMilliseconds;
            drawMs = window.LastDrawMilliseconds;
        }

        var emptyMs = Median(empty);
        var busyMs = Median(busy);
        Console.WriteLine($"window {Width}x{Height}; {rounds} rounds of {frames} frames per kind after {warmup} warm-up frames; medians");
        Console.WriteLine($"empty frame (clear + present, {(EmptyFrameGame.DefaultDepthRequested(args) ? "default depth buffer" : "window settings")}): {emptyMs:F3} ms");
        Console.WriteLine($"busy frame ({BusyScreen.GridSize}x{BusyScreen.GridSize} cells with buttons, {BusyScreen.ListRows}-row list): {busyMs:F3} ms, " +
                          $"{drawCalls} draw calls (last frame: stage {updateMs:F3} ms, tree walk and draw calls {drawMs:F3} ms)");
        Console.WriteLine($"busy / empty: {busyMs / emptyMs:F2}x (target <= 2x)");
        Console.WriteLine($"managed bytes per steady frame: {bytesPerFrame} over {allocFrames} frames (target 0)");
        return 0;
    }

    private static long AllocatedPerFrame(Action frame, int frames)
    {
        for (var i = 0; i < 30; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
