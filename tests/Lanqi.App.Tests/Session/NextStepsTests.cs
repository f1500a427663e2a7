using Lanqi.App.Catalogue;
using Lanqi.App.Session;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Session;

/// <summary>
/// The way on from a lesson: the lesson list's best stars and next-lesson mark, and the results
/// panel's 再练一次 and 下一课 through a class of three lessons to the line that the class is finished.
/// </summary>
public sealed class NextStepsTests
{
    // Three lessons: the first done with 2 stars, the others not yet played; each a 4 x 4 sudoku.
    private const string Hour = """
        [{"name":"第一章","children":[
            {"name":"第一课","id":31,"coursewareId":7,"isOver":true,"bestStars":2},
            {"name":"第二课","id":32,"coursewareId":8,"isOver":false}]},
         {"name":"第二章","children":[
            {"name":"第三课","id":33,"coursewareId":9,"isOver":false,"bestStars":7}]}]
        """;

    private static async Task<CatalogueRun> OnTheLessonList()
    {
        var run = await CatalogueRun.StartAsync(p =>
        {
            p.Script("game/class/hour?classId=2", 200, CountingProxy.Ok(Hour));
            foreach (var ware in new[] { 7, 8, 9 })
                p.Script("game/class/courseware?coursewareId=" + ware, 200, Courseware.Envelope(Courseware.Sudoku4(id: ware)));
            p.Script("game/user/record/create", 200, CountingProxy.Ok("""{"id":1}"""));
        });
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 3, "owned cards");
        run.Touch(run.OwnedCards.Single(c => c.myCourseNameLevelText!.Text == "小小课堂体验班").intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.App.WaitUntil(() => run.Rows.Count == 5, "rows");
        return run;
    }

    private static CourseManager Row(CatalogueRun run, int id) => run.Rows.Single(r => r.classCoursewareId == id);

    /// <summary>Plays the lesson now on screen right first time and waits for the results.</summary>
    private static QuestionOverPanel PlayRight(CatalogueRun run)
    {
        var driver = run.App.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        run.App.WaitUntil(() => driver.questionList.Count == 1 && driver.questionList[0].Owner.ActiveSelf, "the question");
        run.App.Host.Step(2);
        var sudoku = new SudokuPlayer(run.App, (Lanqi.App.Modules.ClassicSudoku.NormalSudokuManager)driver.questionList[0]);
        sudoku.Fill();
        sudoku.Submit();
        sudoku.Next();
        run.App.WaitForPanel(UIPanelType.questionOverPanel);
        return run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
    }

    [Fact]
    public async Task The_list_shows_best_stars_and_the_next_lesson_and_the_results_lead_on_to_the_end_of_the_class()
    {
        await using var run = await OnTheLessonList();
        // Stars where a record had them (an impossible count shows none); the mark on the first lesson not done.
        Assert.Equal((int?)2, Row(run, 31).bestStars!.Shown);
        Assert.Null(Row(run, 32).bestStars!.Shown);
        Assert.Null(Row(run, 33).bestStars!.Shown);
        Assert.False(Row(run, 32).bestStars!.Owner.ActiveSelf);
        Assert.Equal([false, true, false], new[] { 31, 32, 33 }.Select(id => Row(run, id).nextMark!.ActiveSelf));
        Assert.False(run.Lessons.classFinishedText!.Owner.ActiveSelf);

        run.Touch(Row(run, 32).myBtn!.Owner);
        var results = PlayRight(run);
        Assert.True(results.againBtn!.Owner.ActiveInHierarchy);
        Assert.True(results.nextLessonBtn!.Owner.ActiveInHierarchy);

        // 再练一次: the same lesson again, and its record is the same lesson's.
        run.App.Host.Click(results.againBtn.Owner);
        run.WaitForRequest("game/class/courseware?coursewareId=8", 2);
        Assert.Equal((32, 8), (run.App.Gsm.classCoursewareId, run.App.Gsm.choiceCourseNumIndex));
        results = PlayRight(run);
        Assert.Contains("\"classCoursewareId\":32", results.lastUploadJson);

        // 下一课: the next lesson in the list's order, across the chapter.
        run.App.Host.Click(results.nextLessonBtn!.Owner);
        run.WaitForRequest("game/class/courseware?coursewareId=9");
        Assert.Equal((33, 9), (run.App.Gsm.classCoursewareId, run.App.Gsm.choiceCourseNumIndex));
        results = PlayRight(run);
        Assert.Contains("\"classCoursewareId\":33", results.lastUploadJson);

        // After the last lesson 下一课 goes back to the list, which says the class is finished, once.
        var hourLoads = run.Proxy.Count("game/class/hour?classId=2");
        run.App.Host.Click(results.nextLessonBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.WaitForRequest("game/class/hour?classId=2", hourLoads + 1);
        Assert.True(run.Lessons.classFinishedText!.Owner.ActiveInHierarchy);
        Assert.Equal(LessonMarks.ClassFinishedLine, run.Lessons.classFinishedText.Text);
        Assert.False(run.Lessons.lessonsTitle!.Owner.ActiveSelf);
        Assert.Equal(1, run.Proxy.Count("game/class/courseware?coursewareId=9"));

        run.App.WaitUntil(() => run.Rows.Count == 5, "rows again");
        run.Touch(Row(run, 31).myBtn!.Owner);
        PlayRight(run);
        run.App.Click(UIPanelType.questionOverPanel, "returnBtn");
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        Assert.False(run.Lessons.classFinishedText.Owner.ActiveSelf);
        Assert.True(run.Lessons.lessonsTitle.Owner.ActiveSelf);
    }

    [Fact]
    public async Task A_lesson_whose_class_order_is_unknown_offers_only_the_same_lesson_again()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        s.Fill();
        s.Submit();
        s.Next();
        var results = run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
        Assert.False(results.nextLessonBtn!.Owner.ActiveSelf);
        Assert.True(results.againBtn!.Owner.ActiveSelf);
        var before = run.Server.Seen.Count(r => r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal));
        run.App.Host.Click(results.againBtn.Owner);
        run.App.WaitUntil(() => run.Server.Seen.Count(r => r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal)) > before, "the lesson again");
        Assert.Equal(SessionRun.CoursewareId, run.App.Gsm.choiceCourseNumIndex);
    }
}
