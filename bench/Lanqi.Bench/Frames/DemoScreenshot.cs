using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Desktop.Demo;

namespace Lanqi.Bench.Frames;

/// <summary>Draws the demo screen in a real window and saves one frame as PNG.</summary>
public static class DemoScreenshot
{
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
}
