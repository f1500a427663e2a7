using System.Text.Json.Serialization;

namespace Lanqi.Service.Catalogue;

/// <summary>One class as the class lists send it. <see cref="IsHave"/> is written only by
/// the shop list and the recommendation.</summary>
internal sealed record ClassRecord(
    long Id, string Name, int ClassHour, string StartTime, string EndTime, string CoverUrl, string? Remark,
    string CreateBy, string CreateTime, string UpdateBy, string UpdateTime, string Deleted, string Synopsis,
    string? IntroducePcUrl, string? IntroduceMUrl, double Price,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? IsHave = null);

/// <summary>One lesson of the lesson list; <see cref="BestStars"/> is the most stars of the user's
/// records of it, written only when one of them carries stars; <see cref="AbilityTags"/> the
/// distinct ability tags of its exercises, in order.</summary>
internal sealed record LessonRecord(long Id, string Name, long CoursewareId, bool IsOver, int Sort,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? BestStars = null,
    IReadOnlyList<int>? AbilityTags = null);

internal sealed record ChapterRecord(long Id, string Name, int Sort, IReadOnlyList<LessonRecord> Children);

/// <summary>One exercise of a courseware; <see cref="Data"/> is the content as JSON text.</summary>
internal sealed record CoursewareItem(
    long Id, string Type, string Data, int CorrectTimes, double OperateTimes, double CompletionRateMin,
    double Duration, double DurationMin, int DifficultyLevel, int DifficultyLevelMin, double StudyCoin,
    double StudyCoinMin, int AbilityTag, int AgeGroup);
