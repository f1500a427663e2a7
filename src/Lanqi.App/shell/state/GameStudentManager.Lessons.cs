namespace Lanqi.App.Shell;

/// <summary>One lesson of a class as the lesson list shows it, in its order.</summary>
public readonly record struct LessonEntry(int ClassCoursewareId, int CoursewareId, string Name);

/// <summary>
/// The hand-over for the results panel's next steps: the lesson list leaves the chosen class's
/// lessons here in its order, so 下一课 knows what follows without a path back into the catalogue.
/// </summary>
public sealed partial class GameStudentManager
{
    /// <summary>Lessons of <see cref="classLessonsClassId"/> in the lesson list's order.</summary>
    public readonly List<LessonEntry> classLessons = new();
    public int classLessonsClassId;
    /// <summary>Set when 下一课 ran past the class's last lesson: the lesson list says the class is done (once).</summary>
    public bool classFinishedNotice;

    /// <summary>The lesson after the one with entry id <paramref name="classCoursewareId"/> in the chosen
    /// class; null for its last lesson. <paramref name="known"/> says whether the lesson is listed at all.</summary>
    public LessonEntry? LessonAfter(int classCoursewareId, out bool known)
    {
        known = false;
        if (classLessonsClassId != choiceClassIndex) return null;
        var i = classLessons.FindIndex(l => l.ClassCoursewareId == classCoursewareId);
        if (i < 0) return null;
        known = true;
        return i + 1 < classLessons.Count ? classLessons[i + 1] : null;
    }

    /// <summary>Makes a lesson the chosen one, as touching its row does.</summary>
    public void ChooseLesson(int classCoursewareId, int coursewareId)
    {
        this.classCoursewareId = classCoursewareId;
        choiceCourseNumIndex = coursewareId;
    }
}
