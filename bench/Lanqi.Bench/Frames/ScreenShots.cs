using Lanqi.Bench.Session;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Bench.Frames;

/// <summary>
/// screens DIR: saves the benchmarked screens (busy screen, 9 x 9 sudoku, results panel) and the demo
/// screen as PNG files, so a change to the renderer can be checked pixel by pixel against before.
/// </summary>
public static class ScreenShots
{
    public static int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "screens";
        Directory.CreateDirectory(dir);
        const int w = FrameBenchmark.Width, h = FrameBenchmark.Height;

        {
            var stage = new Stage(w, h);
            BusyScreen.Build(stage);
            using var window = new DesktopWindow(stage, "Lanqi busy frame", w, h);
            window.RunFrames(3);
            Save(window, Path.Combine(dir, "busy.png"));
        }
        {
            var stage = new Stage(w, h, "Canvas");
            using var window = new DesktopWindow(stage, "Lanqi session frame", w, h) { ClearColor = Lanqi.App.Shell.Style.Palette.Background };
            window.RunFrames(2);
            var driver = SessionScreens.SudokuNine(stage);
            window.RunFrames(3);
            Save(window, Path.Combine(dir, "sudoku.png"));
            SessionScreens.Results(stage, driver);
            window.RunFrames(3);
            Save(window, Path.Combine(dir, "results.png"));
        }
        {
            var stage = new Stage();
            DemoScreen.Build(stage);
            using var window = new DesktopWindow(stage, "Lanqi demo");
            window.RunFrames(3);
            Save(window, Path.Combine(dir, "demo.png"));
        }
        return 0;
    }

    private static void Save(DesktopWindow window, string path)
    {
        window.SaveScreenshot(path);
        Console.WriteLine($"saved {Path.GetFullPath(path)} ({window.Renderer.LastDrawCalls} draw calls)");
    }
}
