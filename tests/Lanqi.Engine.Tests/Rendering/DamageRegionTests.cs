using Lanqi.Engine.Rendering;

namespace Lanqi.Engine.Tests.Rendering;

/// <summary>
/// The pixels a layer draws again: every changed box must stay covered whatever the merging does,
/// near boxes become one rectangle, far ones stay apart, and nothing reaches outside the layer.
/// </summary>
public class DamageRegionTests
{
    private static readonly PixelRect Layer = new(0, 0, 1600, 900);

    private static bool Covered(DamageRegion d, PixelRect r)
    {
        for (var y = r.Y; y < r.Bottom; y += Math.Max(1, r.Height / 4))
        for (var x = r.X; x < r.Right; x += Math.Max(1, r.Width / 4))
        {
            var hit = false;
            for (var i = 0; i < d.Count && !hit; i++) hit = d[i].Contains(new PixelRect(x, y, 1, 1));
            if (!hit) return false;
        }
        return true;
    }

    [Fact]
    public void Labels_of_one_row_become_one_rectangle_and_a_far_corner_stays_apart()
    {
        var d = new DamageRegion();
        d.Clear(Layer);
        PixelRect[] row = [new(50, 40, 70, 44), new(160, 40, 70, 44), new(270, 40, 70, 44)];
        foreach (var r in row) d.Add(r);
        var corner = new PixelRect(1500, 850, 60, 30);
        d.Add(corner);
        Assert.Equal(2, d.Count);
        foreach (var r in row) Assert.True(Covered(d, r));
        Assert.True(Covered(d, corner));
        // Not the bounding box of all four: far less than the whole layer is drawn again.
        Assert.True(d.Area < 20_000, $"area {d.Area}");
    }

    [Fact]
    public void Beyond_its_rectangles_every_box_stays_covered_and_nothing_leaves_the_layer()
    {
        var d = new DamageRegion();
        d.Clear(Layer);
        var boxes = new List<PixelRect>();
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var box = new PixelRect(random.Next(-50, 1600), random.Next(-50, 900), random.Next(1, 90), random.Next(1, 60));
            boxes.Add(box);
            d.Add(box);
            Assert.True(d.Count <= DamageRegion.MaxRects);
        }
        foreach (var box in boxes) Assert.True(Covered(d, box.Intersect(Layer)), $"{box} lost");
        for (var i = 0; i < d.Count; i++) Assert.True(Layer.Contains(d[i]), $"{d[i]} leaves the layer");
    }

    [Fact]
    public void Empty_boxes_and_boxes_outside_the_layer_add_nothing()
    {
        var d = new DamageRegion();
        d.Clear(Layer);
        d.Add(PixelRect.Empty);
        d.Add(new PixelRect(1700, 10, 50, 50));
        Assert.Equal(0, d.Count);
        d.Add(new PixelRect(10, 10, 5, 5));
        d.Clear(Layer);
        Assert.Equal(0, d.Count);
    }
}
