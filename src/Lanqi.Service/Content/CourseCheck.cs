/*
 * Gathers what is wrong with a course folder into one list instead of stopping at the first fault,
 * so that a single run shows it all. Run gives the list to CourseReader.Read, then adds duplicate
 * ids, references that lead nowhere, and the media and content problems of covers and exercises.
 * Unique and ExerciseProblems supply the parts that repeat. The Result holds the Course even when
 * there are problems, so a caller has to look at Clean before using it.
 */
using System.Text.Json;

namespace Lanqi.Service.Content;

/// <summary>
/// Checks a course folder: its fields, that ids are unique and references resolve, that every lesson
/// plays some exercise, every exercise follows its type's rules and every picture and recording can be
/// played. Each problem reads "file: place: problem".
/// </summary>
internal static class CourseCheck
{
    public sealed record Result(Course Course, IReadOnlyList<string> Problems)
    {
        public bool Clean => Problems.Count == 0;
    }

    /// <summary>
    /// The reader's own problems come first in the list, and the later tests still run on whatever
    /// it could read.
    /// </summary>
    public static Result Run(string folder, CourseFolderMedia media)
    {
        var problems = new List<string>();
        var course = CourseReader.Read(folder, problems);
        const string index = CourseFiles.Index;

        Unique(course.Types.Select(t => (t.Id, index, $"type {t.Id}")), "class type", problems);
        Unique(course.Classes.Select(c => (c.Id, index, $"class {c.Id}")), "class", problems);
        // Chapter ids are compared across the whole course, not within a class: chapter 5 in class
        // 1 and chapter 5 in class 2 is a duplicate. Lesson and exercise ids follow the same rule.
        Unique(course.Classes.SelectMany(c => c.Chapters.Select(ch => (ch.Id, index, $"class {c.Id} chapter {ch.Id}"))), "chapter", problems);
        Unique(course.Classes.SelectMany(c => c.Chapters.SelectMany(ch => ch.Lessons.Select(l => (l.Id, index, $"class {c.Id} chapter {ch.Id} lesson {l.Id}")))),
            "lesson", problems);
        Unique(course.Coursewares.Select(w => (w.Id, w.File, $"courseware {w.Id}")), "courseware", problems);
        Unique(course.Coursewares.SelectMany(w => w.Exercises.Select(e => (e.Id, w.File, $"exercise {e.Id}"))), "exercise", problems);
        Unique(course.Assessments.Select(a => (a.Code, index, $"assessment {a.Code}")), "assessment code", problems);

        var types = course.Types.Select(t => t.Id).ToHashSet();
        // ToDictionary alone would throw on a repeated courseware id, which is already reported
        // above. Grouping keeps the first one, and references are judged against it.
        var wares = course.Coursewares.GroupBy(w => w.Id).ToDictionary(g => g.Key, g => g.First());
        foreach (var c in course.Classes)
        {
            if (!types.Contains(c.Type)) problems.Add($"{index}: class {c.Id}: type {c.Type} is not one of the class types");
            if (media.Problem(c.Cover) is { } coverProblem) problems.Add($"{index}: class {c.Id}: cover {c.Cover} {coverProblem}");
            if (c.Chapters.Count == 0) problems.Add($"{index}: class {c.Id}: has no chapter");
            foreach (var ch in c.Chapters)
            {
                if (ch.Lessons.Count == 0) problems.Add($"{index}: class {c.Id} chapter {ch.Id}: has no lesson");
                // Upcoming lessons have no courseware to test, but they do count as lessons, so a
                // chapter holding nothing else passes the test above.
                foreach (var l in ch.Lessons.Where(l => l.Courseware is not null))
                {
                    var place = $"{index}: class {c.Id} chapter {ch.Id} lesson {l.Id}";
                    // The branches exclude each other, so a lesson gets at most one problem here.
                    // An empty questionnaire courseware is reported as empty, not as a
                    // questionnaire.
                    if (!wares.TryGetValue(l.Courseware!.Value, out var ware))
                        problems.Add($"{place}: courseware {l.Courseware} is not in {CourseFiles.Coursewares}/");
                    else if (ware.Exercises.Count == 0) problems.Add($"{place}: has no exercise (courseware {ware.Id} is empty)");
                    else if (ware.IsAssessment) problems.Add($"{place}: courseware {ware.Id} is a questionnaire, not a lesson");
                }
            }
        }
        // The tests run from left to right: ware is only looked at once the lookup has found it.
        // An unknown id, an ordinary courseware and an empty one share the same message.
        foreach (var a in course.Assessments)
            if (!wares.TryGetValue(a.Courseware, out var ware) || !ware.IsAssessment || ware.Exercises.Count == 0)
                problems.Add($"{index}: assessment {a.Code}: courseware {a.Courseware} is not a questionnaire courseware with questions");

        foreach (var w in course.Coursewares)
        {
            if (w.Exercises.Count == 0) problems.Add($"{w.File}: courseware {w.Id}: has no exercise");
            foreach (var e in w.Exercises)
            {
                // An exercise without a class type passes, and one in an ordinary courseware is
                // not tested for it at all.
                if (w.IsAssessment && e.ClassType is { } ct && !types.Contains(ct))
                    problems.Add($"{w.File}: exercise {e.Id}: classType {ct} is not one of the class types");
                foreach (var problem in ExerciseProblems(e, media)) problems.Add($"{w.File}: exercise {e.Id}: {problem}");
            }
        }
        return new Result(course, problems);
    }

    /// <summary>
    /// The content is written out and parsed again because the rules read a JsonElement, not a
    /// JsonObject. The document is disposed on return, so ExerciseRules.Check has to hand back a
    /// finished list: a lazy sequence would read a closed document, outside the catch below.
    /// </summary>
    private static IEnumerable<string> ExerciseProblems(ExerciseEntry e, CourseFolderMedia media)
    {
        using var content = JsonDocument.Parse(e.Content.ToJsonString());
        try
        {
            // media.Problem goes in as a callback, with null meaning the path can be played. Its
            // per-path cache keeps a recording shared by many exercises from being decoded again.
            return ExerciseRules.Check(e.Type, content.RootElement, media.Problem);
        }
        catch (Exception x) when (x is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException
                                      or KeyNotFoundException or OverflowException)
        {
            // A key of an unexpected kind deep inside a list; the rules read what they can.
            return [$"{e.Type}: content cannot be read: {x.Message}"];
        }
    }

    /// <summary>
    /// Adds one problem for each repeat, not for the first use: ids 7, 7, 7 give two problems, both
    /// pointing at the first place. GroupBy keeps the input order, so "first" means first in the
    /// order the entries were passed.
    /// </summary>
    private static void Unique(IEnumerable<(long Id, string File, string Place)> entries, string what, List<string> problems)
    {
        foreach (var group in entries.GroupBy(e => e.Id).Where(g => g.Count() > 1))
            foreach (var again in group.Skip(1))
                problems.Add($"{again.File}: {again.Place}: duplicate {what} id {group.Key} (first at {group.First().Place})");
    }
}
