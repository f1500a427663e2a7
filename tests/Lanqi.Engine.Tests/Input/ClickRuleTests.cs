/*
 * Checks which pointer sequences count as a click and which scroll a list instead. Tests drive the
 * pointer through the host's helpers or straight through the stage, while button handlers note
 * their clicks in a list or counter that is read afterwards. The scrolling tests share the
 * ListView fixture, ten rows in a masked viewport, and each builds a fresh one so that offsets and
 * clicks start from nothing.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

public class ClickRuleTests
{
    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var a = Ui.Button(host.Stage.Root, "a", () => clicks.Add("a"), -200);
        Ui.Button(host.Stage.Root, "b", () => clicks.Add("b"), 200);
        host.Step();
        // Press and release are separate calls here, so the pressed state and tint can be read in
        // between.
        host.Press("a");
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.TargetGraphic!.Tint);
        host.Release("b");
        Assert.Empty(clicks);
        Assert.False(a.IsPressed);
        Assert.Equal(a.NormalColor, a.TargetGraphic.Tint);
    }

    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks_when_nothing_can_be_dragged()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        Ui.Button(host.Stage.Root, "a", () => clicks++);
        host.Step();
        var c = host.ScreenCenterOf(host.Find("a"));
        host.Stage.PointerDown(c);
        // The pointer goes 300 units off the button and returns. No ScrollRect is above it to take
        // the movement as a drag, so the press survives; in a list such a move would cancel the
        // click.
        host.Stage.PointerMove(c + new Vector2(300, 0));
        host.Stage.PointerMove(c);
        host.Stage.PointerUp(c);
        Assert.Equal(1, clicks);
    }

    private sealed class ListView
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollRect Scroll;
        public readonly List<string> Clicks = new();

        public ListView()
        {
            var view = Ui.Picture(Host.Stage.Root, "view", 0, 0, 400, 300).Owner;
            view.AddComponent<RectMask>();
            Scroll = view.AddComponent<ScrollRect>();
            // Anchored to the top edge of the view with the pivot at its own top, so offset 0
            // shows the first row and the content grows downwards. Its width follows the view, and
            // its height comes from FitContent below.
            var content = new UIObject("content", view)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
                SizeDelta = Vector2.Zero,
            };
            var list = content.AddComponent<VerticalLayoutGroup>();
            list.FitContent = true;
            list.Spacing = 10;
            for (var i = 0; i < 10; i++)
            {
                // A for loop has one variable for all its rounds, so handlers that captured i
                // would all report "row10". The copy gives each handler its own number.
                var k = i;
                Ui.Button(content, $"row{i}", () => Clicks.Add($"row{k}"), 0, 0, 400, 80);
            }
            Scroll.Content = content;
            // The layout has to run before a test reads ScrollRange or the row positions, which
            // the tests do without a step of their own.
            Host.Step();
        }
    }

    [Fact]
    public void Dragging_a_list_past_the_threshold_scrolls_it_and_clicks_nothing()
    {
        var v = new ListView();
        Assert.Equal(new Vector2(0, 590), v.Scroll.ScrollRange); // 10 rows of 80 with 9 gaps of 10, in 300
        var start = v.Host.ScreenCenterOf(v.Host.Find("row1"));
        v.Host.Drag(start, start - new Vector2(0, 120)); // finger moves up: the list moves up
        Assert.Empty(v.Clicks);
        // The whole 120 units count, including the stretch before the threshold was passed.
        Assert.Equal(120, v.Scroll.Offset.Y, 1);
        Assert.False(v.Host.Find("row1").GetComponent<Button>()!.IsPressed);
        // From offset 120 this would lead to 2120, so the end of the range has to stop it.
        v.Host.Drag(start, start - new Vector2(0, 2000));
        Assert.Equal(590, v.Scroll.Offset.Y, 1); // never past the end
    }

    [Fact]
    public void A_small_wobble_below_the_threshold_is_still_a_click()
    {
        var v = new ListView();
        var start = v.Host.ScreenCenterOf(v.Host.Find("row0"));
        // The finger ends 5 units from where it started, and the list must not move at all.
        v.Host.Drag(start, start + new Vector2(3, -4), steps: 2);
        Assert.Equal(["row0"], v.Clicks);
        Assert.Equal(0, v.Scroll.Offset.Y);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_take_no_touches()
    {
        var v = new ListView();
        // 180 is two rows of 80 and two gaps of 10, so row2 now starts right at the top of the
        // viewport.
        v.Scroll.SetOffset(new Vector2(0, 180)); // rows 0 and 1 have moved above the viewport
        var row0 = v.Host.Find("row0");
        Assert.True(row0.WorldRect.Y > v.Scroll.Owner.WorldRect.YMax);
        var viewTop = v.Scroll.Owner.WorldRect.YMax;
        v.Host.ClickAt(v.Host.Stage.CanvasToScreen(new Vector2(800, viewTop + 5)));
        Assert.Empty(v.Clicks);
        // 40 below the top edge is the middle of row2, which is 80 high.
        v.Host.ClickAt(v.Host.Stage.CanvasToScreen(new Vector2(800, viewTop - 40)));
        Assert.Equal(["row2"], v.Clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        var v = new ListView();
        var centre = v.Host.ScreenCenterOf(v.Scroll.Owner);
        // A negative wheel step moves towards the end of the list, by ScrollSensitivity for each
        // unit.
        v.Host.Stage.Scroll(centre, -2);
        Assert.Equal(2 * v.Scroll.ScrollSensitivity, v.Scroll.Offset.Y, 1);
        // Ten units back is more than the two scrolled before, so the offset has to stop at 0.
        v.Host.Stage.Scroll(centre, 10);
        Assert.Equal(0, v.Scroll.Offset.Y);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_input_keeps_working()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        Ui.Button(host.Stage.Root, "bad", () => throw new InvalidOperationException("handler"), -200);
        Ui.Button(host.Stage.Root, "good", () => clicks++, 200);
        host.Step();
        // The exception must not leave this call, and the press must still be completed, or the
        // next click would start with the pointer down.
        host.Click("bad");
        host.Click("good");
        Assert.Equal(1, clicks);
        Assert.False(host.Stage.IsPointerDown);
    }

    [Fact]
    public void A_button_switched_off_in_code_does_not_click_and_shows_its_disabled_look()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        var b = Ui.Button(host.Stage.Root, "b", () => clicks++);
        host.Step();
        b.Interactable = false;
        // No step runs in between: setting the button's own flag changes the tint at once.
        Assert.Equal(b.DisabledColor, b.TargetGraphic!.Tint);
        host.Click("b");
        Assert.Equal(0, clicks);
        b.Interactable = true;
        host.Click("b");
        Assert.Equal(1, clicks);
    }
}
