/*
 * Checks which node the stage's Raycast finds at a point: the order from front to back, what is
 * passed over, clipping by masks, and rotated or scaled nodes. Each test builds a small tree on a
 * fresh host and asks at offsets from the canvas centre. No frame is stepped anywhere here, so a
 * change to the tree has to show in the very next raycast. The answer is the node that was hit, or
 * null where there is none.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

public class RaycastTests
{
    private static Vector2 Canvas(float dx, float dy) => new(800 + dx, 450 + dy); // offsets from the canvas centre

    [Fact]
    public void The_last_sibling_is_in_front_and_reordering_changes_that()
    {
        var host = new HeadlessHost();
        var a = Ui.Picture(host.Stage.Root, "a").Owner;
        var b = Ui.Picture(host.Stage.Root, "b").Owner;
        Assert.Same(b, host.Stage.Raycast(Canvas(0, 0)));
        b.SetAsFirstSibling();
        Assert.Same(a, host.Stage.Raycast(Canvas(0, 0)));
        b.SetAsLastSibling();
        Assert.Same(b, host.Stage.Raycast(Canvas(0, 0)));
    }

    [Fact]
    public void Children_are_in_front_of_their_parent_but_behind_the_parents_later_siblings()
    {
        var host = new HeadlessHost();
        var parent = Ui.Picture(host.Stage.Root, "parent", 0, 0, 300, 300).Owner;
        var child = Ui.Picture(parent, "child", 0, 0, 100, 100).Owner;
        Assert.Same(child, host.Stage.Raycast(Canvas(0, 0)));
        // 120 is beyond the child, which reaches 50 from the centre, but within the parent, which
        // reaches 150.
        Assert.Same(parent, host.Stage.Raycast(Canvas(120, 0)));
        var cover = Ui.Picture(host.Stage.Root, "cover", 0, 0, 50, 50).Owner;
        Assert.Same(cover, host.Stage.Raycast(Canvas(0, 0)));
        // The cover reaches only 25 from the centre, so at 40 the child shows again.
        Assert.Same(child, host.Stage.Raycast(Canvas(40, 0)));
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_non_targets_are_passed_over()
    {
        var host = new HeadlessHost();
        var back = Ui.Picture(host.Stage.Root, "back").Owner;
        var front = Ui.Picture(host.Stage.Root, "front");
        var label = Ui.Label(host.Stage.Root, "label", "文字", 100, 100); // texts take no touches by default
        // The label is the last sibling on the same spot, yet it is skipped because it is not a
        // raycast target.
        Assert.Same(front.Owner, host.Stage.Raycast(Canvas(0, 0)));
        front.Owner.SetActive(false);
        Assert.Same(back, host.Stage.Raycast(Canvas(0, 0)));
        front.Owner.SetActive(true);
        // The node stays active; it is the graphic alone that no longer counts.
        front.Enabled = false;
        Assert.Same(back, host.Stage.Raycast(Canvas(0, 0)));
        // Each switch is set back before the next is tried, so every check depends on one cause.
        front.Enabled = true;
        front.RaycastTarget = false;
        Assert.Same(back, host.Stage.Raycast(Canvas(0, 0)));
        label.RaycastTarget = true;
        Assert.Same(label.Owner, host.Stage.Raycast(Canvas(0, 0)));
        // Beyond all three nodes there is nothing to hit, and the root does not answer either.
        Assert.Null(host.Stage.Raycast(Canvas(300, 0)));
    }

    [Theory]
    [InlineData(0, 0, "inner")]
    [InlineData(90, 0, "inner")]    // inside the mask
    [InlineData(130, 0, "back")]    // the inner picture reaches here, but the mask cuts it off
    [InlineData(0, 130, "back")]
    public void A_mask_clips_input_of_everything_below_it(float dx, float dy, string expected)
    {
        var host = new HeadlessHost();
        Ui.Picture(host.Stage.Root, "back", 0, 0, 600, 600);
        var mask = Ui.Box(host.Stage.Root, "mask", 0, 0, 200, 200);
        mask.AddComponent<RectMask>();
        // Reaches 200 from the centre, while its mask reaches 100. Between the two, "back" has to
        // answer.
        Ui.Picture(mask, "inner", 0, 0, 400, 400);
        Assert.Equal(expected, host.Stage.Raycast(Canvas(dx, dy))?.Name);
    }

    [Theory]
    // A 100 x 100 picture at the centre, rotated and scaled about its centre.
    [InlineData(0f, 1f, 0f, 0f, true)]
    [InlineData(45f, 1f, 45f, 45f, false)]  // a corner of the unrotated box lies outside the turned one
    [InlineData(45f, 1f, 65f, 0f, true)]    // a tip of the turned box reaches past the old edge
    [InlineData(0f, 2f, 90f, 90f, true)]
    [InlineData(0f, 0.5f, 30f, 0f, false)]
    [InlineData(90f, 1f, 49f, 0f, true)]
    public void Rotated_and_scaled_nodes_are_hit_where_they_are_drawn(float rotation, float scale, float dx, float dy, bool hit)
    {
        // The plain box reaches 50 from the centre. Turned by 45 degrees its tips reach about
        // 70.7, so 65 along the axis hits, while (45, 45) lies about 63.6 out along a diagonal
        // where the edge is at 50. Scale 2 moves the edge to 100 and scale 0.5 to 25.
        var host = new HeadlessHost();
        var box = Ui.Picture(host.Stage.Root, "box").Owner;
        box.LocalRotation = rotation;
        box.LocalScale = new Vector2(scale, scale);
        // The box is the only picture, so a miss gives null and the comparison is false.
        Assert.Equal(hit, host.Stage.Raycast(Canvas(dx, dy)) == box);
    }

    [Fact]
    public void A_rotated_parent_carries_its_children()
    {
        var host = new HeadlessHost();
        var arm = Ui.Box(host.Stage.Root, "arm", 0, 0, 10, 10);
        arm.LocalRotation = 90;
        var hand = Ui.Picture(arm, "hand", 200, 0, 40, 40).Owner; // right of the arm's pivot before turning
        // A turn of 90 degrees carries the offset (200, 0) to (0, 200), although the hand's own
        // position and rotation are unchanged.
        Assert.Same(hand, host.Stage.Raycast(Canvas(0, 200)));
        Assert.Null(host.Stage.Raycast(Canvas(200, 0)));
    }
}
