/*
 * Checks the single-choice module in both its forms, t9802 with one tick at a time and t9803 with
 * several. The demo tests open a lesson of the bundled service through OpenDemoLessonAsync; the
 * others script one record with ChoiceCourseware and run it in a SessionRun. A SingleChoicePlayer
 * then starts the question, taps, submits or retries, and the test compares the manager's counters
 * and verdict with what the panel shows. Sounds gather in one list on the harness, so it is
 * cleared just before a step whose sounds are compared.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.SingleChoice;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.SingleChoice;

public sealed class SingleChoiceTests
{
    private const string Tick = "音效_点击数字格子";

    // ---- the demo content, from the real bundled service ------------------------------------

    [Theory]
    // Courseware 110 "看图选择" (t9802 then t9803) and the choice of 111 "快速体验"; the index
    // counts the single-choice questions of the lesson.
    [InlineData(110, 0, "t9802", "数一数，图中有几颗星星？", "3颗|4颗|5颗", "B", "/upload/pic/choice_stars.png")]
    [InlineData(110, 1, "t9803", "图中哪些形状是绿色的？", "圆形|正方形|三角形|星形", "A|C", "/upload/pic/choice_green.png")]
    [InlineData(111, 0, "t9802", "图中有几个苹果？", "2个|3个|4个", "B", "/upload/pic/choice_apples.png")]
    public async Task The_loader_takes_the_demo_content_keys(int coursewareId, int index, string type, string stem,
        string texts, string answer, string picPath)
    {
        var (app, driver) = await OpenDemoLessonAsync(coursewareId);
        await using var _ = app;
        var m = driver.questionList.OfType<SingleChooseManager9802>().ElementAt(index);
        Assert.Equal(type, m.myQuestionType);
        Assert.Equal(stem, m.questionPanelStemText!.Text);
        Assert.StartsWith("请仔细看图片", m.startPanelStemText!.Text);
        Assert.EndsWith(".mp3", m.GetStartPanelAudioUrl());
        // Rebuilds the label and text pairs from position: the second of 3颗|4颗|5颗 becomes B with
        // 4颗.
        var expected = texts.Split('|').Select((t, i) => new List<string> { ((char)('A' + i)).ToString(), t }).ToList();
        Assert.Equal(expected, m.GetChoiceAnswerStringList());
        Assert.Equal(answer.Split('|'), m.GetSureStringList());
        Assert.Equal(picPath, m.questionImageUrl);
        Assert.Equal(2, m.canAnswerNum);   // the record's correctTimes
    }

    [Fact]
    public async Task The_enlarged_picture_opens_and_closes_without_clicks_sounds_or_a_pause()
    {
        var (app, driver) = await OpenDemoLessonAsync(110);
        await using var _ = app;
        var s = new SingleChoicePlayer(app, (SingleChooseManager9802)driver.questionList[0]);
        Assert.Equal(["A.", "B.", "C."], s.Panel.choiceBox9802List.Select(b => b.myChoiceNum!.Text));
        Assert.Equal("4颗", s.Box("B").myTogText!.Text);
        // The picture may still be loading when the lesson opens, so it is awaited before anything
        // is measured.
        app.WaitUntil(() => s.Panel.imageBigBtn!.Interactable && s.Panel.questionImage!.Enabled, "the picture");
        Assert.False(s.Panel.questionImagePlaceholder!.ActiveSelf);
        // Both pictures fit their frames (the demo picture is 720 x 480).
        AssertInside(s.Panel.questionImage!.Owner, s.Manager.Owner.FindDeep("questionImageWell")!);
        s.Start();
        s.Tap("A");
        // Counter, sounds and timer are noted after the tap on A, so a later difference can only
        // come from the overlay or from the tap it blocks.
        var clicks = s.Manager.clickNum;
        app.Sounds.Clear();
        var timer = s.Manager.userTimer;

        s.OpenBigImage();
        Assert.True(s.BigImageShown);
        Assert.True(s.Panel.bigImage!.Enabled);
        AssertInside(s.Panel.bigImage.Owner, s.Manager.Owner.FindDeep("bigImageFrame")!);
        // The overlay lies over the board: a tap on a choice does not reach it.
        s.Tap("B");
        Assert.Equal("A", s.Ticked);
        app.Host.RunFor(1f);
        s.CloseBigImage();
        Assert.False(s.BigImageShown);

        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Empty(app.Sounds);
        Assert.True(s.Manager.isStartTime);
        // One second ran while the overlay was open; the missing 0.01 is tolerance for the summed
        // frame times.
        Assert.True(s.Manager.userTimer >= timer + 0.99f);
        // The tap that was blocked before now moves the tick, which shows that the overlay alone
        // had stopped it.
        s.Tap("B");
        Assert.Equal("B", s.Ticked);
    }

    /// <summary>
    /// Compares the two rectangles in world coordinates, allowing half a unit on each side for
    /// rounding.
    /// </summary>
    private static void AssertInside(UIObject inner, UIObject outer)
    {
        var i = inner.WorldRect;
        var o = outer.WorldRect;
        // Without a minimum size, a picture collapsed to nothing would pass as lying inside its
        // frame.
        Assert.True(i.Width > 100 && i.Height > 100, $"{inner.Name} is shown at {i}");
        Assert.True(i.X >= o.X - 0.5f && i.Y >= o.Y - 0.5f && i.X + i.Width <= o.X + o.Width + 0.5f && i.Y + i.Height <= o.Y + o.Height + 0.5f,
            $"{inner.Name} {i} lies outside {outer.Name} {o}");
    }

    /// <summary>
    /// Logs in, selects the courseware, pushes the lesson panel and waits until its questions
    /// exist. The caller owns the returned harness and must dispose it; the driver lives inside it.
    /// </summary>
    private static async Task<(AppHarness, CourseQuestionManager)> OpenDemoLessonAsync(int coursewareId)
    {
        var app = await AppHarness.StartAsync();
        // The assessed demo account goes straight into the study room.
        app.LoginDemo("13800138001");
        LessonListStandIn.Use();
        // The selection must stand before the panel is pushed, because it decides which lesson
        // opens.
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = coursewareId;
        app.Gsm.choiceCourseNumIndex = coursewareId;
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        app.WaitUntil(() => driver.questionList.Count > 0, "the lesson " + coursewareId);
        app.Host.Step(2);
        return (app, driver);
    }

    // ---- counting, clearing and checking ----------------------------------------------------

    [Theory]
    // One right choice: a first tick counts nothing, moving the tick counts 1, unticking counts 1,
    // ticking again the choice counted last counts 1.
    [InlineData("t9802", "A", 0, "A", 1)]
    [InlineData("t9802", "AC", 1, "C", 2)]
    [InlineData("t9802", "ACA", 2, "A", 3)]
    [InlineData("t9802", "ACC", 2, "", 2)]
    [InlineData("t9802", "ACCC", 3, "C", 3)]
    [InlineData("t9802", "BBD", 1, "D", 2)]
    // Several right choices: every tap counts 1, on or off.
    [InlineData("t9803", "A", 1, "A", 1)]
    [InlineData("t9803", "ABA", 3, "B", 2)]
    [InlineData("t9803", "ABCD", 4, "ABCD", 4)]
    public async Task Taps_on_the_choices_count_by_the_form_of_the_question(string type, string taps, float clicks, string ticked,
        int tickSounds)
    {
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record(type));
        var s = SingleChoicePlayer.Of(run);
        s.Start();
        run.App.Sounds.Clear();
        // Tracing BBD on t9802: B ticks free, B again unticks and counts 1, then D is ticked on an
        // empty board and is not the choice counted last, so it is free too. That makes 1 click
        // but 2 tick sounds.
        s.Tap(taps);
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(ticked, s.Ticked);
        // Every tick sounds; unticking is silent.
        Assert.Equal(Enumerable.Repeat(Tick, tickSounds), run.App.Sounds);
    }

    /// <summary>
    /// BD on t9803 leaves 2 clicks and B on t9802 leaves 0; after clearing, B brings them to 3 and
    /// 1. If clearing also forgot the choice counted last, B on t9802 would be a free first tick
    /// and stay at 0.
    /// </summary>
    [Theory]
    [InlineData("t9803", "BD")]
    [InlineData("t9802", "B")]
    public async Task Clearing_unticks_everything_without_counting_and_keeps_the_choice_counted_last(string type, string taps)
    {
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record(type));
        var s = SingleChoicePlayer.Of(run);
        s.Start();
        s.Tap(taps);
        var clicks = s.Manager.clickNum;
        run.App.Sounds.Clear();
        s.Clear();
        Assert.Equal("", s.Ticked);
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(["音效_清空"], run.App.Sounds);
        // Ticking the first choice again counts 1 in both forms: in "t9802" it is still the one counted last.
        s.Tap(taps[..1]);
        Assert.Equal(clicks + 1, s.Manager.clickNum);
    }

    /// <summary>
    /// A single question scores 1 or 0. A multiple one scores 1 for the exact set, otherwise half
    /// the share of right labels found: B out of B and D gives 1/2 × 0.5 = 0.25. A wrong tick costs
    /// the full mark but does not lower that share, so BCD still gives 2/2 × 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData("t9802", "[\"A\"]", "A", true, 1f)]
    [InlineData("t9802", "[\"A\"]", "B", false, 0f)]
    [InlineData("t9802", "[\"A\"]", "", false, 0f)]
    [InlineData("t9803", "[\"B\",\"D\"]", "B", false, 0.25f)]
    [InlineData("t9803", "[\"B\",\"D\"]", "BD", true, 1f)]
    [InlineData("t9803", "[\"B\",\"D\"]", "BCD", false, 0.5f)]
    [InlineData("t9803", "[\"B\",\"D\"]", "AC", false, 0f)]
    // Right labels written out of display order (a string gives one label per character).
    [InlineData("t9803", "\"DB\"", "BD", true, 1f)]
    [InlineData("t9803", "\"DB\"", "D", false, 0.25f)]
    public async Task Submit_checks_the_ticked_labels(string type, string answer, string taps, bool right, float accuracy)
    {
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record(type, JsonNode.Parse(answer)));
        var s = SingleChoicePlayer.Of(run);
        s.Start();
        s.Tap(taps);
        run.App.Sounds.Clear();
        s.Submit();
        Assert.Equal(right, s.Manager.isAnswerIsSure);
        Assert.Equal(accuracy, s.Manager.accuracy, 5);
        Assert.Equal("音效_1", run.App.Sounds.First());
        Assert.True(s.AnswerShown);
        Assert.True(s.BoardLocked);
        Assert.False(s.Manager.isStartTime);
        // Ticked reads in display order, so the rows must write their taps in that order for this
        // to hold.
        Assert.Equal(taps, s.Ticked);   // the verdict leaves the ticks as they were
    }

    [Fact]
    public async Task A_retry_unticks_the_choices_and_keeps_clicks_and_time()
    {
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record("t9802", correctTimes: 1));
        var s = SingleChoicePlayer.Of(run);
        Assert.Equal(1, s.Manager.canAnswerNum);   // the record's chances, not the content's 5
        s.Start();
        // B ticks free and C moves the tick, so one click is counted and the wrong choice C is
        // submitted.
        s.Tap("BC");
        run.App.Host.RunFor(1f);
        s.Submit();
        Assert.Equal("答错啦，你还有1次答题机会。", s.Answer.askStudentText!.Text);
        // Noted between the failed check and the retry, so a retry that reset either value would
        // be caught.
        var (clicks, timer) = (s.Manager.clickNum, s.Manager.userTimer);
        run.App.Sounds.Clear();
        s.Retry();
        Assert.Equal("", s.Ticked);
        Assert.Contains("音效_清空", run.App.Sounds);
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(2, s.Panel.M);
        Assert.False(s.BoardLocked);
        Assert.True(s.Manager.isStartTime);
        Assert.True(s.Manager.userTimer >= timer);
        s.Tap("A");
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
        Assert.Equal(1, s.Manager.studyNum);
    }

    // ---- a picture that is not there --------------------------------------------------------

    [Theory]
    [InlineData("/upload/pic/missing.png")]   // the media server answers 404
    [InlineData("")]
    public async Task Without_its_picture_the_question_stays_answerable_and_the_enlarge_key_does_nothing(string picPath)
    {
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record("t9802", picPath: picPath));
        var s = SingleChoicePlayer.Of(run);
        // Loading may still be under way, so the test waits for the placeholder before it looks at
        // the picture and the key.
        run.App.WaitUntil(() => s.Panel.questionImagePlaceholder!.ActiveInHierarchy, "the placeholder");
        // For the missing file the server must have seen the request, which shows that the picture
        // was asked for and refused, not skipped.
        Assert.Equal(picPath != "", run.Server.Seen.Any(r => r.Target == picPath));
        Assert.False(s.Panel.questionImage!.Enabled);
        Assert.False(s.Panel.imageBigBtn!.Interactable);
        s.Start();
        // The key is clicked although it is not interactable; the click must neither open the
        // overlay nor count.
        s.OpenBigImage();
        Assert.False(s.BigImageShown);
        Assert.Equal(0f, s.Manager.clickNum);
        s.Tap("A");
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
        Assert.Equal(1f, s.Manager.accuracy);
    }

    [Fact]
    public async Task A_long_choice_text_makes_its_box_taller_instead_of_running_into_the_next()
    {
        // Sixteen characters four times make 64; the check for three lines below guards that this
        // really wraps in the box.
        var longText = string.Concat(Enumerable.Repeat("一只小猫在草地上追着蝴蝶跑来跑去", 4));
        await using var run = await SessionRun.StartAsync(ChoiceCourseware.Record("t9802", texts: ["短", longText, "也短"]));
        var s = SingleChoicePlayer.Of(run);
        run.App.Host.Step();
        var boxes = s.Panel.choiceBox9802List.Select(b => b.Owner.WorldRect).ToList();
        var text = s.Box("B").myTogText!;
        Assert.True(text.Lines.Count >= 3);
        Assert.True(text.PreferredHeight <= text.Owner.Rect.Height + 0.5f, "the long text fits its box");
        Assert.True(boxes[1].Height > boxes[0].Height);
        for (var i = 1; i < boxes.Count; i++)
        {
            // The check works whichever way Y grows, as swapping the boxes changes nothing. Boxes
            // at 0 to 50 and 60 to 110 give 60 against 50 and pass; a second box at 40 to 90 gives
            // 40 against 50 and fails.
            var (a, b) = (boxes[i - 1], boxes[i]);
            Assert.True(MathF.Max(a.Y, b.Y) >= MathF.Min(a.Y + a.Height, b.Y + b.Height) - 0.5f, $"boxes {i - 1} and {i} overlap: {a} {b}");
        }
    }
}
