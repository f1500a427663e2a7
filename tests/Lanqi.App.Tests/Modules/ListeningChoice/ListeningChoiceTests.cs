/*
 * Drives the listening question through whole lessons of one record and checks its choices,
 * scoring and recording controls. Each test builds a record with ListenCourseware, starts a
 * session, passes it to Started and then acts through a ListenPlayer, reading results from the
 * manager, the question panel and the recording's player. Tests about choices pass realMedia as
 * false, so they run without a loaded recording; those that play one take it from the bundled
 * service and call WaitForRecording before touching the controls. run.App.Sounds gathers sounds
 * across the session, so a test clears it just before the action it measures.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.ListeningChoice;
using Lanqi.App.Shell.Style;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.ListeningChoice;

public sealed class ListeningChoiceTests
{
    /// <summary>
    /// Sound names as they turn up in run.App.Sounds. Ticking and clearing are compared with the
    /// whole list, so one sound too many fails as surely as a missing one.
    /// </summary>
    private const string Tick = "音效_点击数字格子", Clear = "音效_清空", Submit = "音效_1";

    /// <summary>
    /// Index 0 is the lesson's only module. The question has been started when this returns, so
    /// callers that count sounds must clear the list afterwards.
    /// </summary>
    private static ListenPlayer Started(SessionRun run)
    {
        var p = new ListenPlayer(run.App, run.Manager<ListenManager1302>(0));
        p.Start();
        return p;
    }

    // ---- content and choices ----------------------------------------------------------------

    [Theory]
    [InlineData("""["A","C"]""")]
    [InlineData("\"AC\"")]
    public async Task Options_come_as_arrays_and_the_answer_as_an_array_or_a_string_of_labels(string answer)
    {
        // A stray element that is not an array is skipped.
        var options = new JsonArray(new JsonArray("A", "苹果"), "stray", new JsonArray("B", "香蕉"), new JsonArray("C", "梨"));
        // Parsing the inline text gives a JSON array in one case and a JSON string in the other,
        // so both forms reach the record as real content.
        await using var run = await ListenCourseware.StartAsync(
            ListenCourseware.Record(answer: JsonNode.Parse(answer), options: options), realMedia: false);
        var p = Started(run);

        // The string "AC" has to be split into single labels to equal the list the array form
        // gives.
        Assert.Equal(["A", "C"], p.Manager.sureAnswerList);
        // Four elements give three boxes: the stray one leaves neither an empty box nor a gap in
        // the order.
        Assert.Equal(["A.", "B.", "C."], p.Panel.choiceBox1302List.Select(b => b.myChoiceNum!.Text));
        Assert.Equal(["苹果", "香蕉", "梨"], p.Panel.choiceBox1302List.Select(b => b.myTogText!.Text));
        Assert.Equal("", p.Ticked);
        Assert.Equal(0f, p.Manager.clickNum);
        // -1 stands for no counted choice yet; afterwards M holds a zero-based position, such as 2
        // for C in the retry test.
        Assert.Equal(-1, p.Panel.M);
        Assert.Equal("录音里说到了什么？", p.Manager.questionPanelStemText!.Text);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public async Task Long_choice_texts_wrap_inside_their_boxes_and_the_board_fits_between_stem_and_foot(int count)
    {
        // The long text goes to choice B alone, which has a choice before and after it, so a box
        // that grows too far would run into a neighbour.
        const string longText = "小明先去公园散步，又去超市买了三个苹果和两个梨，回家路上遇到了好朋友小红";
        var texts = Enumerable.Range(0, count).Select(i => i == 1 ? longText : "两个").ToArray();
        await using var run = await ListenCourseware.StartAsync(
            ListenCourseware.Record(options: ListenCourseware.Options(texts)), realMedia: false);
        var p = Started(run);
        // The rectangles and text heights read below depend on a finished layout.
        run.App.Stage.EnsureLayout();

        var boxes = p.Panel.choiceBox1302List.Select(b => b.Owner.WorldRect).ToList();
        // Starting j at i + 1 compares each pair once: 6 pairs for four choices, 15 for six.
        for (var i = 0; i < boxes.Count; i++)
        for (var j = i + 1; j < boxes.Count; j++)
            Assert.False(Overlap(boxes[i], boxes[j]), $"choices {i} and {j} overlap");
        foreach (var box in p.Panel.choiceBox1302List)
        {
            var text = box.myTogText!;
            Assert.True(text.PreferredHeight <= box.Owner.Rect.Height, $"'{text.Text}' runs out of its box");
            // The text's rectangle borrows the box's Y and Height, so only the left and right
            // edges are really tested here; the height is covered by the check before.
            Assert.True(Inside(text.Owner.WorldRect with { Y = box.Owner.WorldRect.Y, Height = box.Owner.WorldRect.Height }, box.Owner.WorldRect));
        }
        // Proves that the long text did wrap; on a single line the height check would say nothing
        // about wrapping.
        Assert.True(p.Panel.choiceBox1302List[1].myTogText!.Lines.Count >= 2);

        // World Y grows upwards, so the expected order from the top is stem, recording bar,
        // choices, keys: the lower edge (Y) of one must not fall below the upper edge (YMax) of
        // the next.
        var area = p.Panel.Owner.WorldRect;
        var stem = p.Manager.questionPanelStemText!.Owner.WorldRect;
        var bar = p.Manager.Owner.FindDeep("audioBar")!.WorldRect;
        var keys = new[] { p.Panel.clearBtn!, p.Panel.finishBtn! }.Select(k => k.Owner.WorldRect).ToList();
        Assert.True(stem.Y >= bar.YMax, "the recording bar runs into the stem");
        Assert.All(boxes, b => Assert.True(b.YMax <= bar.Y && keys.All(k => b.Y >= k.YMax), "a choice runs into the bar or the keys"));
        Assert.All(keys, k => Assert.True(Inside(k, area), "a key is off the question area"));
    }

    [Fact]
    public async Task A_long_choice_text_takes_the_room_a_short_list_leaves_before_it_is_set_smaller()
    {
        // Three lines even at the smallest size: more than a box of a full column holds, less than
        // the half of the choice area two choices share.
        var longText = string.Concat(Enumerable.Repeat("小明先去公园散步，又去超市买了三个苹果和两个梨，回家路上遇到了好朋友小红", 2));
        await using var run = await ListenCourseware.StartAsync(
            ListenCourseware.Record(options: ListenCourseware.Options(["两个", longText])), realMedia: false);
        var p = Started(run);
        run.App.Stage.EnsureLayout();

        var box = p.Panel.choiceBox1302List[1];
        var text = box.myTogText!;
        Assert.True(box.Owner.Rect.Height > 96, $"the box stayed {box.Owner.Rect.Height} high");
        // The box must grow before the font shrinks, so with room to spare the text keeps the body
        // size.
        Assert.Equal(FontSizes.Body, text.FontSize);
        // Measured against the text's own rectangle, which is stricter about padding than the box;
        // half a unit is allowed for rounding.
        Assert.True(text.PreferredHeight <= text.Owner.Rect.Height + 0.5f, "the long text runs out of its box");
        var boxes = p.Panel.choiceBox1302List.Select(b => b.Owner.WorldRect).ToList();
        var keys = new[] { p.Panel.clearBtn!, p.Panel.finishBtn! }.Select(k => k.Owner.WorldRect).ToList();
        Assert.All(boxes, b => Assert.True(keys.All(k => b.Y >= k.YMax), "a choice runs into the keys"));
        // The short neighbour must not be set smaller on account of the long text.
        Assert.Equal(FontSizes.Body, p.Panel.choiceBox1302List[0].myTogText!.FontSize);
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: spans 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Each edge may stick out by up to half a unit, so rounding in the layout does not fail a
    /// test.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// For "ABA" with a single answer, A counts 0, B moves the tick for 1 and A moves it back for
    /// 2, with three tick sounds. With multiple answers the same taps count 3, but the last one
    /// unticks A, so B remains and only two sounds are heard.
    /// </summary>
    [Theory]
    // Single answer: moving the tick counts 1, a first tick 0, unticking the ticked choice 1.
    [InlineData("t1301", "ABC", 2, "C", 3)]
    [InlineData("t1301", "B", 0, "B", 1)]
    [InlineData("t1301", "BB", 1, "", 1)]
    [InlineData("t1301", "ABA", 2, "A", 3)]
    // Multiple answers: every tap counts, on or off; only ticking sounds.
    [InlineData("t1302", "ABA", 3, "B", 2)]
    public async Task Taps_count_by_the_rule_of_the_form(string type, string taps, float clicks, string ticked, int tickSounds)
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record(type), realMedia: false);
        var p = Started(run);
        run.App.Sounds.Clear();
        p.Tap(taps);
        Assert.Equal(clicks, p.Manager.clickNum);
        Assert.Equal(ticked, p.Ticked);
        Assert.Equal(Enumerable.Repeat(Tick, tickSounds), run.App.Sounds);
    }

    /// <summary>
    /// The same taps leave different states: B alone with 1 click for a single answer, A and B with
    /// 2 clicks for multiple answers.
    /// </summary>
    [Theory]
    [InlineData("t1301", "AB")]
    [InlineData("t1302", "AB")]
    public async Task Clear_unticks_everything_with_its_sound_and_leaves_the_count(string type, string taps)
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record(type), realMedia: false);
        var p = Started(run);
        p.Tap(taps);
        var clicks = p.Manager.clickNum;
        run.App.Sounds.Clear();
        p.Clear();
        Assert.Equal("", p.Ticked);
        // One sound for the whole clear, however many choices were ticked, and no tick sounds
        // among it.
        Assert.Equal([Clear], run.App.Sounds);
        Assert.Equal(clicks, p.Manager.clickNum);
    }

    /// <summary>
    /// In the wrong multiple-answer rows each right tick is worth 0.25: "A" gives 0.25, "ABC" gives
    /// 0.5 for A and C, and the wrong B takes nothing off. A fully right set scores 1, not the sum
    /// of its ticks.
    /// </summary>
    [Theory]
    [InlineData("t1301", """["B"]""", "B", true, 1f)]
    [InlineData("t1301", """["B"]""", "C", false, 0f)]
    [InlineData("t1302", "\"ACD\"", "ACD", true, 1f)]
    [InlineData("t1302", """["A","C"]""", "A", false, 0.25f)]
    [InlineData("t1302", """["A","C"]""", "AB", false, 0.25f)]
    [InlineData("t1302", """["A","C"]""", "ABC", false, 0.5f)]
    [InlineData("t1302", """["A","C"]""", "", false, 0f)]
    // An answer written out of display order: the written rule could never match it (the ticks are
    // gathered in display order); the labels are compared as a set, so A and C are right.
    [InlineData("t1302", "\"CA\"", "AC", true, 1f)]
    [InlineData("t1302", "\"CA\"", "CA", true, 1f)]
    public async Task Submit_checks_the_ticked_labels(string type, string answer, string taps, bool right, float accuracy)
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record(type, JsonNode.Parse(answer)), realMedia: false);
        var p = Started(run);
        p.Tap(taps);
        var clicks = p.Manager.clickNum;
        run.App.Sounds.Clear();
        p.Submit();
        Assert.Equal((right, accuracy), (p.Manager.isAnswerIsSure, p.Manager.accuracy));
        // Only the first sound is pinned; others may follow once the answer is shown.
        Assert.Equal(Submit, run.App.Sounds.First());
        Assert.Equal(clicks, p.Manager.clickNum);          // submitting costs no click
        Assert.True(p.AnswerShown);
        Assert.True(p.BoardLocked);
    }

    [Fact]
    public async Task A_retry_unticks_with_the_clear_sound_and_the_next_try_can_be_right()
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record("t1301", new JsonArray("B")), realMedia: false);
        var p = Started(run);
        p.Tap("C");
        p.Submit();
        Assert.False(p.Manager.isAnswerIsSure);
        var clicks = p.Manager.clickNum;
        run.App.Sounds.Clear();
        p.Retry();
        Assert.Equal("", p.Ticked);
        Assert.Contains(Clear, run.App.Sounds);
        Assert.False(p.BoardLocked);
        Assert.True(p.Manager.isStartTime);
        Assert.Equal(clicks, p.Manager.clickNum);
        // C is at position 2. Retry removes the tick but not this memory, just as it keeps the
        // click count.
        Assert.Equal(2, p.Panel.M);                        // the last counted choice stays

        p.Tap("B");
        p.Submit();
        Assert.Equal((true, 1f), (p.Manager.isAnswerIsSure, p.Manager.accuracy));
        Assert.Equal(1, p.Manager.studyNum);
    }

    // ---- the recording ---------------------------------------------------------------------

    [Theory]
    [InlineData(0, false, true, "0")]
    [InlineData(-1, true, false, null)]
    [InlineData(3, true, true, "3")]
    public async Task The_play_count_locks_the_control_at_0_hides_its_badge_at_minus_1_and_playing_never_changes_it(
        int count, bool usable, bool badgeShown, string? badgeText)
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record(replayTimes: count));
        var p = Started(run);
        // Without a loaded recording the control is disabled whatever the count, so checking
        // earlier would not test the count.
        p.WaitForRecording(run.App);
        Assert.Equal(usable, p.PlayControl.IsInteractable());
        Assert.Equal(usable, p.PositionBar.IsInteractable());
        Assert.Equal(badgeShown, p.Panel.playSoundNumBg!.Owner.ActiveInHierarchy);
        if (badgeText != null) Assert.Equal(badgeText, p.Panel.playSoundNumText!.Text);

        p.TapPlayControl();
        // At count 0 the tap lands on a locked control and must start nothing.
        Assert.Equal(usable, p.Recording.IsPlaying);
        run.App.Host.RunFor(0.5f);
        p.TapPlayControl();
        // Off and on again: where the control is usable this is a second start, and the count must
        // still be the one from the content.
        p.TapPlayControl();
        run.App.Host.Step(3);
        Assert.Equal(count, p.Manager.playSoundNum);
        if (badgeText != null) Assert.Equal(badgeText, p.Panel.playSoundNumText!.Text);
        Assert.Equal(0f, p.Manager.clickNum);              // the recording is not an answer operation
    }

    [Fact]
    public async Task The_control_plays_pauses_resumes_and_the_bar_shows_and_moves_the_position()
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record());
        var p = Started(run);
        p.WaitForRecording(run.App);
        var length = p.Recording.Length;
        Assert.True(length > 3, $"recording of {length} s");
        // Adding 0.5 before the cast rounds to the nearest second: 7.4 shows as 7'' and 7.5 as
        // 8''.
        Assert.Equal((int)(length + 0.5f) + "''", p.Panel.audioLengthText!.Text);
        Assert.False(p.PlayControl.IsOn);

        p.TapPlayControl();
        run.App.Host.RunFor(1f);
        Assert.True(p.PlayControl.IsOn);
        Assert.Equal(p.Recording.Time / length, p.PositionBar.Value, 0.005);   // within a frame
        Assert.InRange(p.Recording.Time, 0.95f, 1.1f);

        p.TapPlayControl();                                 // pause
        run.App.Host.RunFor(1f);
        Assert.True(p.Recording.IsPaused);
        // The same range as before the pause, although another second has run, so the position
        // stood still.
        Assert.InRange(p.Recording.Time, 0.95f, 1.1f);
        p.TapPlayControl();                                 // resume where it stopped
        run.App.Host.Step();
        Assert.True(p.Recording.IsPlaying);
        Assert.InRange(p.Recording.Time, 0.95f, 1.2f);

        p.DragBarTo(run.App, 0.5f);                         // the child moves the position
        Assert.InRange(p.Recording.Time / length, 0.47f, 0.53f);
        Assert.True(p.Recording.IsPlaying);

        // Moved while stopped: the next play starts there.
        p.Submit();
        // Submitting stops the recording and locks the board; the retry below unlocks it before
        // the bar is dragged.
        Assert.False(p.Recording.IsPlaying);
        p.Retry();
        p.DragBarTo(run.App, 0.3f);
        Assert.InRange(p.PositionBar.Value, 0.27f, 0.33f);
        p.TapPlayControl();
        // Play must begin near 0.3, neither at the start nor at the 0.5 set earlier.
        Assert.InRange(p.Recording.Time / length, 0.27f, 0.34f);
    }

    [Fact]
    public async Task At_its_end_the_recording_switches_the_control_off_and_on_again_plays_from_the_start()
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record());
        var p = Started(run);
        p.WaitForRecording(run.App);
        var length = p.Recording.Length;
        p.TapPlayControl();
        p.DragBarTo(run.App, 0.9f);
        // A tenth of the recording is left after the drag, and half a second is added for the
        // drag's tolerance: a 10 s recording runs for 1.5 s.
        run.App.Host.RunFor(0.1f * length + 0.5f);
        Assert.False(p.Recording.IsPlaying);
        Assert.False(p.PlayControl.IsOn);
        run.App.Host.Step(5);                               // switching itself off does not start it again
        Assert.False(p.Recording.IsPlaying);
        Assert.Equal(0f, p.PositionBar.Value);

        p.TapPlayControl();
        Assert.True(p.Recording.IsPlaying);
        Assert.True(p.PlayControl.IsOn);
        // The position is back at the start; resuming at the end would finish again at once.
        Assert.InRange(p.Recording.Time, 0f, 0.05f);
    }

    [Theory]
    [InlineData("submit")]
    [InlineData("leave the lesson")]
    public async Task The_recording_stops_when_the_answer_is_submitted_or_the_question_is_left(string how)
    {
        await using var run = await ListenCourseware.StartAsync(ListenCourseware.Record());
        var p = Started(run);
        p.WaitForRecording(run.App);
        p.TapPlayControl();
        run.App.Host.RunFor(0.5f);
        // Makes sure there is something to stop; otherwise the checks below would pass on a
        // recording that never played.
        Assert.True(p.Recording.IsPlaying);
        if (how == "submit") p.Submit();
        else run.Driver.ClickReturnBtn();
        run.App.Host.Step(2);
        Assert.False(p.Recording.IsPlaying);
        // Stopped, not merely paused: IsPlaying alone could not tell the two apart.
        Assert.False(p.Recording.IsPaused);
        if (how == "submit") Assert.False(p.PlayControl.IsOn);
    }

    [Fact]
    public async Task A_recording_that_does_not_load_leaves_the_control_disabled_and_the_question_answerable()
    {
        await using var run = await ListenCourseware.StartAsync(
            ListenCourseware.Record(audioPath: "/upload/audio/missing.mp3"), realMedia: false);
        var p = Started(run);
        // The request must have been seen before settling; otherwise the control could be disabled
        // only because no reply had come yet.
        run.App.WaitUntil(() => run.Server.Seen.Any(r => r.Target == "/upload/audio/missing.mp3"), "the recording request");
        run.App.Settle(0.5);            // the 404 arrives and is dropped
        Assert.False(p.Panel.IsRecordingLoaded);
        Assert.False(p.PlayControl.IsInteractable());
        Assert.False(p.PositionBar.IsInteractable());
        Assert.Equal("", p.Panel.audioLengthText!.Text);
        p.TapPlayControl();
        Assert.False(p.PlayControl.IsOn);
        Assert.False(p.Recording.IsPlaying);

        // A and C are the default answer of the record, so a lost recording does not affect the
        // verdict.
        p.Tap("AC");
        p.Submit();
        Assert.True(p.Manager.isAnswerIsSure);
    }
}
