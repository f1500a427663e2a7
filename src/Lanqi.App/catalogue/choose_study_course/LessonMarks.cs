namespace Lanqi.App.Catalogue;

/// <summary>
/// What the lesson list shows beyond the lessons themselves: the best stars of each lesson played
/// with stars, a "下一课" mark on the next lesson to play (the first, in the list's order, not yet
/// done), and, after 下一课 ran past the class's last lesson, the line that the class is finished.
/// It also leaves the lessons' order with the session state for the results panel's 下一课.
/// </summary>
public static class LessonMarks
{
    public const string NextMarkText = "下一课";
    public const string ClassFinishedLine = "这个班的课都练完啦，真了不起！";

    /// <summary>One listed lesson as the answer described it.</summary>
    public readonly record struct Listed(LessonEntry Entry, bool Done, int? BestStars);

    /// <summary>The best stars of a lesson answer: a whole number 0-3, else none.</summary>
    public static int? BestStarsOf(JNode lesson)
    {
        var stars = lesson["bestStars"];
        if (!stars.IsNumber) return null;
        var v = stars.AsDouble;
        return v is >= 0 and <= 3 && v == Math.Floor(v) ? (int)v : null;
    }

    /// <summary>The next lesson to play: the first not done; none when all are.</summary>
    public static int? NextToPlay(IReadOnlyList<Listed> lessons)
    {
        foreach (var l in lessons)
            if (!l.Done) return l.Entry.ClassCoursewareId;
        return null;
    }

    /// <summary>Marks the rows and hands the order over.</summary>
    public static void Apply(IEnumerable<CourseManager> rows, IReadOnlyList<Listed> lessons, GameStudentManager gsm)
    {
        gsm.classLessons.Clear();
        gsm.classLessons.AddRange(lessons.Select(l => l.Entry));
        gsm.classLessonsClassId = gsm.choiceClassIndex;
        var next = NextToPlay(lessons);
        // An answer may list one lesson id twice (or several lessons without one): the first counts.
        var best = new Dictionary<int, int?>();
        foreach (var l in lessons) best.TryAdd(l.Entry.ClassCoursewareId, l.BestStars);
        foreach (var row in rows)
        {
            if (row.classCoursewareId == 0) continue;
            row.bestStars?.Show(best.GetValueOrDefault(row.classCoursewareId));
            row.nextMark?.SetActive(row.classCoursewareId == next);
        }
    }

    /// <summary>The star row and the next mark on a lesson key (both hidden until <see cref="Apply"/>).</summary>
    public static void AddTo(CourseManager row, UIObject key)
    {
        row.bestStars = StarRow.Build(key, "bestStars", -450, 0, 34, 6, 1, 0.5f);
        row.bestStars.Owner.SetActive(false);
        var mark = Ui.Box(key, "nextMark", Palette.Accent, 26);
        mark.Owner.Place(-290, 0, 170, 64, 1, 0.5f);
        mark.RaycastTarget = false;
        var text = Ui.Text(mark.Owner, "Text", NextMarkText, FontSizes.Small, Palette.Text);
        text.Owner.Stretch();
        text.Bold = true;
        mark.Owner.SetActive(false);
        row.nextMark = mark.Owner;
    }
}
