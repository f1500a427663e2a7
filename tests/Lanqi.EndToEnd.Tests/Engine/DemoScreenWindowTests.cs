/*
 * Draws the demo screen in the shared test window and checks the captured pixels, the effect of a
 * resize and the memory used per frame. Each test passes a delegate to window.Run, which builds a
 * new stage, runs frames and returns plain results; the assertions follow outside it. Positions
 * come from the nodes' own rectangles through Pixels, so the checks follow the layout and hold no
 * fixed screen coordinates apart from the background probe. Frames must run between a change and
 * its capture, or the picture would not show it.
 */
using System.Numerics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Bench.Frames;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>The demo screen drawn in the real window: every kind of element shows where the layout puts it.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DemoScreenWindowTests(WindowThread window)
{
    [Fact]
    public void Demo_screen_draws_every_element_in_place()
    {
        var failures = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(2);
            var frame = w.CaptureFrame();
            frame.SavePng(Path.Combine(Pixels.ScreenshotDir, "demo-screen.png"));

            var problems = new List<string>();
            void Expect(string what, (int X, int Y) p, Color c)
            {
                // Problems are collected and not thrown, so one run reports all the misplaced
                // elements together.
                if (!Pixels.Near(frame, p, c, 10)) problems.Add($"{what}: expected {c.ToHex()} at {Pixels.Describe(frame, p)}");
            }
            Expect("background", (5, 5), DemoScreen.Background);
            // Left end of the button, clear of its label.
            var button = demo.Button.Owner;
            Expect("button", Pixels.ScreenOf(button, new Vector2(button.Rect.X + 20, 0)), DemoScreen.Accent);
            Expect("pentagon", Pixels.CenterOf(demo.Pentagon.Owner), Color.Hex("#EB5757"));
            // The probe sits 40 units left of the toggle's origin, where the colour tells on from
            // off.
            Expect("first toggle on", Pixels.ScreenOf(demo.Toggles.Toggles[0].Owner, new Vector2(-40, 0)), Color.Hex("#27AE60"));
            Expect("second toggle off", Pixels.ScreenOf(demo.Toggles.Toggles[1].Owner, new Vector2(-40, 0)), Color.Hex("#D9DEE4"));
            // The list's rows go on below its viewport; the mask must cut them off there.
            var list = demo.List.Owner;
            Expect("below the clipped list", Pixels.ScreenOf(list, new Vector2(0, list.Rect.Y - 15)), DemoScreen.Background);
            var picture = Pixels.CenterOf(demo.Picture.Owner);
            // An inverse check: the picture's own colours are not known here, so it counts as
            // missing when its centre is within 30 per channel of the background.
            if (Pixels.Near(frame, picture, DemoScreen.Background, 30)) problems.Add($"picture missing at {Pixels.Describe(frame, picture)}");

            var colours = new HashSet<int>();
            // Samples one pixel in 97, about 14,800 of a 1600x900 frame, and packs red, green and
            // blue into one int so that the set counts distinct colours. Since 97 does not divide
            // the row width, the samples shift column from row to row.
            for (var i = 0; i < frame.Rgba.Length; i += 4 * 97) colours.Add(frame.Rgba[i] | frame.Rgba[i + 1] << 8 | frame.Rgba[i + 2] << 16);
            if (colours.Count < 50) problems.Add($"frame looks blank: only {colours.Count} distinct colours sampled");

            var title = demo.Title.Owner.WorldRect;
            var ink = TitleInk(frame, stage, title);
            if (ink < 2000) problems.Add($"title text has only {ink} ink pixels");
            return problems;
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static int TitleInk(FrameCapture frame, Stage stage, RectF canvasRect)
    {
        // Canvas y grows upwards and screen y downwards, so the rectangle's top edge, YMax, gives
        // the smaller screen y. Swapping the two corners would give a negative height.
        var min = stage.CanvasToScreen(new Vector2(canvasRect.X, canvasRect.YMax));
        var max = stage.CanvasToScreen(new Vector2(canvasRect.XMax, canvasRect.Y));
        return Pixels.Count(Pixels.InkMask(frame, (int)min.X, (int)min.Y, (int)(max.X - min.X), (int)(max.Y - min.Y), DemoScreen.Background));
    }

    [Fact]
    public void Resizing_the_window_resizes_the_back_buffer_and_rescales_the_canvas()
    {
        var (screen, scale, frameSize, buttonOk, where) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(1);
            w.Resize(1200, 675);
            w.RunFrames(2);
            var frame = w.CaptureFrame();
            frame.SavePng(Path.Combine(Pixels.ScreenshotDir, "demo-screen-1200x675.png"));
            var button = demo.Button.Owner;
            var p = Pixels.ScreenOf(button, new Vector2(button.Rect.X + 20, 0));
            var result = (stage.ScreenSize, stage.ScaleFactor, (frame.Width, frame.Height), Pixels.Near(frame, p, DemoScreen.Accent, 10), Pixels.Describe(frame, p));
            // The window outlives this test, so it gets its 1600x900 size back for the tests that
            // share it.
            w.Resize(1600, 900);
            return result;
        });
        Assert.Equal(new Vector2(1200, 675), screen);
        // 1200 / 1600 and 675 / 900 are both 0.75, so the shape is unchanged and width and height
        // agree on the scale.
        Assert.Equal(0.75f, scale, 3);
        Assert.Equal((1200, 675), frameSize);
        Assert.True(buttonOk, $"button not at its scaled place: {where}");
    }

    [Fact]
    public void Steady_frames_allocate_no_managed_memory()
    {
        var perFrame = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            demo.Input.ActivateInputField(); // the blinking caret is drawn too
            // These frames come before the first reading, so that one-time work such as filling
            // caches stays out of the count.
            w.RunFrames(60);
            const int Frames = 120;
            // The counter covers the calling thread only and does not fall when garbage is
            // collected, so both readings are taken inside the delegate, around the frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.RunFrames(Frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        });
        Assert.Equal(0, perFrame);
    }
}
