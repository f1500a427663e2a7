/*
 * Checks how CanvasGroup settings pass down the node tree: blocking touches, the interactable
 * state and opacity, also with a nested group that cuts itself off from its parents. The input
 * tests build an Overlap, click the spot its two buttons share and read from Clicks which one
 * answered. Clicks is not cleared between clicks, so an expected list holds the whole history of
 * the test so far. The opacity theory builds its own chain of nodes instead.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

public class CanvasGroupTests
{
    /// <summary>A button "back" with a panel in front of it that holds a button "front" on the same spot.</summary>
    private sealed class Overlap
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Clicks = new();
        public readonly Button Back;
        public readonly Button Front;
        public readonly CanvasGroup Group;
        public readonly UIObject Panel;

        /// <summary>
        /// Creation order sets the depth: the panel is a later sibling of "back", so "front" inside
        /// it lies over "back".
        /// </summary>
        public Overlap()
        {
            Back = Ui.Button(Host.Stage.Root, "back", () => Clicks.Add("back"));
            Panel = new UIObject("panel", Host.Stage.Root).Stretch();
            Group = Panel.AddComponent<CanvasGroup>();
            Front = Ui.Button(Panel, "front", () => Clicks.Add("front"));
            Host.Step();
        }

        /// <summary>
        /// Aims at the place of "back", but the topmost node that takes touches there gets the
        /// click, so "front" can be the one that answers.
        /// </summary>
        public void ClickMiddle() => Host.Click(Back.Owner);
    }

    [Fact]
    public void A_group_that_does_not_block_input_lets_touches_through_to_what_is_behind()
    {
        var o = new Overlap();
        o.ClickMiddle();
        Assert.Equal(["front"], o.Clicks);
        o.Group.BlocksRaycasts = false;
        o.ClickMiddle();
        Assert.Equal(["front", "back"], o.Clicks);
        o.Group.BlocksRaycasts = true;
        o.ClickMiddle();
        Assert.Equal(["front", "back", "front"], o.Clicks);
    }

    [Fact]
    public void A_hidden_panel_with_input_off_is_not_touched_even_through_a_nested_group()
    {
        var o = new Overlap();
        var inner = o.Front.Owner.AddComponent<CanvasGroup>(); // a group that does not ignore its parents
        o.Group.Alpha = 0;
        o.Group.BlocksRaycasts = false;
        o.ClickMiddle();
        Assert.Equal(["back"], o.Clicks);
        // The inner group's own flag is still on, so it was the outer group's setting that let the
        // click through.
        Assert.True(inner.BlocksRaycasts);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_buttons_below_and_gives_them_the_disabled_look()
    {
        var o = new Overlap();
        var look = o.Front.TargetGraphic!;
        Assert.Equal(o.Front.NormalColor, look.Tint);
        o.Group.Interactable = false;
        // The group changed, not the button, so a frame runs before the tint is read.
        o.Host.Step();
        Assert.False(o.Front.IsInteractable());
        Assert.Equal(o.Front.DisabledColor, look.Tint);
        o.ClickMiddle();
        Assert.Empty(o.Clicks); // still in front: the touch does not reach the button behind
        o.Group.Interactable = true;
        o.Host.Step();
        Assert.Equal(o.Front.NormalColor, look.Tint);
        o.ClickMiddle();
        Assert.Equal(["front"], o.Clicks);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_takes_input_below_a_panel_that_is_off()
    {
        var o = new Overlap();
        var own = o.Front.Owner.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        o.Group.BlocksRaycasts = false;
        o.Group.Interactable = false;
        o.Group.Alpha = 0.2f;
        o.Host.Step();
        Assert.True(o.Front.IsInteractable());
        // The walk up stops at the group that ignores its parents, so the outer 0.2 does not count
        // and the result is 1.
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(o.Front.Owner));
        o.ClickMiddle();
        Assert.Equal(["front"], o.Clicks);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, 1f)]
    [InlineData(0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.4f, false, 0.1f)]
    [InlineData(0f, 1f, 1f, false, 0f)]
    [InlineData(0.5f, 0.5f, 0.4f, true, 0.2f)] // the middle group ignores the outer one
    public void Opacity_of_nested_groups_multiplies(float outer, float middle, float inner, bool middleIgnoresParents, float expected)
    {
        var host = new HeadlessHost();
        var a = new UIObject("a", host.Stage.Root);
        var b = new UIObject("b", a);
        var c = new UIObject("c", b);
        var leaf = new UIObject("leaf", c);
        a.AddComponent<CanvasGroup>().Alpha = outer;
        var mg = b.AddComponent<CanvasGroup>();
        mg.Alpha = middle;
        mg.IgnoreParentGroups = middleIgnoresParents;
        c.AddComponent<CanvasGroup>().Alpha = inner;
        // The leaf has no group, so its value comes from its ancestors alone: 0.5 x 0.5 x 0.4 =
        // 0.1. When the middle group ignores its parents the outer factor drops out: 0.5 x 0.4 =
        // 0.2.
        Assert.Equal(expected, CanvasGroup.EffectiveAlpha(leaf), 4);
        // Faint nodes still count as visible; just the row with an outer opacity of 0 hides the
        // leaf.
        Assert.Equal(expected > 0, host.IsVisible("leaf"));
    }
}
