/*
 * Checks how anchors, pivot, anchored position, size delta, rotation and scale turn into rects and
 * points on the canvas, where y grows upwards. Each test places nodes in the tree made by Parent,
 * whose parent node spans x 100 to 1100 and y 200 to 700, and the expected numbers follow from
 * those edges. A node's size is the span between its anchors plus its size delta, and its pivot is
 * put at the anchor point moved by the anchored position.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Scene;

public class RectLayoutTests
{
    /// <summary>A 1000 x 500 parent whose lower-left corner is at (100, 200) of the canvas.</summary>
    private static (HeadlessHost host, UIObject parent) Parent()
    {
        // With anchors and pivot at zero, AnchoredPosition is the lower-left corner itself and
        // SizeDelta the plain size. Tests that enlarge the parent therefore move only its right
        // and top edges.
        var host = new HeadlessHost();
        var parent = new UIObject("parent", host.Stage.Root)
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(100, 200), SizeDelta = new Vector2(1000, 500),
        };
        return (host, parent);
    }

    /// <summary>
    /// Part stretch, worked through: anchors 0.2 to 0.8 of 1000 x 500 span x 300 to 900 and y 300
    /// to 600, so the size is 600 x 300, and the position of 50 moves x to 350. Bottom bar: the
    /// width is 1000 - 100 = 900, centred on x 600, so it begins at 150.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> world rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 500, 400, 200, 100)]       // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 200, 100, 110, 220, 200, 100)]                 // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 200, 100, 890, 580, 200, 100)]               // upper-right corner
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0, 0, 300, 50, 100, 650, 300, 50)]                     // top-left, pivot top-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0, 0, 200, 100, 600, 350, 200, 100)]           // pivot moves the rect
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 200, 1000, 500)]                  // full stretch
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 0, -100, 80, 150, 200, 900, 80)]                  // bottom bar, stretched across
    [InlineData(0.2f, 0.2f, 0.8f, 0.8f, 0.5f, 0.5f, 50, 0, 0, 0, 350, 300, 600, 300)]          // part stretch, moved
    public void Anchors_pivot_position_and_size_place_the_rect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        var (_, parent) = Parent();
        var n = new UIObject("n", parent)
        {
            AnchorMin = new Vector2(aMinX, aMinY), AnchorMax = new Vector2(aMaxX, aMaxY), Pivot = new Vector2(pX, pY),
            AnchoredPosition = new Vector2(posX, posY), SizeDelta = new Vector2(sdX, sdY),
        };
        Near.Equal(new RectF(x, y, w, h), n.WorldRect);
        // Size is compared as well as the world rect; the two agree here because nothing is turned
        // or scaled.
        Near.Equal(new Vector2(w, h), n.Size);
    }

    /// <summary>
    /// The insets are left, bottom, right, top. For 10, 20, 30, 40 the corner is at 110, 220 and
    /// the size is 1000 - 10 - 30 = 960 by 500 - 20 - 40 = 440.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 100, 200, 1000, 500)]
    [InlineData(10, 20, 30, 40, 110, 220, 960, 440)]
    [InlineData(100, 0, 0, 0, 200, 200, 900, 500)]
    public void Stretch_with_insets_keeps_those_distances_to_the_parents_edges(float l, float b, float r, float t, float x, float y, float w, float h)
    {
        var (_, parent) = Parent();
        var n = new UIObject("n", parent).Stretch(l, b, r, t);
        Near.Equal(new RectF(x, y, w, h), n.WorldRect);
        parent.SizeDelta = new Vector2(2000, 1000); // follows the parent
        Near.Equal(new Vector2(2000 - l - r, 1000 - b - t), n.Size);
    }

    /// <summary>
    /// Third case: the band's top is at 700 - 160 = 540 and its bottom at 540 - 200 = 340; the
    /// insets of 40 leave a width of 1000 - 80 = 920.
    /// </summary>
    [Theory]
    // height, top, left, right -> world rect x, y, w, h (the parent's top edge is at 700)
    [InlineData(80, 0, 0, 0, 100, 620, 1000, 80)]
    [InlineData(80, 120, 0, 0, 100, 500, 1000, 80)]
    [InlineData(200, 160, 40, 40, 140, 340, 920, 200)]
    [InlineData(50, 0, 30, 10, 130, 650, 960, 50)]
    public void A_top_band_spans_the_width_less_its_insets_below_the_parents_top(float height, float top, float l, float r, float x, float y, float w, float h)
    {
        var (_, parent) = Parent();
        var n = new UIObject("n", parent).TopBand(height, top, l, r);
        Near.Equal(new RectF(x, y, w, h), n.WorldRect);
        parent.SizeDelta = new Vector2(2000, 1000); // keeps its height and its distance to the top
        // The parent's top edge is now at 200 + 1000 = 1200, so the third case moves up to y 1200
        // - 160 - 200 = 840 with its height still 200.
        Near.Equal(new RectF(100 + l, 200 + 1000 - top - height, 2000 - l - r, height), n.WorldRect);
    }

    [Fact]
    public void The_size_setter_gives_the_asked_size_also_to_a_stretched_node()
    {
        var (_, parent) = Parent();
        // The anchors span the parent's full width but no height, so only the horizontal size
        // depends on the parent.
        var stretched = new UIObject("s", parent) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0) };
        stretched.Size = new Vector2(400, 60);
        Near.Equal(new Vector2(400, 60), stretched.Size);
        // The setter takes the anchor span off: 400 - 1000 = -600 across, while the height of 60
        // has no span to subtract.
        Near.Equal(new Vector2(-600, 60), stretched.SizeDelta);
        var fixedNode = new UIObject("f", parent) { Width = 120, Height = 30 };
        Near.Equal(new Vector2(120, 30), fixedNode.Size);
    }

    /// <summary>
    /// Last case: scaling takes (50, 0) to (100, 0) and the turn then to (0, 100). Turning first
    /// would give (0, 50), which the y scale of 1 leaves there.
    /// </summary>
    [Theory]
    // rotation, scale, a point of the node's space -> where it lands relative to the pivot in the canvas
    [InlineData(0f, 1f, 1f, 50, 0, 50, 0)]
    [InlineData(90f, 1f, 1f, 50, 0, 0, 50)]   // counter-clockwise
    [InlineData(180f, 1f, 1f, 50, 10, -50, -10)]
    [InlineData(0f, 2f, 3f, 50, 10, 100, 30)]
    [InlineData(90f, 2f, 1f, 50, 0, 0, 100)]  // scale first, then turn
    public void Scale_and_rotation_turn_about_the_pivot(float rotation, float sx, float sy, float px, float py, float ex, float ey)
    {
        var (_, parent) = Parent();
        var n = new UIObject("n", parent) { LocalRotation = rotation, LocalScale = new Vector2(sx, sy) };
        var pivot = n.WorldPosition;
        // A new node is anchored at the parent's centre, 100 + 500 and 200 + 250. Neither rotation
        // nor scale moves this point.
        Near.Equal(new Vector2(600, 450), pivot);
        Near.Equal(new Vector2(ex, ey), Vector2.Transform(new Vector2(px, py), n.LocalToWorld) - pivot);
        // The way back through the inverse must give the starting point; the method reports by its
        // result whether it could convert.
        Assert.True(n.WorldToLocal(pivot + new Vector2(ex, ey), out var back));
        Near.Equal(new Vector2(px, py), back);
    }

    [Fact]
    public void A_turned_nodes_world_rect_is_its_bounding_box_and_children_inherit_the_turn()
    {
        var (_, parent) = Parent();
        var n = new UIObject("n", parent) { SizeDelta = new Vector2(200, 100), LocalRotation = 90 };
        // The 200 x 100 node is centred on (600, 450); a quarter turn swaps width and height, so
        // the box begins at 600 - 50 and 450 - 100.
        Near.Equal(new RectF(550, 350, 100, 200), n.WorldRect);
        var child = new UIObject("c", n) { SizeDelta = new Vector2(20, 20), AnchoredPosition = new Vector2(50, 0) };
        // The child's offset of 50 to the right points upwards once its parent is turned: 450 + 50
        // = 500.
        Near.Equal(new Vector2(600, 500), child.WorldPosition);
        n.LocalScale = new Vector2(0.5f, 0.5f);
        // The parent's scale halves the offset too: 450 + 25 = 475.
        Near.Equal(new Vector2(600, 475), child.WorldPosition);
    }

    [Fact]
    public void Moving_a_node_to_another_parent_keeps_its_local_layout()
    {
        var (host, parent) = Parent();
        // Its lower-left corner lies on the canvas origin, which puts the centre anchor of a child
        // at (200, 200).
        var other = new UIObject("other", host.Stage.Root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(400, 400) };
        var n = new UIObject("n", parent) { AnchoredPosition = new Vector2(10, 10), SizeDelta = new Vector2(50, 50) };
        n.SetParent(other);
        Assert.Equal(new Vector2(10, 10), n.AnchoredPosition);
        // The unchanged offset of 10 now counts from the new parent's centre, so the node jumps on
        // the canvas from (610, 460) to (210, 210).
        Near.Equal(new Vector2(210, 210), n.WorldPosition);
    }
}
