/*
 * Shapes of the record upload and of the report's request and answer. RecordEndpoints checks the
 * uploaded values, and RecordStore writes them and builds the report rows. The store files a
 * record under the session's user and stamps it with its own clock, so StudentId and CreateTime of
 * the body decide neither.
 */
using System.Text.Json.Serialization;

namespace Lanqi.Service.Records;

/// <summary>A lesson record as the results panel uploads it; <see cref="Stars"/> (0-3) is optional.</summary>
internal sealed record SendRecordInfo(
    double Accuracy, double AttentionDepth, double AttentionSpanWidth, long ClassId, double CorrectQuantity,
    long CourseId, long CoursewareId, string? CreateTime, List<StudyRecord>? DetailsList, double DistractionResistance,
    string? EndTime, double ErrorQuantity, long Id, double ImpulseControl, double PositiveAffect, string? StartTime,
    long StudentId, long ClassCoursewareId, double TotalQuantity, string? UsageType, int? Stars = null);

/// <summary>One exercise of an uploaded lesson record.</summary>
internal sealed record StudyRecord(
    double Accuracy, long ClassId, double CorrectQuantity, long CourseId, long CoursewareId, string? CreateTime,
    string? EndTime, long ErrorQuantity, long Id, long MetaId, long RecordId, string? StartTime, long StudentId,
    long TotalQuantity, long UsageType);

/// <summary>
/// Filters combine; a null or blank time leaves that side open, and a null ClassId takes in all
/// classes.
/// </summary>
internal sealed record CourseReportModel(string? QueryEndTime, string? QueryStartTime, long? ClassId);

/// <summary>
/// Without a Model the report covers all the user's records.
/// </summary>
internal sealed record FindCourseReport(int Capacity, CourseReportModel? Model, int Page, List<string>? Sorts);

/// <summary>One row of the training report; <see cref="Stars"/> only when the record was sent with them.</summary>
internal sealed record ReportRecord(
    long Id, long ClassId, long CoursewareId, long ClassCoursewareId, string StartTime, string EndTime,
    double Accuracy, double CorrectQuantity, double ErrorQuantity, double TotalQuantity,
    double AttentionSpanWidth, double DistractionResistance, double PositiveAffect, double ImpulseControl,
    double AttentionDepth, string CreateTime, string QueryClassName, string QueryCourseWareName,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Stars = null);

/// <summary>
/// PageCount rounds up: 11 records at capacity 5 give (11 + 4) / 5 = 3 pages, and none give 0. Page
/// and Capacity are the values applied, after defaults and limits.
/// </summary>
internal sealed record ReportPage(IReadOnlyList<ReportRecord> Records, int PageCount, long Total, int Page, int Capacity);
