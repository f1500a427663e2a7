using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

/// <summary>Buttons that ignore touches on the transparent parts of their picture.</summary>
public class AlphaHitTests
{
    private sealed class Setup
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Clicks = new();
        public readonly Button Button;
        public readonly Image Picture;

        public Setup(ImageType type, float width, float height, float threshold = 0.1f)
        {
            Ui.Button(Host.Stage.Root, "behind", () => Clicks.Add("behind"), 0, 0, 800, 800);
            Button = Ui.Button(Host.Stage.Root, "rounded", () => Clicks.Add("rounded"), 0, 0, width, height);
            Picture = (Image)Button.TargetGraphic!;
            Picture.Sprite = Shapes.RoundedBox(40);
            Picture.Type = type;
            Picture.AlphaHitTestMinimumThreshold = threshold;
            Host.Step();
        }

        /// <summary>Clicks at a point given from the button's lower-left corner.</summary>
        public void ClickFromCorner(float x, float y)
        {
            var r = Button.Owner.WorldRect;
            Host.ClickAt(Host.Stage.CanvasToScreen(new Vector2(r.X + x, r.Y + y)));
        }
    }

    [Theory]
    [InlineData(ImageType.Simple, 82, 82)]
    [InlineData(ImageType.Simple, 200, 200)]
    [InlineData(ImageType.Sliced, 300, 120)]
    public void A_touch_on_a_transparent_corner_does_not_press_the_button_but_one_in_the_middle_does(ImageType type, float w, float h)
    {
        var s = new Setup(type, w, h);
        s.ClickFromCorner(3, 3);
        s.ClickFromCorner(w - 3, h - 3);
        Assert.Equal(["behind", "behind"], s.Clicks); // the touch falls through to what lies behind
        s.ClickFromCorner(w / 2, h / 2);
        Assert.Equal("rounded", s.Clicks[^1]);
    }

    [Fact]
    public void Without_a_threshold_the_whole_rect_takes_touches()
    {
        var s = new Setup(ImageType.Simple, 200, 200, threshold: 0);
        s.ClickFromCorner(3, 3);
        Assert.Equal(["rounded"], s.Clicks);
    }

    [Theory]
    [InlineData(30, 3)]   // the straight bottom edge just past the corner
    [InlineData(3, 60)]   // the straight left edge
    [InlineData(270, 117)]
    public void A_sliced_picture_is_tested_where_its_corners_are_drawn_not_stretched(float x, float y)
    {
        // The corners of a sliced picture keep their pixel size: next to a corner the edge is opaque
        // even though the same spot of the stretched picture would be in the transparent corner.
        var s = new Setup(ImageType.Sliced, 300, 120);
        s.ClickFromCorner(x, y);
        Assert.Equal(["rounded"], s.Clicks);
    }

    [Fact]
    public void A_picture_kept_in_proportion_takes_no_touches_on_the_empty_bands_beside_it()
    {
        var s = new Setup(ImageType.Simple, 300, 100);
        s.Picture.Sprite = Sprite.Solid(10, 10, Color.White);
        s.Picture.PreserveAspect = true;
        s.ClickFromCorner(20, 50);
        s.ClickFromCorner(150, 50);
        Assert.Equal(["behind", "rounded"], s.Clicks);
    }
}
