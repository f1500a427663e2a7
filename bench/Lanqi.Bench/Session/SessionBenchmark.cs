/*
 * Times frames in alternating rounds and prints medians, ratios to the empty frame and allocation
 * figures. Each round times a bare MonoGame window first, then one DesktopWindow that goes through
 * the sudoku and the results panel. TimeFrames returns the frame times and also fills the CPU list
 * it is given; these lists grow over the rounds and are reduced to medians only at the end. The
 * screens must come in this order, because the results panel is reached by answering the sudoku
 * through the driver that SudokuNine returned. After the rounds, a stage without a window is
 * stepped by hand to count its allocations on their own.
 */
using static Lanqi.Bench.FrameTiming;
using System.Diagnostics;
using Lanqi.Bench.Frames;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Session;

/// <summary>
/// Frame cost of the 9 x 9 sudoku screen and of the results panel against an empty MonoGame frame
/// in the same run (rounds alternate, medians compared), and the managed bytes frames allocate while
/// the question's timer runs: in the window, and on the stage alone. The sudoku is timed as a full
/// redraw forced every frame (no cached layer), as a forced redraw with cached layers, and as the
/// window draws it on change (its timer's text changes once a second: one drawn frame a second).
/// </summary>
public static class SessionBenchmark
{
    public static int Run(string[] args)
    {
        // Counts are per screen and per round: the defaults give 3 x 400 = 1200 samples behind
        // each median.
        var frames = IntArg(args, "--frames", 400);
        var warmup = IntArg(args, "--warmup", 60);
        var rounds = IntArg(args, "--rounds", 3);
        // Only Linux is checked through DISPLAY; other systems go straight on to opening windows.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }
        const int w = FrameBenchmark.Width, h = FrameBenchmark.Height;
        var empty = new List<double>();
        var sudoku = new List<double>();
        var cached = new List<double>();
        var results = new List<double>();
        List<double> emptyCpu = new(), sudokuCpu = new(), cachedCpu = new(), resultsCpu = new();
        long windowBytes = -1, windowFrames = 0, windowDrawn = 0, stageBytes = -1;
        var seconds = 0.0;
        (double Update, double Draw, int Calls) sudokuSplit = default, resultsSplit = default;
        for (var round = 0; round < rounds; round++)
        {
            // The block disposes the empty game before the DesktopWindow of the same round is
            // created, so the two are never open together.
            using (var game = new EmptyFrameGame(w, h, EmptyFrameGame.DefaultDepthRequested(args)))
            {
                var loop = new ManualFrameLoop(game);
                empty.AddRange(TimeFrames(loop.Step, warmup, frames, emptyCpu));
            }

            var stage = new Stage(w, h, "Canvas");
            using var window = new DesktopWindow(stage, "Lanqi session frame", w, h)
            {
                VSync = false, FixedTimeStep = false, AlwaysRedraw = true, ClearColor = Lanqi.App.Shell.Style.Palette.Background,
            };
            window.RunFrames(2);
            var driver = SessionScreens.SudokuNine(stage);
            // With AlwaysRedraw set, turning the layers off makes each frame a full redraw. The
            // next measurement changes only this switch, so the gap between the two is what the
            // layers save.
            window.Renderer.Layers.Enabled = false;
            sudoku.AddRange(TimeFrames(() => window.RunFrames(1), warmup, frames, sudokuCpu));
            // Overwritten in each round: the printed split is one frame, the last of the last
            // round, and not a median.
            sudokuSplit = (window.LastUpdateMilliseconds, window.LastDrawMilliseconds, window.Renderer.LastDrawCalls);
            window.Renderer.Layers.Enabled = true;
            cached.AddRange(TimeFrames(() => window.RunFrames(1), warmup, frames, cachedCpu));
            // Must be set back to true before the results panel is timed, or its unchanged frames
            // would not be forced to redraw.
            window.AlwaysRedraw = false;
            if (round == 0)
            {
                // Long enough for the time text to change a few times: its rewrite once a second is counted too.
                var drawn = window.FramesDrawn;
                var (bytes, count, span) = Allocated(() => window.RunFrames(1), TimeSpan.FromSeconds(3));
                windowBytes = bytes; windowFrames = count; seconds = span; windowDrawn = window.FramesDrawn - drawn;
            }
            window.AlwaysRedraw = true;
            window.Renderer.Layers.Enabled = false;
            // Submits the answer and leaves the sudoku, so every sudoku measurement of the round
            // has to be done by now.
            SessionScreens.Results(stage, driver);
            results.AddRange(TimeFrames(() => window.RunFrames(1), warmup, frames, resultsCpu));
            resultsSplit = (window.LastUpdateMilliseconds, window.LastDrawMilliseconds, window.Renderer.LastDrawCalls);
        }

        // The stage alone (layout, updates, the timer, tasks): 600 frames of 1/60 s = 10 timer seconds.
        {
            var stage = new Stage(w, h, "Canvas");
            SessionScreens.SudokuNine(stage);
            // Two simulated seconds of warm-up (120 / 60), kept out of the byte count. The timer
            // advances by the step passed in, not by the wall clock.
            for (var i = 0; i < 120; i++) stage.RunFrame(1 / 60f);
            // This counter covers the calling thread only and never falls when the collector frees
            // memory, so the difference is bytes allocated, not bytes kept.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++) stage.RunFrame(1 / 60f);
            stageBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var e = Median(empty);
        var s = Median(sudoku);
        var c = Median(cached);
        var r = Median(results);
        Console.WriteLine($"window {w}x{h}; {rounds} rounds of {frames} frames per screen after {warmup} warm-up frames; medians");
        Console.WriteLine($"empty MonoGame frame:                      {e:F3} ms ({(EmptyFrameGame.DefaultDepthRequested(args) ? "default depth buffer" : "window settings")})");
        Console.WriteLine($"9 x 9 sudoku, full redraw forced:          {s:F3} ms   {s / e:F2}x; last frame: stage {sudokuSplit.Update:F3} ms, " +
                          $"tree walk and draw calls {sudokuSplit.Draw:F3} ms, {sudokuSplit.Calls} draw calls");
        Console.WriteLine($"9 x 9 sudoku, forced, cached layers:       {c:F3} ms   {c / e:F2}x");
        // The mean spreads the whole span over drawn and skipped frames alike: 3.0 s over 60000
        // frames would give 0.0500 ms. The guard avoids dividing by zero when no frame was
        // counted.
        Console.WriteLine($"9 x 9 sudoku, drawn on change:             {windowDrawn} of {windowFrames} unpaced frames drawn in {seconds:F1} s " +
                          $"(timer running), mean frame {(windowFrames > 0 ? seconds * 1000 / windowFrames : 0):F4} ms");
        Console.WriteLine($"results panel, full redraw forced:         {r:F3} ms   {r / e:F2}x; last frame: stage {resultsSplit.Update:F3} ms, " +
                          $"tree walk and draw calls {resultsSplit.Draw:F3} ms, {resultsSplit.Calls} draw calls");
        var ec = Median(emptyCpu);
        Console.WriteLine($"process CPU time per frame (all threads): empty {ec:F3} ms; sudoku full {Median(sudokuCpu):F3} ms ({Median(sudokuCpu) / ec:F2}x), " +
                          $"sudoku forced with layers {Median(cachedCpu):F3} ms ({Median(cachedCpu) / ec:F2}x), results full {Median(resultsCpu):F3} ms ({Median(resultsCpu) / ec:F2}x)");
        Console.WriteLine($"managed bytes, sudoku drawn on change in the window: {windowBytes} over {windowFrames} frames in {seconds:F1} s, " +
                          $"{windowDrawn} of them drawn ({(windowFrames > 0 ? windowBytes / (double)windowFrames : 0):F1} per frame)");
        Console.WriteLine($"managed bytes, sudoku on the stage:  {stageBytes} over 600 frames (10 s of timer, 10 time-text rewrites)");
        return 0;
    }

    private static (long Bytes, long Frames, double Seconds) Allocated(Action frame, TimeSpan span)
    {
        // Frames run before the counter is read, so first-use allocations stay out of the result.
        for (var i = 0; i < 30; i++) frame();
        var sw = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long n = 0;
        // The clock is checked before each frame, so the last one may run past the span; the real
        // elapsed time is returned for that reason.
        while (sw.Elapsed < span) { frame(); n++; }
        return (GC.GetAllocatedBytesForCurrentThread() - before, n, sw.Elapsed.TotalSeconds);
    }
}
