/*
 * Follows a class from its card into the lesson list, on to a lesson and back, checking the rows,
 * the choice kept on Gsm and the requests. InStudyRoom brings each test to the same start, with an
 * exercise panel template registered and the owned cards loaded; most then go on through
 * OpenOwnedClass. Headings and lessons are both CourseManager rows in one container, told apart by
 * whether their key is active. Scripts name classes by id: 2 is "小小课堂体验班" and 3 is "记忆力提升班".
 */
using Lanqi.App.Catalogue;
using Lanqi.App.Shell.Style;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>The lesson list: chapters and lessons of the chosen class, starting a lesson, going back.</summary>
public sealed class LessonListTests
{
    private const string ExercisePath = "UIPanel/CourseQuestionManagerPanel";

    /// <summary>Stands in for the exercise panel where the app has none yet, so a push can be seen.</summary>
    private sealed class ExercisePanelStub : BasePanel;

    /// <summary>
    /// Registers the stub only where the path has no template, so an existing panel is kept and
    /// repeated calls from further tests change nothing.
    /// </summary>
    private static void EnsureExercisePanel()
    {
        if (Templates.Has(ExercisePath)) return;
        Templates.Register(ExercisePath, () => Ui.PanelRoot<ExercisePanelStub>(UIPanelType.courseQuestionManagerPanel, out _));
    }

    /// <summary>
    /// The template comes first, so it is there before the app runs. The content area being active
    /// says nothing about the owned list, hence the second wait: OpenOwnedClass needs the cards.
    /// </summary>
    private static async Task<CatalogueRun> InStudyRoom(Action<CountingProxy>? script = null)
    {
        EnsureExercisePanel();
        var run = await CatalogueRun.StartAsync(script);
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        run.App.WaitUntil(() => run.OwnedCards.Count >= 3, "owned cards");
        return run;
    }

    /// <summary>
    /// The name must belong to exactly one owned card; Single throws if it is missing or appears
    /// twice.
    /// </summary>
    private static void OpenOwnedClass(CatalogueRun run, string name)
    {
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == name).intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
    }

    /// <summary>
    /// A lesson has its key switched on, a heading has it off. ActiveSelf keeps this true even
    /// while the whole panel is hidden.
    /// </summary>
    private static List<CourseManager> Lessons(CatalogueRun run) => run.Rows.Where(r => r.myBtn!.Owner.ActiveSelf).ToList();
    private static List<CourseManager> Headings(CatalogueRun run) => run.Rows.Where(r => !r.myBtn!.Owner.ActiveSelf).ToList();

    [Fact]
    public async Task Two_chapters_of_three_lessons_with_one_empty_courseware_list_two_headings_and_five_lessons()
    {
        await using var run = await InStudyRoom();
        OpenOwnedClass(run, "小小课堂体验班");
        // Two headings and five lessons make seven rows, while the total shown further down counts
        // lessons only.
        run.App.WaitUntil(() => run.Rows.Count == 7, "rows");

        Assert.Equal(["第一章 热身", "第二章 挑战"], Headings(run).Select(h => h.myCourseNumText!.Text));
        Assert.All(Headings(run), h => Assert.Equal("", h.myCourseNameText!.Text));
        // A heading carries no lesson, so both of its ids stay 0.
        Assert.All(Headings(run), h => Assert.Equal((0, 0), (h.courseNum, h.classCoursewareId)));
        Assert.Equal(["数字小游戏", "听一听", "找一找", "记一记", "选一选"], Lessons(run).Select(l => l.myCourseNameText!.Text));
        Assert.All(Lessons(run), l => Assert.Equal("", l.myCourseNumText!.Text));
        Assert.Equal([201, 202, 204, 205, 206], Lessons(run).Select(l => l.classCoursewareId));
        Assert.Equal([111, 103, 109, 101, 110], Lessons(run).Select(l => l.courseNum));
        Assert.Same(run.Rows[0], Headings(run)[0]);
        Assert.Same(run.Rows[3], Headings(run)[1]);   // chapter one lists two lessons (one has no courseware)
        Assert.Equal("总课时:5", run.Lessons.totalCourseNumText!.Text);
        Assert.Equal("班级简介：\n两个单元的体验课，先热身再挑战，一起来试一试吧。", run.Lessons.classText!.Text);

        // The class picture arrives at its own pixel size.
        var image = run.Lessons.classImage!;
        run.App.WaitUntil(() => image.Enabled, "class picture");
        Assert.Equal(new System.Numerics.Vector2(480, 320), image.Owner.Size);
    }

    [Fact]
    public async Task Touching_a_lesson_sets_both_ids_and_opens_the_exercise_panel_and_leaving_it_reloads_the_same_class()
    {
        // One sound chapter, one without children and one whose children is an object. Each still
        // gives a heading, so three headings and two lessons make five rows and a total of 2.
        const string hour = """
            [{"name":"第一章","children":[
                {"name":"做过的","id":31,"coursewareId":7,"isOver":true},
                {"name":"没做的","id":32,"coursewareId":8,"isOver":false}]},
             {"name":"空的一章"},
             {"name":"坏的一章","children":{"id":1}}]
            """;
        await using var run = await InStudyRoom(p => p.Script("game/class/hour?classId=2", 200, CountingProxy.Ok(hour)));
        OpenOwnedClass(run, "小小课堂体验班");
        run.App.WaitUntil(() => run.Rows.Count == 5, "rows");
        Assert.Equal("总课时:2", run.Lessons.totalCourseNumText!.Text);
        var done = Lessons(run)[0];
        Assert.True(done.finishImage!.Owner.ActiveSelf);
        Assert.False(Lessons(run)[1].finishImage!.Owner.ActiveSelf);

        run.App.Sounds.Clear();
        run.Touch(done.myBtn!.Owner);
        // The lesson's id goes to classCoursewareId and its coursewareId to choiceCourseNumIndex:
        // 31 and 7 here. The courseware request below uses the second.
        Assert.Equal(31, run.App.Gsm.classCoursewareId);
        Assert.Equal(7, run.App.Gsm.choiceCourseNumIndex);
        Assert.Equal("音效_2", run.App.Sounds[0]);
        Assert.Equal(UIPanelType.courseQuestionManagerPanel.ToString(), UIManager.Instance.Top!.Owner.Name);
        Assert.False(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
        Assert.Empty(run.Rows);
        // The rows are gone but the chosen class is kept, because coming back has to ask for the
        // same class again.
        Assert.Equal(2, run.App.Gsm.choiceClassIndex);
        // The exercise panel asks for the lesson's courseware.
        run.WaitForRequest("game/class/courseware?coursewareId=7");

        // Leaving the exercise brings the lesson list of the same class back, freshly loaded.
        run.App.Gsm.QuitChangeShowPanel();
        // The rows were emptied on leaving, so the five that follow must come from this second
        // answer.
        run.WaitForRequest("game/class/hour?classId=2", 2);
        run.App.WaitUntil(() => run.Rows.Count == 5, "rows again");
        Assert.True(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
    }

    /// <summary>
    /// Opens the class from the shop on purpose: the room must come back on its first tab, not on
    /// the one it was left from.
    /// </summary>
    [Fact]
    public async Task Returning_clears_the_chosen_class_and_shows_the_study_room_with_its_first_tab()
    {
        await using var run = await InStudyRoom();
        run.SelectMainTab(1);
        run.App.WaitUntil(() => run.ShopCards.Count > 0, "shop cards");
        // A key reading "去学习" marks an owned class, whose touch opens the lesson list.
        run.Touch(run.ShopCards.First(c => c.myBtnText!.Text == "去学习").myBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.App.WaitUntil(() => run.Rows.Count > 0, "rows");
        // The owned tab has loaded at least once by now, so the reload after returning is measured
        // against this count.
        var ownedLoads = run.Proxy.Count("game/class/all/v2/0");

        run.App.Sounds.Clear();
        run.App.Click(UIPanelType.chooseStudyCoursePanel, "returnBtn");
        Assert.Equal("音效_系统控制按钮", run.App.Sounds[0]);
        // Returning resets the three values that opening a class had set.
        Assert.Equal(0, run.App.Gsm.choiceClassIndex);
        Assert.Equal("", run.App.Gsm.chooseClassImageUrl);
        Assert.Equal("", run.App.Gsm.chooseClassTextStr);
        Assert.False(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
        Assert.Empty(run.Rows);
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.True(run.ContentShown);
        Assert.True(run.TabBar.togList[0].IsOn);
        Assert.True(run.TabBar.togOpenPanelList[0].ActiveInHierarchy);
        Assert.False(run.TabBar.togOpenPanelList[1].ActiveSelf);
        run.WaitForRequest("game/class/all/v2/0", ownedLoads + 1);
    }

    /// <summary>
    /// An error status, a refusal and a success envelope with an object for data must all end
    /// alike: no rows, and a way back that still works.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, CountingProxy.Refused)]
    [InlineData(200, """{"code":200,"data":{"name":"x"},"success":true}""")]
    public async Task A_failed_lesson_request_leaves_the_list_empty_and_the_count_as_it_was(int status, string body)
    {
        await using var run = await InStudyRoom(p => p.Script("game/class/hour?classId=3", status, body));
        OpenOwnedClass(run, "记忆力提升班");
        run.WaitForRequest("game/class/hour?classId=3");
        run.Settle();
        Assert.Empty(run.Rows);
        // No lesson list has loaded in this run, so the label still has no number.
        Assert.Equal("总课时:", run.Lessons.totalCourseNumText!.Text);
        Assert.True(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
        run.App.Click(UIPanelType.chooseStudyCoursePanel, "returnBtn");
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
    }

    /// <summary>
    /// Class 2 answers after 700 ms, by which time the test has gone back and opened class 3.
    /// </summary>
    [Fact]
    public async Task A_late_answer_for_a_class_left_behind_does_not_fill_the_list_of_the_next_class()
    {
        await using var run = await InStudyRoom(p => p.Script("game/class/hour?classId=2", 200,
            CountingProxy.Ok("""[{"name":"慢来的章","children":[{"name":"慢来的课","id":1,"coursewareId":1}]}]"""), delayMs: 700));
        OpenOwnedClass(run, "小小课堂体验班");
        // Makes sure the slow request is under way before the list is left.
        run.WaitForRequest("game/class/hour?classId=2");
        run.App.Click(UIPanelType.chooseStudyCoursePanel, "returnBtn");
        run.App.WaitUntil(() => run.OwnedCards.Count >= 3, "owned cards");
        OpenOwnedClass(run, "记忆力提升班");
        run.App.WaitUntil(() => run.Rows.Count == 3, "rows of class 3");
        // Longer than the 700 ms delay, so the late answer has had time to arrive and do harm.
        run.Settle(1.2);
        // Lessons leave the number text empty, so one heading and two lessons read as one title
        // and two blanks.
        Assert.Equal(["第一单元 记得牢", "", ""], run.Rows.Select(r => r.myCourseNumText!.Text));
        Assert.Equal("总课时:2", run.Lessons.totalCourseNumText!.Text);
    }
}
