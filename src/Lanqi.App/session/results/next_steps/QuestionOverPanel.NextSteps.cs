namespace Lanqi.App.Session;

/// <summary>
/// The results panel's ways on: 再练一次 plays the same lesson again, 下一课 the next lesson of the
/// class in the lesson list's order; after the class's last lesson 下一课 goes back to the list,
/// which says the class is finished. 下一课 shows only when the lesson's place in its class is known.
/// </summary>
public sealed partial class QuestionOverPanel
{
    public const string AgainLabel = "再练一次";
    public const string NextLabel = "下一课";

    public Button? againBtn;
    public Button? nextLessonBtn;

    // The lesson these results belong to (the exercise panel forgets it when it exits).
    private int _lessonEntryId, _lessonCoursewareId;

    private void WireNextSteps()
    {
        againBtn?.OnClick.AddListener(ClickAgainBtn);
        nextLessonBtn?.OnClick.AddListener(ClickNextLessonBtn);
    }

    /// <summary>On entry, while the chosen lesson is still the one just played.</summary>
    private void RememberLesson()
    {
        var gsm = GameStudentManager.InstanceOrNull;
        _lessonEntryId = gsm?.classCoursewareId ?? 0;
        _lessonCoursewareId = gsm?.choiceCourseNumIndex ?? 0;
        var known = false;
        gsm?.LessonAfter(_lessonEntryId, out known);
        nextLessonBtn?.Owner.SetActive(known);
        againBtn?.Owner.SetActive(_lessonCoursewareId != 0);
    }

    /// <summary>The same lesson again, from its first question.</summary>
    public void ClickAgainBtn()
    {
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm == null) return;
        OnExit();
        gsm.PlaySound(SoundEffect.SystemKey);
        gsm.ChooseLesson(_lessonEntryId, _lessonCoursewareId);
        gsm.OnPushPanel("courseQuestionManagerPanel");
    }

    /// <summary>The next lesson of the class; after the last one, the lesson list with its "finished" line.</summary>
    public void ClickNextLessonBtn()
    {
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm == null) return;
        var next = gsm.LessonAfter(_lessonEntryId, out _);
        OnExit();
        gsm.PlaySound(SoundEffect.SystemKey);
        if (next is { } lesson)
        {
            gsm.ChooseLesson(lesson.ClassCoursewareId, lesson.CoursewareId);
            gsm.OnPushPanel("courseQuestionManagerPanel");
            return;
        }
        gsm.classFinishedNotice = true;
        gsm.QuitChangeShowPanel();
    }
}
