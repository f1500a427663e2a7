/*
 * Drives a slider with simulated presses and drags, and from code, and checks its value, its
 * reports, its drag state and the place of its fill and handle. Each test builds its own Bar,
 * which holds a headless host, the wired slider and a log of reported values. At turns a share of
 * the bar's width into a window pixel for the pointer, while FillWidth and HandleCentre read the
 * resulting layout back.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Inspector;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

public class SliderTests
{
    /// <summary>An 800 x 40 bar with a fill over its height and a 40 x 60 handle, every reported value logged.</summary>
    private sealed class Bar
    {
        public readonly HeadlessHost Host = new();
        public readonly Slider Slider;
        public readonly UIObject Fill;
        public readonly UIObject Handle;
        public readonly List<float> Reported = new();

        public Bar()
        {
            var bar = Ui.Picture(Host.Stage.Root, "bar", 0, 0, 800, 40).Owner;
            Fill = new UIObject("fill", bar).Stretch();
            // The fill lies over the bar, so it is kept out of hit testing and a press on it
            // reaches the bar.
            Fill.AddComponent<Image>().RaycastTarget = false;
            Handle = Ui.Picture(bar, "handle", 0, 0, 40, 60).Owner;
            Slider = bar.AddComponent<Slider>();
            Slider.FillRect = Fill;
            Slider.HandleRect = Handle;
            Slider.OnValueChanged.AddListener(Reported.Add);
            Host.Step();
        }

        /// <summary>The window pixel at share <paramref name="t"/> of the bar's width, on its middle line.</summary>
        public Vector2 At(float t)
        {
            // The share is not clamped: 1.3 gives a point 1040 along the 800 wide bar, which lets
            // a drag run past its end.
            var r = Slider.Owner.Rect;
            var world = Vector2.Transform(new Vector2(r.X + t * r.Width, r.Y + r.Height / 2), Slider.Owner.LocalToWorld);
            return Host.Stage.CanvasToScreen(world);
        }

        public float FillWidth
        {
            get
            {
                // Brings the layout up to date first, so a test can read the width right after a
                // value change, without a frame in between.
                Host.Stage.EnsureLayout();
                return Fill.WorldRect.Width;
            }
        }

        public float HandleCentre
        {
            get
            {
                Host.Stage.EnsureLayout();
                var bar = Slider.Owner.WorldRect;
                // The result is a share of the bar's width, on the same scale as the slider's
                // value: 0 is the left end and 1 the right.
                return (Handle.WorldRect.Center.X - bar.X) / bar.Width;
            }
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.8f)]
    public void A_press_sets_the_value_under_the_pointer_with_the_fill_and_handle_there(float t)
    {
        var b = new Bar();
        b.Host.ClickAt(b.At(t));
        Assert.Equal(t, b.Slider.Value, 2);
        // Press and release together give exactly one report.
        Assert.Equal([b.Slider.Value], b.Reported);
        Assert.Equal(t * 800, b.FillWidth, 0);
        Assert.Equal(t, b.HandleCentre, 2);
    }

    [Fact]
    public void Dragging_from_the_handle_moves_the_value_along_and_stops_at_the_ends()
    {
        var b = new Bar();
        // Puts the handle under the drag's starting point without adding to the log.
        b.Slider.SetValueWithoutNotify(0.1f);
        b.Host.Step();
        b.Host.Drag(b.At(0.1f), b.At(1.3f));
        Assert.Equal(1f, b.Slider.Value);
        Assert.True(b.Reported.Count >= 4, $"only {b.Reported.Count} values while dragging");
        // Equality with the sorted copy means the reported values never step back during the drag.
        Assert.Equal(b.Reported.OrderBy(v => v), b.Reported);
        Assert.False(b.Slider.IsDragging);
        Assert.Equal(800, b.FillWidth, 0);

        // The handle now spans 780 to 820, so this drag starts at 720, on the bar beside it.
        b.Host.Drag(b.At(0.9f), b.At(-0.5f));
        Assert.Equal(0f, b.Slider.Value);
        Assert.Equal(0, b.FillWidth, 0);
    }

    [Theory]
    [InlineData("own switch")]
    [InlineData("canvas group")]
    public void A_bar_that_cannot_be_used_ignores_presses_and_drags(string how)
    {
        var b = new Bar();
        // The block can come from the slider itself or from a group on an ancestor.
        if (how == "own switch") b.Slider.Interactable = false;
        else b.Host.Stage.Root.AddComponent<CanvasGroup>().Interactable = false;
        b.Host.ClickAt(b.At(0.5f));
        b.Host.Drag(b.At(0.2f), b.At(0.9f));
        Assert.Equal(0f, b.Slider.Value);
        Assert.Empty(b.Reported);
        Assert.False(b.Slider.IsDragging);
    }

    [Fact]
    public void Code_sets_the_value_clamped_and_only_Value_reports_it()
    {
        var b = new Bar();
        b.Slider.SetValueWithoutNotify(0.4f);
        Assert.Empty(b.Reported);
        Assert.Equal(320, b.FillWidth, 0);
        // 2 is clamped to 1 and reported, the following 1 changes nothing, and NaN ends as 0,
        // hence the two reports.
        b.Slider.Value = 2f;
        b.Slider.Value = 1f;                 // no change, no report
        b.Slider.Value = float.NaN;
        Assert.Equal([1f, 0f], b.Reported);
        Assert.Equal(0f, b.Slider.Value);
    }

    [Fact]
    public void The_inspector_lists_a_slider_as_a_control()
    {
        var b = new Bar();
        var bar = UiSnapshot.Capture(b.Host.Stage).Single(e => e.Path.EndsWith("/bar", StringComparison.Ordinal));
        Assert.Equal(("slider", true), (bar.Kind, bar.Interactable));
        b.Slider.Interactable = false;
        // The entry read before describes the earlier state, so a new snapshot is captured after
        // the switch.
        bar = UiSnapshot.Capture(b.Host.Stage).Single(e => e.Path.EndsWith("/bar", StringComparison.Ordinal));
        Assert.False(bar.Interactable);
    }
}
