namespace Lanqi.App.Catalogue;

/// <summary>One past lesson record as the suggestion reads it: where and when, and its five abilities in ability order.</summary>
public sealed record PastRecord(int ClassId, int LessonId, DateTime Start, IReadOnlyList<float> Abilities);

/// <summary>A lesson of an owned class: its place, its name and the ability tags of its exercises.</summary>
public sealed record OwnedLesson(int ClassId, int LessonId, int CoursewareId, string Name, IReadOnlyList<int> AbilityTags);

/// <summary>Today's suggestion: the weakest ability, its mean score, the lesson to practise and why.</summary>
public sealed record Suggestion(int Ability, float Score, OwnedLesson Lesson, string Why);

/// <summary>
/// Today's suggestion, one pure rule (docs/CATALOGUE.md works examples through):
/// 1. the weakest of the five abilities: the lowest mean over the newest 10 records (ties: ability order);
/// 2. the lessons of owned classes that train it: for 注意广度 those with an exercise tagged 1 or 2, for
///    注意深度 those tagged 3; for the other three, the lessons already played, by their lowest past score
///    of that ability; a tag ability with no tagged lesson falls back to the played lessons;
/// 3. lessons not played in the last 3 days come first, then (tag abilities) lessons never played, then
///    the lowest past score of that ability, then the owned lessons' order.
/// No record, or no lesson to suggest: none.
/// </summary>
public static class TodaySuggestion
{
    public const int RecordsRead = 10;
    public const int RecentDays = 3;
    /// <summary>Abilities whose lessons are found by their exercises' tags, and the tags that train them.</summary>
    public static readonly IReadOnlyDictionary<int, int[]> TagsOf = new Dictionary<int, int[]> { [0] = [1, 2], [4] = [3] };

    /// <summary>What a lesson for each ability practises, in words a parent understands (ability order).</summary>
    public static readonly string[] Practises =
    [
        "练习一眼看全、记得更多",
        "练习不受打扰、专心做完",
        "练习遇到难题也不放弃",
        "练习想好再动手、少乱点",
        "练习长时间专注、记得牢",
    ];

    public static Suggestion? For(IReadOnlyList<PastRecord> records, IReadOnlyList<OwnedLesson> owned, DateTime now)
    {
        var newest = records.Where(r => r.Abilities.Count >= Abilities.Count).OrderByDescending(r => r.Start).ToList();
        if (newest.Count == 0) return null;
        var read = newest.Take(RecordsRead).ToList();
        var weakest = 0;
        var lowest = float.MaxValue;
        for (var a = 0; a < Abilities.Count; a++)
        {
            var mean = read.Average(r => Finite(r.Abilities[a]));
            if (mean < lowest - 1e-6f) { lowest = mean; weakest = a; }
        }

        var recentFrom = now.AddDays(-RecentDays);
        bool Recent(OwnedLesson l) => newest.Any(r => Same(r, l) && r.Start >= recentFrom && r.Start <= now);
        float? PastScore(OwnedLesson l)
        {
            var scores = newest.Where(r => Same(r, l)).Select(r => Finite(r.Abilities[weakest])).ToList();
            return scores.Count == 0 ? null : scores.Min();
        }

        var order = owned.Select((l, i) => (Lesson: l, Index: i)).ToList();
        var played = order.Where(x => PastScore(x.Lesson) != null).ToList();
        var candidates = TagsOf.TryGetValue(weakest, out var tags)
            ? order.Where(x => x.Lesson.AbilityTags.Any(tags.Contains)).ToList()
            : played;
        if (candidates.Count == 0) candidates = played;
        if (candidates.Count == 0) return null;

        var pick = candidates
            .OrderBy(x => Recent(x.Lesson))
            .ThenBy(x => PastScore(x.Lesson) ?? -1)
            .ThenBy(x => x.Index)
            .First().Lesson;
        return new Suggestion(weakest, lowest, pick, Why(weakest, lowest, read.Count, pick));
    }

    /// <summary>The one line under the suggestion: which ability is weakest lately and what the lesson practises.</summary>
    public static string Why(int ability, float score, int records, OwnedLesson lesson) =>
        $"最近{records}次练习里，「{Abilities.Names[ability]}」最弱（{Points(score)}分）。《{lesson.Name}》{Practises[ability]}。";

    /// <summary>An ability value (0.5 … 1) as the points a parent reads (50 … 100).</summary>
    public static int Points(float score) => (int)MathF.Round(Math.Clamp(score, 0, 1) * 100);

    private static bool Same(PastRecord r, OwnedLesson l) => r.ClassId == l.ClassId && r.LessonId == l.LessonId;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0.5f;
}
