using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>
/// The pure rules of the progress chart's drawing: lines on the same values moved apart so each
/// stays visible, and which lessons get a date under the axis.
/// </summary>
public static class ChartLayout
{
    /// <summary>
    /// The lines with the points of one lesson that lie closer than <paramref name="gap"/> (in the
    /// plot's units, y up) spread evenly about their middle, <paramref name="gap"/> apart, in ability
    /// order from the bottom; points with room enough stay where they are.
    /// </summary>
    public static List<Vector2>[] Apart(IReadOnlyList<IReadOnlyList<Vector2>> lines, float gap)
    {
        var result = lines.Select(l => l.ToList()).ToArray();
        var count = lines.Count == 0 ? 0 : lines.Min(l => l.Count);
        var order = new List<int>(lines.Count);
        for (var i = 0; i < count; i++)
        {
            order.Clear();
            for (var a = 0; a < lines.Count; a++) order.Add(a);
            order.Sort((p, q) => lines[p][i].Y != lines[q][i].Y ? lines[p][i].Y.CompareTo(lines[q][i].Y) : p.CompareTo(q));
            var start = 0;
            while (start < order.Count)
            {
                var end = start + 1;
                while (end < order.Count && lines[order[end]][i].Y - lines[order[end - 1]][i].Y < gap) end++;
                var k = end - start;
                if (k > 1)
                {
                    var middle = 0f;
                    for (var j = start; j < end; j++) middle += lines[order[j]][i].Y;
                    middle /= k;
                    for (var j = start; j < end; j++)
                    {
                        var a = order[j];
                        result[a][i] = new Vector2(lines[a][i].X, middle + (j - start - (k - 1) / 2f) * gap);
                    }
                }
                start = end;
            }
        }
        return result;
    }

    /// <summary>
    /// The lessons (indices, oldest first) whose dates are written under the axis: the first and the
    /// last, and between them every lesson a fixed step apart, the step the smallest that keeps to
    /// <paramref name="maxLabels"/> in all. Lessons lie evenly along the axis, so an even step keeps
    /// every two dates at least the room of one apart; a rounded spread would put some side by side.
    /// </summary>
    public static List<int> DateTicks(int lessons, int maxLabels)
    {
        var ticks = new List<int>();
        if (lessons <= 0) return ticks;
        ticks.Add(0);
        if (lessons == 1 || maxLabels <= 1) return ticks;
        var last = lessons - 1;
        var step = (last + Math.Max(2, maxLabels) - 2) / (Math.Max(2, maxLabels) - 1);
        for (var index = step; index < last; index += step) ticks.Add(index);
        // The last lesson closer to the tick before it than a step takes that tick's place.
        if (ticks.Count > 1 && last - ticks[^1] < step) ticks[^1] = last;
        else ticks.Add(last);
        return ticks;
    }
}
