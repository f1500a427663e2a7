using static Lanqi.Bench.FrameTiming;
using System.Diagnostics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Frames;

/// <summary>
/// Frame cost of the busy screen against an empty MonoGame frame in a window of the same size, and
/// the managed bytes a steady-state frame allocates. Both windows run frames by hand with vsync and
/// the fixed time step off, so each figure is the real cost of one frame (events, update, draw,
/// present). The busy screen is timed three ways: a full redraw forced every frame (every graphic
/// from the tree, no cached layer), a redraw forced every frame with nothing changed (cached layers
/// in use), the window's own way, which draws nothing when nothing changed, and the window's own
/// way in frames where a few labels change (3, and 14) beside the steady rest, as a timer and a
/// score change while a screen is otherwise still: that frame is compared with the forced frame
/// with nothing changed (target at most 1.3x). The kinds alternate
/// over several rounds and the median frame is reported, so a burst of load from elsewhere on the
/// machine does not decide the ratio.
/// </summary>
public static class FrameBenchmark
{
    public const int Width = 1600, Height = 900;

    public static int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 200);
        var warmup = IntArg(args, "--warmup", 40);
        var rounds = IntArg(args, "--rounds", 9);
        var allocFrames = IntArg(args, "--alloc-frames", 300);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }

        var empty = new List<double>();
        var full = new List<double>();
        var cached = new List<double>();
        var still = new List<double>();
        var few = new List<double>();
        var many = new List<double>();
        var fewRatios = new List<double>();
        var manyRatios = new List<double>();
        List<double> emptyCpu = new(), fullCpu = new(), cachedCpu = new(), stillCpu = new();
        long fullBytes = -1, cachedBytes = -1, stillBytes = -1;
        int fullCalls = 0, cachedCalls = 0;
        double updateMs = 0, drawMs = 0;
        long fewPatched = 0, fewRendered = 0;
        // Each round's own ratios (its medians against its own empty frame), for their range.
        List<double> emptyRounds = new(), fullRatios = new(), cachedRatios = new(), fullCpuRatios = new(), cachedCpuRatios = new();
        for (var round = 0; round < rounds; round++)
        {
            double[] emptyTimes;
            using (var game = new EmptyFrameGame(Width, Height, EmptyFrameGame.DefaultDepthRequested(args)))
            {
                var loop = new ManualFrameLoop(game);
                emptyTimes = TimeFrames(loop.Step, warmup, frames, emptyCpu);
                empty.AddRange(emptyTimes);
            }

            var stage = new Stage(Width, Height);
            var screen = BusyScreen.Build(stage);
            using var window = new DesktopWindow(stage, "Lanqi busy frame", Width, Height) { AlwaysRedraw = true };
            window.RunFrames(1);
            window.Renderer.Layers.Enabled = false;
            var fullTimes = TimeFrames(() => window.RunFrames(1), warmup, frames, fullCpu);
            full.AddRange(fullTimes);
            fullCalls = window.Renderer.LastDrawCalls;
            updateMs = window.LastUpdateMilliseconds;
            drawMs = window.LastDrawMilliseconds;
            if (round == 0) fullBytes = AllocatedPerFrame(() => window.RunFrames(1), allocFrames);

            window.Renderer.Layers.Enabled = true;
            var cachedTimes = TimeFrames(() => window.RunFrames(1), warmup, frames, cachedCpu);
            cached.AddRange(cachedTimes);
            var emptyMedian = Median([.. emptyTimes]);
            emptyRounds.Add(emptyMedian);
            fullRatios.Add(Median([.. fullTimes]) / emptyMedian);
            cachedRatios.Add(Median([.. cachedTimes]) / emptyMedian);
            fullCpuRatios.Add(fullCpu[^1] / emptyCpu[^1]);
            cachedCpuRatios.Add(cachedCpu[^1] / emptyCpu[^1]);
            cachedCalls = window.Renderer.LastDrawCalls;
            if (round == 0) cachedBytes = AllocatedPerFrame(() => window.RunFrames(1), allocFrames);

            window.AlwaysRedraw = false;
            var drawnBefore = window.FramesDrawn;
            still.AddRange(TimeFrames(() => window.RunFrames(1), warmup, frames, stillCpu));
            if (round == 0) stillBytes = AllocatedPerFrame(() => window.RunFrames(1), allocFrames);
            if (window.FramesDrawn != drawnBefore) Console.WriteLine($"note: {window.FramesDrawn - drawnBefore} frames drew while nothing changed");

            // A few labels change every frame beside the steady rest (new texts each time, as a clock's).
            var labels = BusyScreen.CellLabels(screen, 14);
            var tick = 0;
            void Change(int count)
            {
                tick++;
                for (var i = 0; i < count; i++) labels[i].Text = $"{tick / 60 % 60:00}:{tick % 60:00} 第{i + 1}";
                window.RunFrames(1);
            }
            var layers = window.Renderer.Layers;
            var (patched0, rendered0) = (layers.TotalPatched, layers.TotalRendered);
            var fewTimes = TimeFrames(() => Change(3), warmup, frames);
            (fewPatched, fewRendered) = (layers.TotalPatched - patched0, layers.TotalRendered - rendered0);
            few.AddRange(fewTimes);
            fewRatios.Add(Median([.. fewTimes]) / Median([.. cachedTimes]));
            var manyTimes = TimeFrames(() => Change(14), warmup, frames);
            many.AddRange(manyTimes);
            manyRatios.Add(Median([.. manyTimes]) / Median([.. cachedTimes]));
        }

        var e = Median(empty);
        var f = Median(full);
        var c = Median(cached);
        var st = Median(still);
        var fw = Median(few);
        var mn = Median(many);
        Console.WriteLine($"window {Width}x{Height}; {rounds} rounds of {frames} frames per kind after {warmup} warm-up frames; medians");
        Console.WriteLine($"empty frame (clear + present, {(EmptyFrameGame.DefaultDepthRequested(args) ? "default depth buffer" : "window settings")}): {e:F3} ms");
        Console.WriteLine($"busy screen ({BusyScreen.GridSize}x{BusyScreen.GridSize} cells with pictures and buttons, {BusyScreen.ListRows}-row list):");
        Console.WriteLine($"  full redraw, forced:                {f:F3} ms  {f / e:F2}x empty (target <= 1.5x); {fullCalls} draw calls " +
                          $"(last frame: stage {updateMs:F3} ms, tree walk and draw calls {drawMs:F3} ms)");
        Console.WriteLine($"  nothing changed, redraw forced:     {c:F3} ms  {c / e:F2}x empty; {cachedCalls} draw calls (cached layers copied)");
        Console.WriteLine($"  nothing changed, drawn on change:   {st:F3} ms  {st / e:F2}x empty (target <= 1.1x); nothing drawn or presented");
        Console.WriteLine($"  3 labels change, drawn on change:   {fw:F3} ms  {fw / e:F2}x empty, {fw / c:F2}x the forced frame with nothing changed (target <= 1.3x; rounds {Range(fewRatios)})");
        Console.WriteLine($"    layers in those frames: {fewPatched} redrawn where parts changed, {fewRendered} redrawn whole (last round, {warmup + frames} frames)");
        Console.WriteLine($"  14 labels change, drawn on change:  {mn:F3} ms  {mn / e:F2}x empty, {mn / c:F2}x the forced frame with nothing changed (rounds {Range(manyRatios)})");
        var ec = Median(emptyCpu);
        Console.WriteLine($"process CPU time per frame (all threads; medians of the rounds): empty {ec:F3} ms; busy full redraw {Median(fullCpu):F3} ms " +
                          $"({Median(fullCpu) / ec:F2}x), forced with layers {Median(cachedCpu):F3} ms ({Median(cachedCpu) / ec:F2}x), " +
                          $"on change {Median(stillCpu):F3} ms ({Median(stillCpu) / ec:F2}x)");
        Console.WriteLine($"ratios of the single rounds (each against its own empty frame): full redraw {Range(fullRatios)} (CPU {Range(fullCpuRatios)}), " +
                          $"forced with layers {Range(cachedRatios)} (CPU {Range(cachedCpuRatios)}); empty frame per round {Range(emptyRounds)} ms, " +
                          $"CPU {Range(emptyCpu)} ms");
        Console.WriteLine($"managed bytes per steady frame: full {fullBytes}, forced with layers {cachedBytes}, on change {stillBytes}, over {allocFrames} frames each (target 0)");
        return 0;
    }

    private static string Range(List<double> values) => values.Count == 0 ? "-" : $"{values.Min():F2}-{values.Max():F2}";

    private static long AllocatedPerFrame(Action frame, int frames)
    {
        for (var i = 0; i < 30; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
