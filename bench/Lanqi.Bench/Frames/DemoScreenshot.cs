using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Frames;

/// <summary>The demo screen in a real window: one frame saved as PNG, or the window's own loop for a while.</summary>
public static class DemoScreenshot
{
    /// <summary>demo-screenshot PATH: draws a few frames by hand and saves one.</summary>
    public static int Run(string[] args)
    {
        var path = args.Length > 0 ? args[0] : "demo.png";
        var stage = new Stage();
        DemoScreen.Build(stage);
        using var window = new DesktopWindow(stage, "Lanqi demo");
        window.RunFrames(3);
        window.SaveScreenshot(path);
        Console.WriteLine($"saved {Path.GetFullPath(path)} ({window.Size.X}x{window.Size.Y}, {window.Renderer.LastDrawCalls} draw calls)");
        return 0;
    }

    /// <summary>
    /// demo-window [SECONDS [PATH]]: runs the window's own loop (as the app does); with a time, it saves
    /// a screenshot from inside a frame after one second and closes itself after SECONDS.
    /// </summary>
    public static int RunWindow(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 0;
        var path = args.Length > 1 ? args[1] : "demo-window.png";
        var stage = new Stage();
        var demo = DemoScreen.Build(stage);
        using var window = new DesktopWindow(stage, "Lanqi demo");
        var saved = false;
        window.FrameStarting += w =>
        {
            if (seconds <= 0) return;
            if (!saved && w.Stage.Clock.Time >= 1)
            {
                w.SaveScreenshot(path);
                saved = true;
            }
            if (w.Stage.Clock.Time >= seconds) w.Exit();
        };
        window.Run();
        Console.WriteLine($"ran {window.FramesRun} frames; button clicked {demo.ButtonClicks} times{(saved ? $"; saved {Path.GetFullPath(path)}" : "")}");
        return 0;
    }
}
