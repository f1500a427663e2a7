namespace Lanqi.App.Account;

/// <summary>One owned class on the star wall: the stars collected in it and the most it holds.</summary>
public readonly record struct ClassStars(int ClassId, string Name, int Stars, int Most);

/// <summary>The star wall's figures, as pure functions of what the service answered.</summary>
public static class StarWallFigures
{
    /// <summary>
    /// The stars of a class: the best stars of each of its lessons added up (playing a lesson again
    /// raises its stars, never counts them twice); the most is 3 a lesson.
    /// </summary>
    public static ClassStars Of(int classId, string name, IReadOnlyList<int?> bestStarsPerLesson) =>
        new(classId, name, bestStarsPerLesson.Sum(s => s is >= 0 and <= 3 ? s.Value : 0), 3 * bestStarsPerLesson.Count);

    /// <summary>The longest run of calendar days in a row with at least one lesson (0 without any).</summary>
    public static int LongestRun(IEnumerable<DateTime> lessonStarts)
    {
        var days = lessonStarts.Select(t => t.Date).Distinct().Order().ToList();
        if (days.Count == 0) return 0;
        int best = 1, run = 1;
        for (var i = 1; i < days.Count; i++)
        {
            run = days[i] == days[i - 1].AddDays(1) ? run + 1 : 1;
            best = Math.Max(best, run);
        }
        return best;
    }
}
