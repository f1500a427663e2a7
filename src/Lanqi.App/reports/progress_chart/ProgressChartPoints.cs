namespace Lanqi.App.Reports;

/// <summary>
/// What the progress chart plots: for each of the five abilities one point per lesson, oldest
/// lesson first, x from 0 (oldest) to 1 (newest) and y the ability's value from 0 to 1.
/// </summary>
public sealed class ProgressChartPoints
{
    /// <summary>Points of each ability, in ability order.</summary>
    public IReadOnlyList<System.Numerics.Vector2>[] Lines { get; }
    /// <summary>The start texts of the plotted lessons, oldest first.</summary>
    public IReadOnlyList<string> StartTimes { get; }

    public int LessonCount => StartTimes.Count;

    private ProgressChartPoints(IReadOnlyList<System.Numerics.Vector2>[] lines, IReadOnlyList<string> startTimes)
    {
        Lines = lines;
        StartTimes = startTimes;
    }

    /// <summary>
    /// From the <c>records</c> of a page answer (newest first, as the service pages them). Records
    /// that are not objects are left out; a value outside 0..1 is held at the nearest end.
    /// </summary>
    public static ProgressChartPoints From(JNode records)
    {
        var lessons = records.IsArray ? records.Elements.Where(r => r.IsObject).Reverse().ToList() : new List<JNode>();
        var lines = new List<System.Numerics.Vector2>[Abilities.Count];
        for (var a = 0; a < Abilities.Count; a++)
        {
            lines[a] = new List<System.Numerics.Vector2>(lessons.Count);
            for (var i = 0; i < lessons.Count; i++)
            {
                var x = lessons.Count == 1 ? 0.5f : i / (float)(lessons.Count - 1);
                var y = (float)lessons[i][Abilities.RecordKeys[a]].AsDouble;
                lines[a].Add(new System.Numerics.Vector2(x, float.IsFinite(y) ? Math.Clamp(y, 0, 1) : 0));
            }
        }
        return new ProgressChartPoints(lines, lessons.Select(r => r["startTime"].AsString ?? "").ToList());
    }
}
