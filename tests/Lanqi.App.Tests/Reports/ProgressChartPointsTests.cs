/*
 * Checks how ProgressChartPoints.From turns lesson records into chart lines, one per ability, with
 * x spread over 0 to 1 and y held within 0 to 1. Record writes the JSON of one lesson, and Lines
 * follows the order of its ability parameters, from attentionSpanWidth at 0 to attentionDepth at
 * 4.
 */
using System.Numerics;
using Lanqi.App.Reports;

namespace Lanqi.App.Tests.Reports;

public sealed class ProgressChartPointsTests
{
    private static string Record(string start, double width, double resistance, double affect, double impulse, double depth) =>
        $$"""{"startTime":"{{start}}","attentionSpanWidth":{{width}},"distractionResistance":{{resistance}},"positiveAffect":{{affect}},"impulseControl":{{impulse}},"attentionDepth":{{depth}}}""";

    [Fact]
    public void Each_ability_gets_one_point_per_lesson_oldest_first_across_the_width()
    {
        // The service answers newest first.
        var records = JNode.Parse("[" + string.Join(",",
            Record("2025-03-15 10:00:00", 0.9, 0.8, 0.7, 0.6, 0.5),
            "7",
            Record("2025-03-10 10:00:00", 0.7, 0.6, 1.4, -0.2, 0.55),
            Record("2025-03-01 10:00:00", 0.5, 0.5, 0.5, 0.5, 0.5)) + "]");
        var points = ProgressChartPoints.From(records);

        // Four entries go in, but the bare 7 is not a record and is dropped without taking a place
        // on the x axis.
        Assert.Equal(3, points.LessonCount);
        Assert.Equal(["2025-03-01 10:00:00", "2025-03-10 10:00:00", "2025-03-15 10:00:00"], points.StartTimes);
        // With three lessons x is the position over 2: 0, 0.5 and 1.
        Assert.Equal([new Vector2(0, 0.5f), new Vector2(0.5f, 0.7f), new Vector2(1, 0.9f)], points.Lines[0]);
        Assert.Equal([0.5f, 0.6f, 0.8f], points.Lines[1].Select(p => p.Y));
        Assert.Equal([0.5f, 1f, 0.7f], points.Lines[2].Select(p => p.Y));      // above 1 is held at 1
        Assert.Equal([0.5f, 0f, 0.6f], points.Lines[3].Select(p => p.Y));      // below 0 at 0
        Assert.Equal([0.5f, 0.55f, 0.5f], points.Lines[4].Select(p => p.Y));
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("null", 0)]
    [InlineData("{\"a\":1}", 0)]
    [InlineData("[{\"startTime\":\"2025-03-01 10:00:00\",\"attentionDepth\":0.75}]", 1)]
    public void Odd_or_missing_records_give_no_points_or_a_lone_point_in_the_middle(string json, int lessons)
    {
        var points = ProgressChartPoints.From(JNode.Parse(json));
        Assert.Equal(lessons, points.LessonCount);
        // Each line has a point for each lesson, even where the record lacks that ability.
        Assert.All(points.Lines, line => Assert.Equal(lessons, line.Count));
        if (lessons == 1)
        {
            // A single lesson has no span to spread over, so its x is 0.5.
            Assert.Equal(new Vector2(0.5f, 0.75f), points.Lines[4][0]);
            Assert.Equal(new Vector2(0.5f, 0f), points.Lines[0][0]);   // a missing ability reads as 0
        }
    }
}
