using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanqi.Bench.Frames;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Latency;

/// <summary>
/// Input latency in the window's own paced loop (as the app runs): from the moment a mouse press or a
/// key press is sent to the X server (XTest, in this process, no helper program in between) to the
/// presenting of the first frame that shows its effect (the demo button's pressed look, the typed
/// character in the demo input). Presses come at random moments of the frame. Reported in
/// milliseconds and in frames of the loop's pace; the target is at most 2 frames. Every press must
/// arrive: a press that is never seen is reported as lost.
/// </summary>
public static class LatencyBenchmark
{
    public static int Run(string[] args)
    {
        var presses = FrameTiming.IntArg(args, "--presses", 40);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }
        var display = X.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) { Console.Error.WriteLine("cannot open the X display"); return 2; }

        var ready = new ManualResetEventSlim();
        var shown = new AutoResetEvent(false);
        DesktopWindow? window = null;
        DemoScreen? demo = null;
        long presentedAt = 0;
        var watching = 0; // 1: the button's pressed look, 2: a new character in the input
        var typedBefore = 0;
        var thread = new Thread(() =>
        {
            var stage = new Stage();
            demo = DemoScreen.Build(stage);
            using var w = new DesktopWindow(stage, "Lanqi latency");
            window = w;
            w.FramePresented += _ =>
            {
                if (!ready.IsSet) { ready.Set(); return; }
                var seen = Volatile.Read(ref watching) switch
                {
                    1 => demo.Button.IsPressed,
                    2 => demo.Input.Text.Length > typedBefore,
                    _ => false,
                };
                if (!seen) return;
                Volatile.Write(ref watching, 0);
                presentedAt = Stopwatch.GetTimestamp();
                shown.Set();
            };
            w.Run();
        }) { IsBackground = true, Name = "latency window" };
        thread.Start();
        if (!ready.Wait(TimeSpan.FromSeconds(20))) { Console.Error.WriteLine("the window did not come up"); return 1; }
        // The keyboard focus, as a click on a desktop with a window manager gives it (a bare X server does not).
        using (var focus = Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^Lanqi latency$", "windowfocus", "--sync", "%1"])))
            focus?.WaitForExit(10000);
        Thread.Sleep(500);

        var random = new Random(7);
        var interval = 1000 / window!.FrameRate;
        var mouse = new List<double>();
        var keys = new List<double>();
        var lost = 0;
        var (bx, by) = Centre(demo!.Button.Owner);
        var (ix, iy) = Centre(demo.Input.Owner);
        // First presses on the button, then keys typed into the input (a click on it gives it the focus).
        var keycode = X.XKeysymToKeycode(display, 0x61); // 'a'
        X.XTestFakeMotionEvent(display, -1, bx, by, 0);
        X.XFlush(display);
        Thread.Sleep(100);
        for (var i = 0; i < presses; i++)
        {
            var key = i >= presses / 2;
            if (key && i == presses / 2)
            {
                X.XTestFakeMotionEvent(display, -1, ix, iy, 0);
                Click(display);
                Thread.Sleep(300);
            }
            Thread.Sleep(random.Next(5, 40)); // anywhere in a frame
            typedBefore = demo.Input.Text.Length;
            Volatile.Write(ref watching, key ? 2 : 1);
            var t0 = Stopwatch.GetTimestamp();
            if (key) X.XTestFakeKeyEvent(display, keycode, true, 0);
            else X.XTestFakeButtonEvent(display, 1, true, 0);
            X.XFlush(display);
            var seen = shown.WaitOne(TimeSpan.FromSeconds(2));
            if (seen) (key ? keys : mouse).Add(Stopwatch.GetElapsedTime(t0, presentedAt).TotalMilliseconds);
            else { lost++; Volatile.Write(ref watching, 0); }
            Thread.Sleep(random.Next(30, 80));
            if (key) X.XTestFakeKeyEvent(display, keycode, false, 0);
            else X.XTestFakeButtonEvent(display, 1, false, 0);
            X.XFlush(display);
            Thread.Sleep(random.Next(60, 150));
        }
        window.Exit();
        thread.Join(5000);
        X.XCloseDisplay(display);

        Console.WriteLine($"paced loop at {1000 / interval:F0} frames a second ({interval:F1} ms a frame); {presses} presses at random moments");
        Report("mouse press -> pressed look presented", mouse, interval);
        Report("key press -> character presented   ", keys, interval);
        Console.WriteLine($"presses never shown: {lost} (target 0); target: at most 2 frames");
        return lost == 0 ? 0 : 1;
    }

    private static void Report(string what, List<double> ms, double interval)
    {
        if (ms.Count == 0) { Console.WriteLine($"{what}: none seen"); return; }
        ms.Sort();
        var median = ms[ms.Count / 2];
        var max = ms[^1];
        Console.WriteLine($"{what}: median {median:F1} ms ({median / interval:F2} frames), max {max:F1} ms ({max / interval:F2} frames) over {ms.Count}");
    }

    private static (int X, int Y) Centre(UIObject node)
    {
        var p = node.Stage!.CanvasToScreen(System.Numerics.Vector2.Transform(node.Rect.Center, node.LocalToWorld));
        return ((int)p.X, (int)p.Y);
    }

    private static void Click(IntPtr display)
    {
        X.XTestFakeButtonEvent(display, 1, true, 0);
        X.XFlush(display);
        Thread.Sleep(80);
        X.XTestFakeButtonEvent(display, 1, false, 0);
        X.XFlush(display);
    }

    private static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }
}
