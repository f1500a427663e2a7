using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The picture-choice lesson "看图选择" in the real window, as a child plays it: the one-answer
/// question ("t9802") wrong once, retried, its picture enlarged and closed, then right; the
/// several-answers question ("t9803") right; the results; the record in the bundled service's
/// store. Once at the usual window size and once at 1024 x 768.
/// </summary>
public sealed class SingleChoiceLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // Lesson "看图选择" of class 1 "注意力启蒙班": lesson entry 110, courseware 110.
    private const int ClassId = 1, LessonId = 110, CoursewareId = 110;

    [Fact]
    public void A_child_plays_the_picture_choice_lesson_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("single_choice"), PlayLesson);

    [Fact]
    public void The_picture_choice_lesson_plays_in_a_1024_by_768_window() =>
        LessonWalk.WithSmallWindow("single_choice", PlayLesson);

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "看图选择");

        // One right answer ("B"): wrong first, then the retry.
        OpenQuestion(app, "t9802");
        Tick(app, "A");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the first verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("t9802-answer-wrong");
        app.Click(Panel, "againBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "answerPanel") && Choices(d).All(c => c.IsOn == false), "the choices unticked");
        EnlargeAndClose(app, "t9802");
        Tick(app, "B");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second verdict");
        app.Screenshot("t9802-answer-right");
        app.Click(Panel, "nextQuestionBtn");

        // Several right answers (A and C), right at once.
        OpenQuestion(app, "t9803");
        EnlargeAndClose(app, "t9803");
        Tick(app, "A");
        Tick(app, "C");
        app.Screenshot("t9803-ticked");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the t9803 verdict");
        app.Click(Panel, "nextQuestionBtn");

        // Results: two right questions.
        app.WaitForPanel("questionOverPanel");
        var dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2, "the question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(2, stored.Details.Count);
        // t9802: one retry, one chance of two left; a first tick and a tick after clearing count nothing.
        Assert.Equal(new LessonWalk.StoredDetail(1, 1, 1.0, 0.0), stored.Details[0]);
        // t9803: no retry, both chances left, two ticks.
        Assert.Equal(new LessonWalk.StoredDetail(0, 2, 1.0, 2.0), stored.Details[1]);

        app.Click("questionOverPanel", "returnBtn");
        app.WaitForPanel("chooseStudyCoursePanel");
    }

    /// <summary>The start panel of the next question, its start key, and the question with its picture loaded.</summary>
    private static void OpenQuestion(AppWindowProcess app, string code)
    {
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable), code + " start panel");
        app.Screenshot(code + "-start-panel");
        app.Click(Panel, "startBtn");
        // The enlarge key comes alive once the picture has arrived.
        var dump = app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn") && d.Nodes.Any(n => n.Name == "imageBigBtn" && n.Interactable), code + " picture");
        var picture = dump.Nodes.First(n => n.Name == "questionImage");
        AssertInside(picture, dump.Nodes.First(n => n.Name == "questionImageWell"));
        // The demo pictures are 720 x 480: shown at their own shape.
        Assert.InRange(picture.W / (double)picture.H, 1.45, 1.55);
        Assert.DoesNotContain(dump.Nodes, n => n.Name == "questionImagePlaceholder");
        AssertChoicesApart(dump);
        app.Screenshot(code + "-question-panel");
    }

    /// <summary>Opens the enlarged picture, looks at it, and closes it again.</summary>
    private static void EnlargeAndClose(AppWindowProcess app, string code)
    {
        app.Click(Panel, "imageBigBtn");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "bigImagePanel"), code + " enlarged picture");
        var big = dump.Nodes.First(n => n.Name == "bigImage");
        AssertInside(big, dump.Nodes.First(n => n.Name == "bigImageFrame"));
        Assert.True(big.W > dump.Nodes.First(n => n.Name == "questionImage").W, "the enlarged picture is larger");
        app.Screenshot(code + "-big-image");
        app.Click(Panel, "closeBigImagePanelBtn");
        app.WaitFor(d => !d.Nodes.Any(n => n.Name == "bigImagePanel"), code + " enlarged picture closed");
    }

    private static List<AppWindowProcess.Element> Choices((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(n => n.Name.StartsWith("choiceBox_", StringComparison.Ordinal) && n.Path.Contains("/choiceBox9802Trans/")).ToList();

    /// <summary>Ticks the choice labelled <paramref name="label"/> and waits for its tick.</summary>
    internal static void Tick(AppWindowProcess app, string label) => LessonSteps.TickChoice(app, "choiceBox9802Trans", label);

    private static void AssertChoicesApart((string? Top, List<AppWindowProcess.Element> Nodes) dump)
    {
        var boxes = Choices(dump).OrderBy(b => b.Y).ToList();
        Assert.NotEmpty(boxes);
        for (var i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i].Y >= boxes[i - 1].Y + boxes[i - 1].H, $"{boxes[i - 1].Path} and {boxes[i].Path} overlap");
        foreach (var text in dump.Nodes.Where(n => n.Name == "myTogText" && n.Path.Contains("/choiceBox9802Trans/")))
            AssertInside(text, boxes.First(b => text.Path.StartsWith(b.Path + "/", StringComparison.Ordinal)));
    }

    private static void AssertInside(AppWindowProcess.Element inner, AppWindowProcess.Element outer) =>
        Assert.True(inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.W <= outer.X + outer.W + 1 && inner.Y + inner.H <= outer.Y + outer.H + 1,
            $"{inner.Path} ({inner.X},{inner.Y} {inner.W}x{inner.H}) lies outside {outer.Path} ({outer.X},{outer.Y} {outer.W}x{outer.H})");
}
