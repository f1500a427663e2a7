using Lanqi.Engine.Desktop;

namespace Lanqi.Engine.Tests.Desktop;

/// <summary>The per-pixel marks that decide whether an opaque triangle may be drawn ahead of blended ones.</summary>
public sealed class PixelCoverageTests
{
    [Theory]
    // x0, y0, x1, y1 of the probe against a mark at 60..130 x 10..20 (crossing 64-pixel words)
    [InlineData(60, 10, 60, 10, true)]
    [InlineData(130, 20, 130, 20, true)]
    [InlineData(63, 15, 64, 15, true)]
    [InlineData(131, 10, 200, 20, false)]
    [InlineData(0, 10, 59, 20, false)]
    [InlineData(60, 21, 130, 40, false)]
    [InlineData(0, 0, 199, 9, false)]
    [InlineData(0, 0, 199, 99, true)]
    [InlineData(100, 0, 100, 99, true)]
    public void Marks_are_exact_to_the_pixel(int x0, int y0, int x1, int y1, bool expected)
    {
        var coverage = new PixelCoverage();
        coverage.Reset(200, 100);
        coverage.Mark(60, 10, 130, 20);
        Assert.Equal(expected, coverage.Any(x0, y0, x1, y1));
    }

    [Fact]
    public void Clearing_and_resizing_forget_every_mark()
    {
        var coverage = new PixelCoverage();
        coverage.Reset(200, 100);
        coverage.Mark(0, 0, 199, 99);
        coverage.Clear();
        Assert.False(coverage.Any(0, 0, 199, 99));
        coverage.Mark(190, 90, 199, 99);
        coverage.Reset(300, 120);
        Assert.False(coverage.Any(0, 0, 299, 119));
        coverage.Mark(299, 119, 299, 119);
        Assert.True(coverage.Any(250, 100, 299, 119));
    }
}
