/*
 * Checks how CanvasScaler turns a screen size into a scale factor and a canvas size, against a
 * reference of 1600 by 900. Each test attaches a scaler to the stage root, sets the match value
 * and reads the stage or its nodes straight away, without a step. A match of 0 goes by width and 1
 * by height.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

public class CanvasScalerTests
{
    [Theory]
    // screen, the match picked by aspect, scale factor, canvas size in canvas units
    [InlineData(2048, 1536, 0f, 1.28f, 1600, 1200)]  // 4:3 tablet: by width, taller canvas
    [InlineData(1024, 768, 0f, 0.64f, 1600, 1200)]
    [InlineData(1920, 1080, 1f, 1.2f, 1600, 900)]    // 16:9: the reference exactly
    [InlineData(1600, 900, 1f, 1f, 1600, 900)]
    [InlineData(2340, 1080, 1f, 1.2f, 1950, 900)]    // 19.5:9 phone: by height, wider canvas
    [InlineData(2400, 1080, 1f, 1.2f, 2000, 900)]
    public void The_canvas_keeps_the_whole_reference_area_on_every_screen(float w, float h, float match, float factor, float canvasW, float canvasH)
    {
        var stage = new Stage(w, h);
        var scaler = stage.Root.AddComponent<CanvasScaler>();
        Assert.Equal(new Vector2(1600, 900), scaler.ReferenceResolution);
        var screen = new Vector2(w, h);
        Assert.Equal(match, scaler.MatchForScreen(screen));
        scaler.MatchWidthOrHeight = match;
        // By width: 2048 / 1600 = 1.28, and 1536 / 1.28 = 1200. By height: 1080 / 900 = 1.2, and
        // 2340 / 1.2 = 1950.
        Assert.Equal(factor, scaler.ComputeScaleFactor(screen), 4);
        Assert.Equal(factor, stage.ScaleFactor, 4);
        Assert.Equal(canvasW, stage.CanvasSize.X, 2);
        Assert.Equal(canvasH, stage.CanvasSize.Y, 2);
        Assert.Equal(canvasW, stage.Root.Rect.Width, 2);
        Assert.Equal(canvasH, stage.Root.Rect.Height, 2);
        Assert.True(stage.CanvasSize.X >= 1600 - 0.01f && stage.CanvasSize.Y >= 900 - 0.01f);
    }

    [Fact]
    public void Window_pixels_and_canvas_points_map_both_ways_through_the_scale()
    {
        var host = new HeadlessHost(2340, 1080);
        host.Stage.Root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var centre = host.Stage.CanvasToScreen(new Vector2(975, 450));
        // The scale is 1.2, so 975 becomes 1170 and 450 becomes 540. The centre looks the same
        // whichever way Y runs; the next check, at a corner, shows that canvas Y grows upward.
        Near.Equal(new Vector2(1170, 540), centre);
        Near.Equal(new Vector2(0, 900), host.Stage.ScreenToCanvas(Vector2.Zero)); // top-left of the window
        var panel = new UIObject("panel", host.Stage.Root).Stretch();
        Near.Equal(new Vector2(1950, 900), panel.Size);
    }

    [Fact]
    public void A_change_of_screen_size_lays_the_tree_out_again()
    {
        var stage = new Stage(1600, 900);
        stage.Root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var panel = new UIObject("panel", stage.Root).Stretch(10, 10, 10, 10);
        Near.Equal(new Vector2(1580, 880), panel.Size);
        stage.ScreenSize = new Vector2(2340, 1080);
        // Only ScreenSize was changed: the canvas is now 1950 by 900, less a margin of 10 on each
        // side.
        Near.Equal(new Vector2(1930, 880), panel.Size);
    }
}
