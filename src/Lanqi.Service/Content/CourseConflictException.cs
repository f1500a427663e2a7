namespace Lanqi.Service.Content;

/// <summary>A course whose ids the store already uses for parts of other courses; nothing was imported.
/// Each problem reads "file: place: problem", like the check's.</summary>
internal sealed class CourseConflictException(IReadOnlyList<string> problems)
    : Exception(problems.Count + " id(s) of the folder belong to other courses in the store")
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
