using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.Engine.Tests.Desktop;

/// <summary>
/// What the renderer may assume a triangle samples: opaque white (drawn as plain colour without
/// blending) or nothing at all (skipped). A wrong "yes" changes the picture, so every case that
/// bilinear filtering could reach must answer "no".
/// </summary>
public sealed class SpriteCoverageTests
{
    // Rounded box of radius 10: 22 x 22 texels, slice borders 10, the middle two columns and rows.
    private static readonly SpriteCoverage Rounded = new(Shapes.RoundedBox(10));

    public static TheoryData<string, float, float, float, float, bool> RoundedRegions => new()
    {
        { "centre slice", 10 / 22f, 10 / 22f, 12 / 22f, 12 / 22f, true },
        // The filter at the slice's edge still reads the corner's first column, which is not opaque at the top.
        { "top edge slice", 10 / 22f, 0, 12 / 22f, 10 / 22f, false },
        { "corner slice", 0, 0, 10 / 22f, 10 / 22f, false },
        { "whole picture", 0, 0, 1, 1, false },
        { "inside the arc, away from the edge", 5 / 22f, 5 / 22f, 8 / 22f, 8 / 22f, true },
    };

    [Theory]
    [MemberData(nameof(RoundedRegions))]
    public void Opaque_white_only_where_every_texel_the_filter_reads_is(string what, float u0, float v0, float u1, float v1, bool expected)
    {
        Assert.True(expected == Rounded.IsOpaqueWhite(u0, v0, u1, v1), what);
        Assert.False(Rounded.IsTransparent(u0, v0, u1, v1), what);
    }

    [Fact]
    public void A_tinted_or_translucent_texel_is_not_opaque_white()
    {
        var grey = new SpriteCoverage(Sprite.Solid(4, 4, new Color(0.5f, 0.5f, 0.5f, 1)));
        var translucent = new SpriteCoverage(Sprite.Solid(4, 4, new Color(1, 1, 1, 0.99f)));
        Assert.False(grey.IsOpaqueWhite(0, 0, 1, 1));
        Assert.False(translucent.IsOpaqueWhite(0, 0, 1, 1));
        Assert.True(new SpriteCoverage(Sprite.Solid(4, 4, Color.White)).IsOpaqueWhite(0, 0, 1, 1));
    }

    [Fact]
    public void Clear_half_is_transparent_and_its_border_with_the_other_half_is_not()
    {
        // 8 x 8: left four columns clear, right four red.
        var px = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
            if (i % 8 >= 4) { px[i * 4] = 255; px[i * 4 + 3] = 255; }
        var coverage = new SpriteCoverage(new Sprite(8, 8, px));
        Assert.True(coverage.IsTransparent(0, 0, 3 / 8f, 1));
        Assert.False(coverage.IsTransparent(0, 0, 4 / 8f, 1)); // the last clear column blends with the first red one
        Assert.False(coverage.IsTransparent(0, 0, 1, 1));
        Assert.False(coverage.IsOpaqueWhite(5 / 8f, 0, 1, 1));
    }

    [Fact]
    public void One_stray_texel_in_a_large_picture_is_never_lost_to_the_coarse_blocks()
    {
        var px = new byte[300 * 200 * 4];
        Array.Fill(px, (byte)255);
        px[(123 * 300 + 201) * 4 + 3] = 254;
        var coverage = new SpriteCoverage(new Sprite(300, 200, px));
        Assert.False(coverage.IsOpaqueWhite(201 / 300f, 123 / 200f, 202 / 300f, 124 / 200f));
        Assert.False(coverage.IsOpaqueWhite(0, 0, 1, 1));
        Assert.True(coverage.IsOpaqueWhite(0, 0, 0.3f, 0.3f));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    [InlineData(-5f, -5f, 0.1f, 0.1f)]
    [InlineData(0.9f, 0.9f, 7f, 7f)]
    public void Coordinates_outside_or_broken_clamp_to_the_edge(float u0, float v0, float u1, float v1)
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        px[3] = 0; // top-left texel clear
        var coverage = new SpriteCoverage(new Sprite(4, 4, px));
        var touchesTopLeft = float.IsNaN(u0) || u0 < 0.5f;
        Assert.Equal(!touchesTopLeft, coverage.IsOpaqueWhite(u0, v0, u1, v1));
    }
}
