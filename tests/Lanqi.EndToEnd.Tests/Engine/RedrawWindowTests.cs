using System.Diagnostics;
using Lanqi.Bench.Frames;
using Lanqi.Bench.Session;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// Drawing on change with cached layers against the full redraw, in the real window: the benchmarked
/// screens, after a run of small changes, must show the very pixels a full redraw of every graphic
/// shows, both in the frame drawn and on the screen (what the X server shows, read back by
/// ImageMagick), at the three window sizes the app is used at. A still window presents nothing.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class RedrawWindowTests(WindowThread window)
{
    public static TheoryData<string, int, int> Screens
    {
        get
        {
            var data = new TheoryData<string, int, int>();
            foreach (var screen in new[] { "busy", "sudoku", "results", "demo" })
            foreach (var (w, h) in new[] { (1600, 900), (1280, 720), (1024, 768) })
                data.Add(screen, w, h);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_drawn_on_change_shows_the_pixels_of_a_full_redraw(string screen, int width, int height)
    {
        var name = $"{screen}-{width}x{height}";
        var (differing, onScreen, layersUsed) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w, width, height);
            // The lesson screens' clock must read the same in both pictures, however long grabbing
            // the screen between them takes on a loaded machine: every frame is 1/60 s long.
            w.FixedFrameSeconds = 1f / 60f;
            try
            {
                w.RunFrames(2);
                var usedBefore = w.Renderer.Layers.TotalReused + w.Renderer.Layers.TotalRendered;
                Build(screen, w, stage);
                w.RunFrames(3);
                // Small changes here and there, a couple of frames apart: layers form, go stale, are drawn again.
                var labels = stage.Root.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0 && HeadlessVisible(l)).ToList();
                for (var i = 0; i < 8; i++)
                {
                    var label = labels[i * 7 % labels.Count];
                    label.Text = label.Text.EndsWith('1') ? label.Text[..^1] : label.Text + "1";
                    w.RunFrames(2);
                }
                w.RunFrames(3);
                var shown = Path.Combine(Pixels.ScreenshotDir, $"on-change-{name}.png");
                Grab(shown);
                var drawn = w.CaptureFrame();
                var used = w.Renderer.Layers.TotalReused + w.Renderer.Layers.TotalRendered - usedBefore;

                w.AlwaysRedraw = true;
                w.Renderer.Layers.Enabled = false;
                w.RunFrames(2);
                var full = w.CaptureFrame();
                var fullShown = Path.Combine(Pixels.ScreenshotDir, $"full-redraw-{name}.png");
                Grab(fullShown);
                var diff = Differing(drawn, full);
                if (diff > 0)
                {
                    drawn.SavePng(Path.Combine(Pixels.ScreenshotDir, $"drawn-on-change-{name}.png"));
                    full.SavePng(Path.Combine(Pixels.ScreenshotDir, $"drawn-full-{name}.png"));
                }
                return (diff, CompareFiles(shown, fullShown), used);
            }
            finally
            {
                w.ClearColor = Color.Black;
                w.FixedFrameSeconds = null;
                w.AlwaysRedraw = false;
                if (w.FramesRun > 0) w.Renderer.Layers.Enabled = true;
            }
        });
        Assert.True(differing == 0, $"{name}: {differing} pixels of the frame drawn on change differ from the full redraw");
        Assert.True(onScreen == "0", $"{name}: the screen differs from the full redraw in {onScreen} pixels");
        if (screen == "busy") Assert.True(layersUsed > 0, $"{name}: no cached layer was used, so the test proves little");
    }

    [Fact]
    public void A_still_window_presents_nothing_and_a_change_presents_one_frame()
    {
        var (still, changed, after) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(3);
            var before = w.FramesDrawn;
            w.RunFrames(30);
            var stillDrawn = w.FramesDrawn - before;
            demo.Title.Text = "变了 changed";
            w.RunFrames(1);
            var changedDrawn = w.FramesDrawn - before - stillDrawn;
            w.RunFrames(30);
            return (stillDrawn, changedDrawn, w.FramesDrawn - before - stillDrawn - changedDrawn);
        });
        Assert.Equal(0, still);
        Assert.Equal(1, changed);
        Assert.Equal(0, after);
    }

    private static void Build(string screen, DesktopWindow w, Stage stage)
    {
        switch (screen)
        {
            case "busy": BusyScreen.Build(stage); return;
            case "demo": DemoScreen.Build(stage); return;
            case "sudoku": SessionScreens.SudokuNine(stage); break;
            case "results": SessionScreens.Results(stage, SessionScreens.SudokuNine(stage)); break;
        }
        // The app's screens as the app shows them: its page colour behind, its canvas fitted to the window's shape.
        w.ClearColor = Lanqi.App.Shell.Style.Palette.Background;
        stage.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = Lanqi.App.Shell.GameRoot.MatchFor(stage.ScreenSize.X, stage.ScreenSize.Y);
    }

    private static bool HeadlessVisible(Label l) => Lanqi.Engine.Headless.HeadlessHost.IsVisible(l.Owner);

    private static int Differing(FrameCapture a, FrameCapture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return int.MaxValue;
        var n = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        return n;
    }

    /// <summary>What the X server shows in the test window now.</summary>
    private static void Grab(string path)
    {
        Run("bash", "-c", $"import -window \"$(xdotool search --onlyvisible --name '^{WindowThread.Title}$' | head -1)\" '{path}'");
    }

    /// <summary>Differing pixels of two pictures, as ImageMagick counts them.</summary>
    private static string CompareFiles(string a, string b) => Run("compare", "-metric", "AE", a, b, "null:").Trim();

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15000)) p.Kill();
        return output + err.Result;
    }
}
