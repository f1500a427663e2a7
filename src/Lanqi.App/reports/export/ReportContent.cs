namespace Lanqi.App.Reports;

/// <summary>
/// Everything an exported report shows: who, which range and class, the lessons of the range
/// (oldest first) and the ability averages of the range before it, of the same length.
/// </summary>
public sealed class ReportContent
{
    public required string Nickname { get; init; }
    /// <summary>The head picture as PNG or JPEG bytes; null when there is none or it did not load.</summary>
    public byte[]? HeadPicture { get; init; }
    public required DateTime From { get; init; }
    public required DateTime To { get; init; }
    public required string ClassName { get; init; }
    /// <summary>The lessons of the range, oldest first.</summary>
    public required IReadOnlyList<ReportLesson> Lessons { get; init; }
    /// <summary>The lessons of the range before, used only for their averages.</summary>
    public IReadOnlyList<ReportLesson> PreviousLessons { get; init; } = [];

    public TimeSpan TotalTime => TimeSpan.FromTicks(Lessons.Sum(l => l.Duration.Ticks));

    /// <summary>The stars of the range, or null when no lesson carries a star count.</summary>
    public int? Stars => Lessons.Any(l => l.Stars != null) ? Lessons.Sum(l => l.Stars ?? 0) : null;

    public double[]? Averages => AveragesOf(Lessons);
    public double[]? PreviousAverages => AveragesOf(PreviousLessons);

    /// <summary>Each ability's mean over the lessons, or null without a lesson.</summary>
    public static double[]? AveragesOf(IReadOnlyList<ReportLesson> lessons)
    {
        if (lessons.Count == 0) return null;
        var sums = new double[Abilities.Count];
        foreach (var lesson in lessons)
            for (var a = 0; a < sums.Length; a++) sums[a] += lesson.Abilities[a];
        for (var a = 0; a < sums.Length; a++) sums[a] /= lessons.Count;
        return sums;
    }

    /// <summary>
    /// The range of the same length that ends a second before <paramref name="from"/> (the range's
    /// texts are whole seconds and both ends count): the default month, midnight to 23:59:59, gives
    /// as many days again before it.
    /// </summary>
    public static (DateTime From, DateTime To) PreviousRange(DateTime from, DateTime to)
    {
        var length = (to > from ? to - from : TimeSpan.Zero) + TimeSpan.FromSeconds(1);
        return (from - length, from.AddSeconds(-1));
    }
}
