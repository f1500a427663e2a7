using System.Text.Json.Nodes;

namespace Lanqi.Service.Content;

/// <summary>A course folder as read: class types, classes with their chapters and lessons,
/// questionnaires, and the coursewares (one file each) the lessons play.</summary>
internal sealed record Course(
    IReadOnlyList<ClassTypeEntry> Types, IReadOnlyList<ClassEntry> Classes,
    IReadOnlyList<AssessmentEntry> Assessments, IReadOnlyList<CoursewareEntry> Coursewares);

internal sealed record ClassTypeEntry(long Id, string Name, string ShortName);

internal sealed record ClassEntry(long Id, long Type, string Name, double Price, bool OwnedByDefault, string Start, string End,
    string Cover, string Introduction, IReadOnlyList<ChapterEntry> Chapters, string? Created = null);

internal sealed record ChapterEntry(long Id, string Name, IReadOnlyList<LessonEntry> Lessons);

/// <summary>A lesson plays one courseware; an upcoming lesson (no courseware) is listed but cannot be started.</summary>
internal sealed record LessonEntry(long Id, string Name, long? Courseware);

/// <summary>A questionnaire code the app asks for, and the courseware that holds its questions.</summary>
internal sealed record AssessmentEntry(long Code, string Name, long Courseware);

internal sealed record CoursewareEntry(long Id, string Name, bool IsAssessment, IReadOnlyList<ExerciseEntry> Exercises, string File);

/// <summary>One exercise: its type code, the standards its score is measured against and its
/// content keys exactly as the service sends them. A questionnaire item names the class type it speaks for.</summary>
internal sealed record ExerciseEntry(long Id, string Type, int AbilityTag, Standards Standards, JsonObject Content, long? ClassType);

internal sealed record Standards(
    int CorrectTimes = 2, double OperateTimes = 10, double CompletionRateMin = 0.6, double Duration = 3, double DurationMin = 1,
    int DifficultyLevel = 1, int DifficultyLevelMin = 1, double StudyCoin = 10, double StudyCoinMin = 5, int AgeGroup = 1);

/// <summary>File names inside a course folder.</summary>
internal static class CourseFiles
{
    public const string Index = "course.json";
    public const string Coursewares = "coursewares";

    public static string CoursewareFile(long id) => $"{Coursewares}/{id}.json";
}
