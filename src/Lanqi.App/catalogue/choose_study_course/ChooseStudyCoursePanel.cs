namespace Lanqi.App.Catalogue;

/// <summary>
/// The lesson list of the chosen class: its picture and introduction, and its lessons under chapter
/// headings. Every listed lesson is open; touching one starts its exercise session.
/// </summary>
public sealed partial class ChooseStudyCoursePanel : BasePanel
{
    public Button? returnBtn;
    public Label? totalCourseNumText;
    public Image? classImage;
    public Label? classText;
    /// <summary>The row template (chapter headings and lessons).</summary>
    public Template? courseManager;
    public UIObject? courseBox;
    /// <summary>Shown where the lessons go while they are on their way.</summary>
    public LoadingIndicator? lessonLoading;
    /// <summary>Shown instead of an empty list when the lessons did not load, with a key that asks again.</summary>
    public LoadFailedTip? lessonFailedTip;
    /// <summary>Covers the lessons once today's practice time is used up.</summary>
    public PracticeLockCard? practiceLock;
    /// <summary>Over the list's title after the class's last lesson: the class is finished.</summary>
    public Label? classFinishedText;
    public Label? lessonsTitle;

    public const string FailedLine = "课时没有加载出来，请再试一次。";

    // Only the answer of the latest entry may fill the list (a late answer of an earlier class must not).
    private int loadNumber;

    protected override void Start() => returnBtn?.OnClick.AddListener(ClickReturnBtn);

    public override void OnEnter()
    {
        base.OnEnter();
        InitPanel();
        practiceLock?.Refresh();
    }

    public override void OnExit()
    {
        base.OnExit();
        loadNumber++;
        lessonLoading?.End();
        lessonFailedTip?.Hide();
        ClearCourseBox();
    }

    public void InitPanel()
    {
        ClearCourseBox();
        var gsm = GameStudentManager._Instance;
        if (classImage != null) StartTask(CatalogueUi.PictureFittedInto(gsm.chooseClassImageUrl ?? "", classImage, ClassImageWidth, ClassImageHeight));
        if (classText != null) classText.Text = "班级简介：\n" + gsm.chooseClassTextStr;
        // Once, after 下一课 ran past the class's last lesson.
        var finished = gsm.classFinishedNotice;
        gsm.classFinishedNotice = false;
        classFinishedText?.Owner.SetActive(finished);
        lessonsTitle?.Owner.SetActive(!finished);
        InitMyCoureseInfo();
    }

    /// <summary>
    /// Asks for the class's chapters and lists them with their lessons. The lesson count shows only
    /// with the lessons ("总课时:" without its number would say nothing); meanwhile the wait sign shows,
    /// and a failed answer says so with a key that asks again.
    /// </summary>
    public void InitMyCoureseInfo()
    {
        var number = ++loadNumber;
        totalCourseNumText?.Owner.SetActive(false);
        lessonFailedTip?.Hide();
        lessonLoading?.Begin();
        StartTask(HttpReceive.Get("game/class/hour?classId=" + GameStudentManager._Instance.choiceClassIndex, ret =>
        {
            if (number != loadNumber) return;
            lessonLoading?.End();
            var data = ChooseClass.Parse(ret) is { success: true } ? JNode.Parse(ret)["data"] : default;
            if (!data.IsArray)
            {
                lessonFailedTip?.Show(FailedLine, InitMyCoureseInfo);
                return;
            }
            var count = 0;
            var listed = new List<LessonMarks.Listed>();
            foreach (var chapter in data.Elements)
            {
                CloneCourse("", chapter["name"].AsString ?? "", false, 0, 0, false);
                var lessons = chapter["children"];
                if (!lessons.IsArray) continue;
                foreach (var lesson in lessons.Elements)
                {
                    var courseware = lesson["coursewareId"];
                    if (courseware.IsNumber && courseware.AsDouble == 0) continue;
                    count++;
                    CloneCourse(lesson["name"].AsString ?? "", "", true, courseware.AsInt, lesson["id"].AsInt, lesson["isOver"].AsBool);
                    listed.Add(new(new LessonEntry(lesson["id"].AsInt, courseware.AsInt, lesson["name"].AsString ?? ""),
                        lesson["isOver"].AsBool, LessonMarks.BestStarsOf(lesson)));
                }
            }
            LessonMarks.Apply(courseBox?.Children.Select(c => c.GetComponent<CourseManager>()).OfType<CourseManager>() ?? [],
                listed, GameStudentManager._Instance);
            if (totalCourseNumText != null)
            {
                totalCourseNumText.Text = "总课时:" + count;
                totalCourseNumText.Owner.SetActive(true);
            }
        }));
    }

    /// <summary>Adds one row: a chapter heading (<paramref name="isActive"/> false) or a lesson with its key.</summary>
    public void CloneCourse(string myCourseName, string myWeekString, bool isActive, int myCourseNum, int classCourseId, bool isAct)
    {
        if (courseManager == null || courseBox == null) return;
        var row = courseManager.Instantiate<CourseManager>(courseBox);
        row.myCourseNameText!.Text = myCourseName;
        row.myCourseNumText!.Text = myWeekString;
        row.finishImage!.Owner.SetActive(isAct);
        row.myBtn!.Owner.SetActive(isActive);
        row.courseNum = myCourseNum;
        row.classCoursewareId = classCourseId;
        var layout = row.Owner.GetComponent<LayoutElement>();
        if (layout != null) layout.PreferredHeight = isActive ? CourseManager.LessonHeight : CourseManager.HeadingHeight;
        if (isActive) row.myBtn.OnClick.AddListener(() => ClickCourseBtn(myCourseNum, classCourseId));
    }

    /// <summary>Opens the exercise session of a lesson.</summary>
    public void ClickCourseBtn(int index, int classId)
    {
        if (PracticeTime.Current.IsLocked)
        {
            practiceLock?.Refresh();
            return;
        }
        OnExit();
        var gsm = GameStudentManager._Instance;
        gsm.classCoursewareId = classId;
        gsm.PlaySound(7);
        gsm.choiceCourseNumIndex = index;
        gsm.OnPushPanel("courseQuestionManagerPanel");
    }

    /// <summary>Back to the study room, forgetting the chosen class.</summary>
    public void ClickReturnBtn()
    {
        OnExit();
        var gsm = GameStudentManager._Instance;
        gsm.PlaySound(1);
        gsm.chooseClassImageUrl = "";
        gsm.chooseClassTextStr = "";
        gsm.choiceClassIndex = 0;
        GameRoomPanel.instance?.OnEnter();
    }

    /// <summary>Removes every row and gives the list its empty size again.</summary>
    public void ClearCourseBox()
    {
        if (courseBox == null) return;
        foreach (var child in courseBox.Children.ToArray()) UIObject.Destroy(child);
        courseBox.SizeDelta = new System.Numerics.Vector2(courseBox.SizeDelta.X, 0);
        courseScroll?.SetOffset(System.Numerics.Vector2.Zero);
    }
}
