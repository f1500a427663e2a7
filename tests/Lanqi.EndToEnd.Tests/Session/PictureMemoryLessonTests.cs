using Lanqi.Engine.Media;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// The picture-memory lesson "图片记忆" (courseware 102: "t1601", then "t1602") in the real window:
/// the first question is ended early, answered wrong, retried with one more look at the picture
/// and answered right; the second is answered right; the results and the stored record follow.
/// </summary>
public sealed class PictureMemoryLessonTests
{
    private const string Panel = LessonWalk.Panel;
    private const int CoursewareId = 102;
    private const string Right = "恭喜你答对了！";

    [Fact]
    public void A_child_plays_the_picture_memory_lesson_in_the_window_and_the_record_is_stored() =>
        LessonWalk.WithApp(LessonWalk.ShotDir("picture_memory"), PlayLesson);

    [Fact]
    public void The_lesson_plays_the_same_in_a_1024_x_768_window() =>
        LessonWalk.WithSmallWindow("picture_memory", PlayLesson);

    private static void PlayLesson(AppWindowProcess app)
    {
        LessonWalk.LogIn(app);
        LessonWalk.OpenLesson(app, "注意力启蒙班", "图片记忆");

        // t1601: the start panel, then the picture with its countdown.
        app.Find(Panel, "startBtn");
        app.Screenshot("t1601-start");
        app.Click(Panel, "startBtn");
        ShowsPicture(app, "t1601-picture");

        // Ended early: the choices, one look left on the badge.
        app.Click(Panel, "nextPanelBtn");
        var dump = WaitForChoices(app, 3);
        Assert.Equal("1", Visible(dump, "showImageText")?.Text);
        CheckLayout(app, dump);
        app.Screenshot("t1601-question");

        // A wrong answer, its verdict, and the retry that unticks the choice.
        TapChoice(app, "A");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => Visible(d, "askStudentText")?.Text == "答错啦，你还有2次答题机会。", "the wrong verdict");
        app.Find(Panel, "againBtn");
        app.Screenshot("t1601-verdict-wrong");
        app.Click(Panel, "againBtn");
        app.WaitFor(d => Visible(d, "answerPanel1601") == null && Choices(d).All(c => c.IsOn == false), "the unticked choices");

        // One more look at the picture: the full countdown, then the badge shows 0 and the key is greyed out.
        app.Click(Panel, "resetPlayBtn");
        ShowsPicture(app, "t1601-picture-again");
        app.Click(Panel, "nextPanelBtn");
        dump = app.WaitFor(d => Visible(d, "showImageText")?.Text == "0" && Visible(d, "resetPlayBtn") is { Interactable: false },
            "the spent look");
        Assert.Equal(3, Choices(dump).Count);

        TapChoice(app, "B");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => Visible(d, "askStudentText")?.Text == Right, "the right verdict");
        app.Screenshot("t1601-verdict-right");
        app.Click(Panel, "nextQuestionBtn");

        // t1602: several right choices, unlimited looks (no badge).
        app.WaitFor(d => Visible(d, "startBtn") != null && Visible(d, "answerPanel1601") == null, "the second start panel");
        app.Screenshot("t1602-start");
        app.Click(Panel, "startBtn");
        ShowsPicture(app, "t1602-picture");
        app.Click(Panel, "nextPanelBtn");
        dump = WaitForChoices(app, 4);
        Assert.Null(Visible(dump, "showImageTextBG"));
        Assert.True(Visible(dump, "resetPlayBtn")!.Interactable);
        CheckLayout(app, dump);
        app.Screenshot("t1602-question");
        foreach (var label in new[] { "A", "B", "C" }) TapChoice(app, label);
        app.WaitFor(d => Choices(d).Count(c => c.IsOn == true) == 3, "three ticks");
        app.Screenshot("t1602-ticked");
        app.Click(Panel, "finishBtn");
        app.WaitFor(d => Visible(d, "askStudentText")?.Text == Right, "the right verdict of the second question");
        app.Screenshot("t1602-verdict-right");
        app.Click(Panel, "nextQuestionBtn");

        // Results: two right questions.
        app.WaitForPanel("questionOverPanel");
        dump = app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/answerTrue") && n.Name == "myNumText") == 2,
            "the question icons");
        Assert.DoesNotContain(dump.Nodes, n => n.Path.Contains("answerImageTrans/answerFalse"));
        app.Screenshot("results-panel");

        // The stored record: one study record per question.
        var stored = LessonWalk.WaitForRecord(app, CoursewareId);
        Assert.Equal(2, stored.Details.Count);
        var (first, second) = (stored.Details[0], stored.Details[1]);
        Assert.Equal((1, 1, 1.0), (first.ErrorQuantity, first.TotalQuantity, first.Accuracy));   // one retry, one chance left
        // A first tick counts nothing; the retry's and the replay's unticking count nothing either.
        Assert.Equal(0.0, first.CorrectQuantity);
        Assert.Equal((0, 2, 1.0, 3.0), (second.ErrorQuantity, second.TotalQuantity, second.Accuracy, second.CorrectQuantity));
    }

    private static AppWindowProcess.Element? Visible((string? Top, List<AppWindowProcess.Element> Nodes) dump, string name) =>
        dump.Nodes.FirstOrDefault(n => n.Path.StartsWith("Canvas/" + Panel + "/") && n.Name == name);

    /// <summary>The choice boxes on screen, in display order.</summary>
    private static List<AppWindowProcess.Element> Choices((string? Top, List<AppWindowProcess.Element> Nodes) dump) =>
        dump.Nodes.Where(n => n.Path.Contains("/choiceBox1302Trans/") && n.Name.StartsWith("choiceBox_", StringComparison.Ordinal)).ToList();

    private static (string? Top, List<AppWindowProcess.Element> Nodes) WaitForChoices(AppWindowProcess app, int count) =>
        app.WaitFor(d => Visible(d, "finishBtn") != null && Choices(d).Count == count, $"{count} choices");

    /// <summary>Taps the choice box whose label is <paramref name="label"/> and waits for it to change.</summary>
    private static void TapChoice(AppWindowProcess app, string label) => LessonSteps.TapChoice(app, "choiceBox1302Trans", label);

    /// <summary>Waits for the countdown, then checks in a screenshot that the picture is drawn inside its card.</summary>
    private static void ShowsPicture(AppWindowProcess app, string shot)
    {
        var dump = app.WaitFor(d => Visible(d, "timeText")?.Text == "15" && Visible(d, "showImage") != null, "the picture and its countdown");
        var image = Visible(dump, "showImage")!;
        var path = app.Screenshot(shot);
        var frame = PictureDecoder.TryDecode(File.ReadAllBytes(path))!;
        var coloured = 0;
        for (var y = image.Y; y < image.Y + image.H; y += 2)
        for (var x = image.X; x < image.X + image.W; x += 2)
        {
            var i = (y * frame.Width + x) * 4;
            int r = frame.Pixels[i], g = frame.Pixels[i + 1], b = frame.Pixels[i + 2];
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 120) coloured++;
        }
        var sampled = (image.W / 2) * (image.H / 2);
        Assert.True(coloured > sampled / 20, $"the picture is not drawn in {shot}: {coloured} of {sampled} sampled pixels coloured");
    }

    /// <summary>Choices do not overlap one another or the keys, their texts stay inside them, and the keys are on screen.</summary>
    private static void CheckLayout(AppWindowProcess app, (string? Top, List<AppWindowProcess.Element> Nodes) dump)
    {
        var boxes = Choices(dump);
        var keys = new[] { Visible(dump, "resetPlayBtn")!, Visible(dump, "finishBtn")! };
        var screen = dump.Nodes.First(n => n.Path == "Canvas");
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++) Assert.False(Overlap(boxes[i], boxes[j]), $"choices {i} and {j} overlap");
            foreach (var key in keys) Assert.False(Overlap(boxes[i], key), $"choice {i} lies under {key.Name}");
            var text = dump.Nodes.First(n => n.Path == boxes[i].Path + "/myTogText");
            Assert.True(Inside(text, boxes[i]), $"the text of choice {i} leaves its box");
        }
        foreach (var key in keys) Assert.True(Inside(key, screen), $"{key.Name} is off screen");
    }

    private static bool Overlap(AppWindowProcess.Element a, AppWindowProcess.Element b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static bool Inside(AppWindowProcess.Element a, AppWindowProcess.Element outer) =>
        a.X >= outer.X && a.Y >= outer.Y && a.X + a.W <= outer.X + outer.W && a.Y + a.H <= outer.Y + outer.H;
}
