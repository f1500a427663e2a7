namespace Lanqi.App.Reports;

/// <summary>The request body of "game/user/record/page" (keys in this order).</summary>
public sealed class FindCourseReport
{
    /// <summary>Records per page.</summary>
    public int capacity { get; set; }
    public CourseReportModel? model { get; set; }
    /// <summary>Page number, from 1.</summary>
    public int page { get; set; }
    /// <summary>Never set; sent as null.</summary>
    public List<string>? sorts { get; set; }
}

/// <summary>The filter of a record page: the range as the two date texts, and the class (null for all).</summary>
public sealed class CourseReportModel
{
    public string? queryEndTime { get; set; }
    public string? queryStartTime { get; set; }
    public int? classId { get; set; }
}

/// <summary>The default range of the report: from the same day a month back, at midnight, to the end of today.</summary>
public static class ReportRange
{
    /// <summary>A month back (the day clamped to that month's length) at midnight.</summary>
    public static DateTime Start(DateTime now) => now.Date.AddMonths(-1);

    /// <summary>The last tick of today, so the range covers the whole of today.</summary>
    public static DateTime End(DateTime now) => now.Date.AddDays(1).AddTicks(-1);
}
