/*
 * Checks the meshes that Image and MeshGraphic build, and how touches and node size follow from
 * them or from the picture. The fill tests take their picture from Filled and measure GetMesh with
 * Area and Bounds, which read positions in the node's own space, centred on zero with Y upward.
 * The later tests cover native size, rotation, custom triangles, meshes given as lists and the
 * circle mask. Each test builds its own host, so no state passes between them.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Widgets;

public class ImageTests
{
    private static Image Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true, float w = 200, float h = 100)
    {
        var host = new HeadlessHost();
        var img = Ui.Picture(host.Stage.Root, "fill", 0, 0, w, h);
        img.Sprite = Sprite.Solid(8, 8, Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter.
    /// Overlapping triangles count twice, which lets the area tests catch overlaps as well as gaps.
    /// A mesh without indices gives zero.
    /// </summary>
    private static float Area(MeshData mesh)
    {
        float area = 0;
        for (var i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return area;
    }

    private static (Vector2 min, Vector2 max) Bounds(MeshData mesh)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return (min, max);
    }

    [Theory]
    // method, amount, origin -> shown part of the 200 x 100 rect (its own space runs -100..100, -50..50)
    [InlineData(FillMethod.Horizontal, 0.4f, 0, -100, -50, -20, 50)]
    [InlineData(FillMethod.Horizontal, 0.4f, 1, 20, -50, 100, 50)]
    [InlineData(FillMethod.Vertical, 0.25f, 0, -100, -50, 100, -25)]
    [InlineData(FillMethod.Vertical, 0.25f, 1, -100, 25, 100, 50)]
    [InlineData(FillMethod.Horizontal, 1f, 0, -100, -50, 100, 50)]
    public void A_linear_fill_shows_that_share_of_the_picture_from_its_origin(FillMethod method, float amount, int origin, float x0, float y0, float x1, float y1)
    {
        var img = Filled(method, amount, origin);
        var mesh = img.GetMesh();
        var (min, max) = Bounds(mesh);
        // With amount 0.4 the shown width is 200 * 0.4 = 80: from origin 0 that is -100 to -20,
        // from origin 1 it is 20 to 100.
        Near.Equal(new Vector2(x0, y0), min);
        Near.Equal(new Vector2(x1, y1), max);
        Assert.Equal(200 * 100 * amount, Area(mesh), 1);
        // the picture is cut, not squeezed: texture coordinates follow the positions
        foreach (var v in mesh.Vertices)
        {
            Assert.Equal((v.Position.X + 100) / 200, v.UV.X, 3);
            // Texture V runs down while Y runs up, so the top edge, Y = 50, has V = 0.
            Assert.Equal(1 - (v.Position.Y + 50) / 100, v.UV.Y, 3);
        }
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_changing_the_amount_rebuilds_the_mesh()
    {
        var img = Filled(FillMethod.Horizontal, 0);
        Assert.Empty(img.GetMesh().Indices);
        // Read after the first GetMesh, so that first build cannot account for the higher number
        // expected later.
        var version = img.MeshVersion;
        img.FillAmount = 0.5f;
        Assert.Equal(10000, Area(img.GetMesh()), 1);
        Assert.True(img.MeshVersion > version);
        img.FillAmount = 7; // kept within 0..1
        Assert.Equal(1f, img.FillAmount);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_a_wide_rect(float amount)
    {
        var img = Filled(FillMethod.Radial360, amount);
        // The amounts are eighths, whose cuts fall on a corner or the middle of a side. There the
        // share of the turn equals the share of the area: 0.125 is the triangle between the top
        // middle, a corner and the centre, 100 * 50 / 2 = 2500.
        Assert.Equal(200 * 100 * amount, Area(img.GetMesh()), 0);
    }

    [Theory]
    [InlineData(true, 1)]    // from the top, clockwise: the upper-right quarter
    [InlineData(false, -1)]  // counter-clockwise: the upper-left quarter
    public void A_quarter_radial_fill_from_the_top_turns_the_way_it_is_told(bool clockwise, int side)
    {
        var img = Filled(FillMethod.Radial360, 0.25f, origin: 0, clockwise: clockwise);
        foreach (var v in img.GetMesh().Vertices)
        {
            Assert.True(v.Position.X * side >= -0.01f, $"{v.Position}");
            Assert.True(v.Position.Y >= -0.01f, $"{v.Position}");
        }
    }

    [Fact]
    public void A_partial_radial_fill_takes_in_the_corners_it_passes()
    {
        // 0.3 of a turn is 108 degrees, 18 past the middle of the right side, so the upper-right
        // corner is inside the sweep and the lower-right one is not. Away from the eighths the
        // area no longer equals the amount: about 5812 is expected here, not 0.3 * 20000 = 6000.
        var img = Filled(FillMethod.Radial360, 0.3f);
        var positions = img.GetMesh().Vertices.Select(v => v.Position).ToList();
        Assert.Contains(positions, p => Vector2.Distance(p, new Vector2(100, 50)) < 0.01f);
        Assert.DoesNotContain(positions, p => Vector2.Distance(p, new Vector2(100, -50)) < 0.01f);
        // in the unit square that is 0.5 + 0.6625 of 4, whatever the rect's proportions
        Assert.Equal(200 * 100 * (0.5f + 0.5f * (1 + MathF.Tan(18 * MathF.PI / 180))) / 4, Area(img.GetMesh()), 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Native_size_gives_the_node_the_pictures_pixel_size(bool stretched)
    {
        var host = new HeadlessHost();
        var parent = Ui.Box(host.Stage.Root, "parent", 0, 0, 400, 400);
        var img = Ui.Picture(parent, "pic");
        // Stretched, the node is 360 by 360 and takes its size from the parent's 400, so
        // SetNativeSize has to win over the stretch as well.
        if (stretched) img.Owner.Stretch(20, 20, 20, 20);
        img.Sprite = Sprite.Solid(64, 32, Color.White);
        img.SetNativeSize();
        Near.Equal(new Vector2(64, 32), img.Owner.Size);
        img.Sprite = null;
        img.SetNativeSize(); // no picture: nothing changes
        Near.Equal(new Vector2(64, 32), img.Owner.Size);
    }

    [Fact]
    public void A_rotated_image_keeps_its_mesh_and_turns_as_a_whole()
    {
        var host = new HeadlessHost();
        var img = Ui.Picture(host.Stage.Root, "needle", 0, 0, 100, 20);
        var before = img.GetMesh().Vertices.Select(v => v.Position).ToArray();
        img.Owner.LocalRotation = 30;
        Assert.Equal(before, img.GetMesh().Vertices.Select(v => v.Position).ToArray());
        // The tip starts 50 to the right of the centre at (800, 450) and ends near (843.3, 475).
        // The rotation is carried by the transform, a positive angle turns counter-clockwise, and
        // the vertices stay as they were.
        var tip = Vector2.Transform(new Vector2(50, 0), img.Owner.LocalToWorld);
        Near.Equal(new Vector2(800 + 50 * MathF.Cos(MathF.PI / 6), 450 + 50 * MathF.Sin(MathF.PI / 6)), tip);
    }

    private sealed class Triangle : MeshGraphic
    {
        protected override void BuildMesh(MeshData mesh, RectF rect)
        {
            // The corners used are lower left, lower right and upper left, so the half of the rect
            // towards the upper right stays empty.
            var c = EffectiveColor;
            mesh.AddVertex(new Vector2(rect.X, rect.Y), Vector2.Zero, c);
            mesh.AddVertex(new Vector2(rect.XMax, rect.Y), Vector2.Zero, c);
            mesh.AddVertex(new Vector2(rect.X, rect.YMax), Vector2.Zero, c);
            mesh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void A_custom_mesh_graphic_draws_and_takes_touches_only_where_its_triangles_are()
    {
        var host = new HeadlessHost();
        var node = Ui.Box(host.Stage.Root, "tri", 0, 0, 100, 100);
        var tri = node.AddComponent<Triangle>();
        Assert.Equal(5000, Area(tri.GetMesh()), 1);
        // Thirty down and left of the centre is within the triangle; thirty up and right is past
        // its diagonal, though still within the node's 100 by 100 box.
        Assert.Same(node, host.Stage.Raycast(new Vector2(800 - 30, 450 - 30)));
        Assert.Null(host.Stage.Raycast(new Vector2(800 + 30, 450 + 30)));
    }

    [Fact]
    public void A_mesh_given_as_lists_skips_triangles_with_bad_indices_and_is_rebuilt_on_request()
    {
        var host = new HeadlessHost();
        var mesh = Ui.Box(host.Stage.Root, "radar", 0, 0, 200, 200).AddComponent<MeshGraphic>();
        mesh.Vertices.AddRange([new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100)]);
        mesh.VertexColors.Add(Color.Red);
        // Index 9 has no vertex among the three, so the second triangle is dropped and three
        // indices remain. Only one colour is given, so vertex 1 falls back to the graphic's own
        // colour.
        mesh.Triangles.AddRange([0, 1, 2, 0, 1, 9]);
        mesh.Rebuild();
        var data = mesh.GetMesh();
        Assert.Equal(3, data.Indices.Count);
        Assert.Equal(Color.Red, data.Vertices[0].Color);
        Assert.Equal(mesh.Color, data.Vertices[1].Color);
        mesh.Vertices[1] = new Vector2(50, 0);
        mesh.Rebuild();
        Assert.Equal(2500, Area(mesh.GetMesh()), 1);
    }

    [Fact]
    public void A_circle_mask_draws_the_pictures_centred_square_as_a_disc_and_misses_touches_outside_it()
    {
        var host = new HeadlessHost();
        var img = Ui.Picture(host.Stage.Root, "head", 0, 0, 300, 200);
        // A wide picture: red on the left third, green in the middle, blue on the right third.
        var px = new byte[90 * 60 * 4];
        for (var y = 0; y < 60; y++)
        for (var x = 0; x < 90; x++)
        {
            var i = (y * 90 + x) * 4;
            px[i] = (byte)(x < 30 ? 255 : 0); px[i + 1] = (byte)(x is >= 30 and < 60 ? 255 : 0); px[i + 2] = (byte)(x >= 60 ? 255 : 0); px[i + 3] = 255;
        }
        var source = new Sprite(90, 60, px, "wide");
        img.Sprite = source;
        img.CircleMask = true;

        var mesh = img.GetMesh();
        var disc = mesh.Texture!;
        Assert.NotSame(source, disc);
        Assert.Equal((60, 60), (disc.Width, disc.Height));
        // Drawn in the centred square of the 300 x 200 rect.
        Assert.Equal((new Vector2(-100, -100), new Vector2(100, 100)), Bounds(mesh));
        for (var y = 0; y < 60; y++)
        for (var x = 0; x < 60; x++)
        {
            // Distance runs from the pixel's centre to the middle of the disc at (30, 30). The
            // ring between 29.5 and 30.5 is left unchecked, so the edge may be partly transparent.
            var d = MathF.Sqrt((x + 0.5f - 30) * (x + 0.5f - 30) + (y + 0.5f - 30) * (y + 0.5f - 30));
            var i = (y * 60 + x) * 4;
            if (d > 30.5f) Assert.True(disc.Pixels[i + 3] == 0, $"pixel {x},{y} outside the circle is not transparent");
            if (d < 29.5f)
            {
                Assert.Equal(255, disc.Pixels[i + 3]);
                // Column x of the disc is column x + 15 of the picture (its centred square).
                Assert.Equal(x + 15 < 30 ? 255 : 0, disc.Pixels[i]);
                Assert.Equal(x + 15 is >= 30 and < 60 ? 255 : 0, disc.Pixels[i + 1]);
            }
        }

        // Touches: the centre hits, a corner of the rect inside its square misses, as does the square's corner.
        Assert.True(img.HitTest(Vector2.Zero));
        // The disc has radius 100: (90, 90) is about 127 from the centre, and (140, 0) is within
        // the 300 wide rect but beyond the square.
        Assert.False(img.HitTest(new Vector2(90, 90)));
        Assert.False(img.HitTest(new Vector2(140, 0)));

        // Made once per picture; a new picture gets a new disc and the old copy is freed.
        Assert.Same(disc, img.GetMesh().Texture);
        img.Sprite = Sprite.Solid(10, 10, Color.White);
        Assert.NotSame(disc, img.GetMesh().Texture);
        // Checked after GetMesh has supplied the new disc, so the test accepts a release either on
        // assignment or on the rebuild.
        Assert.True(disc.IsDisposed);
    }
}
