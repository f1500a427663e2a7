namespace Lanqi.App.Reports;

/// <summary>One lesson of an exported report, read from a record of a page answer.</summary>
public sealed record ReportLesson(DateTime Start, DateTime End, string ClassName, string LessonName, double Accuracy,
    double[] Abilities, int? Stars)
{
    /// <summary>How long the lesson took; a record whose end lies before its start counts as none.</summary>
    public TimeSpan Duration => End > Start ? End - Start : TimeSpan.Zero;

    /// <summary>
    /// The lesson of one record, or null for a record without a readable start time. Values outside
    /// 0..1 are held at the nearest end; a missing or negative star count is no star count.
    /// </summary>
    public static ReportLesson? From(JNode record)
    {
        if (!record.IsObject || !ServiceTime.TryParse(record["startTime"].AsString, out var start)) return null;
        if (!ServiceTime.TryParse(record["endTime"].AsString, out var end)) end = start;
        var abilities = new double[Lanqi.App.Shell.Abilities.Count];
        for (var a = 0; a < abilities.Length; a++) abilities[a] = Share(record[Lanqi.App.Shell.Abilities.RecordKeys[a]].AsDouble);
        int? stars = record.HasKey("stars") && record["stars"].AsDouble is var s && double.IsFinite(s) && s >= 0
            ? (int)Math.Min(s, 3) : null;
        return new ReportLesson(start, end, record["queryClassName"].AsString ?? "", record["queryCourseWareName"].AsString ?? "",
            Share(record["accuracy"].AsDouble), abilities, stars);
    }

    private static double Share(double value) => double.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
}
