using System.Numerics;
using Lanqi.App.Reports;

namespace Lanqi.App.Tests.Reports;

/// <summary>The chart's drawing rules: coinciding lines moved apart, and the dates under the axis.</summary>
public sealed class ChartLayoutTests
{
    // Lines of one lesson each, given by their y values; the gap is 10.
    public static TheoryData<float[], float[]> Spreads => new()
    {
        { [50, 50, 50, 50, 50], [30, 40, 50, 60, 70] },          // all on one value: fanned out about it, ability order upwards
        { [0, 100, 200, 300, 400], [0, 100, 200, 300, 400] },    // far apart: untouched
        { [50, 52, 200, 200, 400], [46, 56, 195, 205, 400] },    // two pairs, each about its own middle
        { [52, 50, 300, 300, 300], [56, 46, 290, 300, 310] },    // a lower value below whatever its ability
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void Points_closer_than_the_gap_are_spread_about_their_middle(float[] ys, float[] expected)
    {
        var lines = ys.Select(y => (IReadOnlyList<Vector2>)new[] { new Vector2(7, y) }).ToList();

        var apart = ChartLayout.Apart(lines, 10);

        Assert.Equal(expected, apart.Select(l => MathF.Round(l[0].Y, 3)).ToArray());
        Assert.All(apart, l => Assert.Equal(7, l[0].X));
    }

    [Fact]
    public void Each_lesson_is_spread_on_its_own()
    {
        IReadOnlyList<Vector2> a = [new(0, 10), new(1, 90)];
        IReadOnlyList<Vector2> b = [new(0, 10), new(1, 20)];

        var apart = ChartLayout.Apart([a, b], 10);

        Assert.Equal([new(0, 5), new(1, 90)], apart[0]);
        Assert.Equal([new(0, 15), new(1, 20)], apart[1]);
    }

    [Theory]
    [InlineData(0, 6, new int[0])]
    [InlineData(1, 6, new[] { 0 })]
    [InlineData(2, 6, new[] { 0, 1 })]
    [InlineData(5, 6, new[] { 0, 1, 2, 3, 4 })]        // room for all
    [InlineData(11, 6, new[] { 0, 2, 4, 6, 8, 10 })]   // every other one, first and last kept
    [InlineData(50, 8, new[] { 0, 7, 14, 21, 28, 35, 42, 49 })]
    [InlineData(7, 5, new[] { 0, 2, 4, 6 })]           // not 0, 2, 3, 4, 6: dates side by side run into each other
    [InlineData(8, 5, new[] { 0, 2, 4, 7 })]           // the last closer than a step to 6 takes its place
    [InlineData(9, 1, new[] { 0 })]                    // no room: the first only
    public void Dates_go_under_the_first_the_last_and_lessons_an_even_step_apart_between(int lessons, int room, int[] expected) =>
        Assert.Equal(expected, ChartLayout.DateTicks(lessons, room));
}
