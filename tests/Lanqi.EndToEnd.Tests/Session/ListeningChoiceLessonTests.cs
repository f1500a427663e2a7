using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The listening lesson "听力小耳朵" in the real window: the single-answer question ("t1301", right
/// label B) answered wrong once, retried and answered right; the multiple-answer question ("t1302",
/// right labels A, C and D) with its recording played and the position bar moving; the results
/// and the stored record. Once more in a 1024 x 768 window for the screenshots.
/// </summary>
public sealed class ListeningChoiceLessonTests
{
    private const string Panel = LessonWalk.Panel;
    // The demo lesson "听力小耳朵" of class 1 "注意力启蒙班": lesson entry 103, courseware 103.
    private const int ClassId = 1, LessonId = 103, CoursewareId = 103;

    [Fact]
    public void A_child_plays_the_listening_lesson_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("listening_choice"), app => PlayLesson(app, "", withWrongAnswer: true));

    [Fact]
    public void The_listening_lesson_fits_a_1024_by_768_window() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("listening_choice"), app => PlayLesson(app, "1024x768-", withWrongAnswer: false),
            LessonWalk.SmallWindow);

    private static void PlayLesson(AppWindowProcess app, string shot, bool withWrongAnswer)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "听力小耳朵");

        // t1301: one right choice, B.
        OpenQuestion(app, 1, shot + "t1301");
        if (withWrongAnswer)
        {
            Tick(app, 0);
            app.Click(Panel, "finishBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "答错啦，你还有2次答题机会。"), "the wrong verdict");
            app.Find(Panel, "againBtn");
            app.Screenshot(shot + "t1301-wrong");
            app.Click(Panel, "againBtn");
            app.WaitFor(d => !d.Nodes.Any(n => n.Name.StartsWith("choiceBox_", StringComparison.Ordinal) && n.IsOn == true)
                             && !d.Nodes.Any(n => n.Name == "askStudentText"), "the choices cleared");
        }
        Tick(app, 1);
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the right verdict");
        app.Screenshot(shot + "t1301-right");
        app.Click(Panel, "nextQuestionBtn");

        // t1302: right labels A, C and D; the recording played first.
        OpenQuestion(app, 2, shot + "t1302");
        var before = FillWidth(app.ReadDump());
        app.Click(Panel, "audioToggle");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "audioToggle" && n.IsOn == true), "the recording playing");
        var moved = app.WaitFor(d => FillWidth(d) > before + 20, "the position bar moving", 10);
        Assert.Contains(moved.Nodes, n => n.Name == "musicSlider" && n.Interactable);
        app.Screenshot(shot + "t1302-playing");
        foreach (var choice in new[] { 0, 2, 3 }) Tick(app, choice);
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "askStudentText" && n.Text == "恭喜你答对了！"), "the second verdict");
        // Submitting stopped the recording: the control is off and the bar no longer moves.
        var stopped = app.WaitFor(d => d.Nodes.Any(n => n.Name == "audioToggle" && n.IsOn == false), "the recording stopped");
        // Still after 36 more frames (0.6 s at the window's 60 a second), however slow the machine.
        app.WaitFrames(36);
        Assert.Equal(FillWidth(stopped), FillWidth(app.ReadDump()));
        app.Screenshot(shot + "t1302-right");
        app.Click(Panel, "nextQuestionBtn");

        app.WaitForPanel("questionOverPanel");
        var dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2,
            "two question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot(shot + "results-panel");
        if (!withWrongAnswer) return;

        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal((ClassId, CoursewareId, LessonId), (stored.ClassId, stored.CoursewareId, stored.LessonId));
        Assert.Equal(2, stored.Details.Count);
        // t1301: one retry, one chance of two left; the moves A, untick by the retry, B count nothing.
        Assert.Equal(new LessonWalk.StoredDetail(1, 1, 1.0, 0), stored.Details[0]);
        // t1302: right at once, both chances left, three ticks; playing the recording is no operation.
        Assert.Equal(new LessonWalk.StoredDetail(0, 2, 1.0, 3), stored.Details[1]);
    }

    /// <summary>The start panel of question <paramref name="number"/>, then its question panel with the recording loaded.</summary>
    private static void OpenQuestion(AppWindowProcess app, int number, string shot)
    {
        var root = $"/Question_{number}/";
        app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains(root) && n.Name == "startBtn"), $"the start panel of question {number}");
        app.Screenshot(shot + "-start");
        app.Click(Panel, "startBtn");
        var dump = app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn")
                                    && d.Nodes.Any(n => n.Path.Contains(root) && n.Name == "audioLengthText" && n.Text?.EndsWith("''") == true)
                                    && d.Nodes.Any(n => n.Name == "audioToggle" && n.Interactable),
            $"question {number} with its recording");
        Assert.DoesNotContain(dump.Nodes, n => n.Name.StartsWith("choiceBox_", StringComparison.Ordinal) && n.IsOn == true);
        app.Screenshot(shot + "-question");
    }

    private static void Tick(AppWindowProcess app, int choice)
    {
        app.Click(Panel, "choiceBox_" + choice);
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "choiceBox_" + choice && n.IsOn == true), $"choice {choice} ticked");
    }

    /// <summary>Width in pixels of the position bar's fill (0 when it is not in the dump).</summary>
    private static int FillWidth((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.FirstOrDefault(n => n.Path.EndsWith("/musicSlider/fill", StringComparison.Ordinal))?.W ?? 0;
}
