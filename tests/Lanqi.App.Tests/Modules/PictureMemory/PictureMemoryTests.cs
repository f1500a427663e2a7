/*
 * Plays scripted picture-memory questions and checks both of their phases: the picture with its
 * countdown, then the question with its choices. Start ends the start panel and begins the
 * countdown; the question opens when the time runs out or EndEarly is tapped, and SeeAgain leads
 * back to the picture. The answer timer, userTimer, may run only in the question phase, which
 * several tests check from both sides. Tests concerned only with choices use a duration of 0, so
 * the question follows the start key directly.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.PictureMemory;

public sealed class PictureMemoryTests
{
    /// <summary>
    /// The run is returned with the player because the caller must dispose of it; the tests do that
    /// through "await using var _ = run".
    /// </summary>
    private static async Task<(SessionRun Run, PictureMemoryPlayer Player)> StartAsync(JsonObject record)
    {
        var run = await SessionRun.StartAsync(record);
        return (run, run.Picture(0));
    }

    /// <summary>
    /// Minutes become seconds: 0.5 gives 30 and 0.05 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.05f, 3)]
    public async Task The_picture_counts_the_content_minutes_down_in_whole_seconds_then_the_question_comes(float minutes, int seconds)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: minutes));
        await using var _ = run;
        Assert.True(p.PictureShown);
        Assert.False(p.QuestionShown);
        run.App.Host.RunFor(1f);
        Assert.False(p.Picture.timeText!.Owner.ActiveInHierarchy);   // no countdown before the start key

        p.Start();
        var start = run.App.Stage.Clock.Time;
        // The first value is taken before any further step, so the list starts with the full
        // number of seconds.
        var shown = new List<string> { p.Seconds };
        // The extra 5 s end the loop if the question never comes, so the test fails on its checks
        // instead of hanging.
        while (!p.QuestionShown && run.App.Stage.Clock.Time - start < seconds + 5)
        {
            run.App.Host.Step();
            // Only changes are collected, one entry per shown number. The picture must still be
            // visible, because a text left on a closed panel is not part of the countdown.
            if (p.PictureShown && p.Seconds != shown[^1]) shown.Add(p.Seconds);
        }
        // For 3 s this is "3", "2", "1": no number may be skipped or repeated, and 0 is never
        // shown.
        Assert.Equal(Enumerable.Range(1, seconds).Reverse().Select(s => s.ToString()), shown);
        Assert.InRange(run.App.Stage.Clock.Time - start, seconds, seconds + 1.5f);
        Assert.False(p.PictureShown);
        Assert.True(p.Manager.isStartTime);
        Assert.InRange(p.Manager.userTimer, 0f, 0.05f);   // the answer timer starts only now
    }

    /// <summary>
    /// A negative duration behaves exactly like 0 and does not count below zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public async Task A_duration_of_0_or_less_opens_the_question_in_the_first_frame_after_the_start_key(float minutes)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: minutes));
        await using var _ = run;
        run.App.Host.RunFor(0.5f);
        Assert.True(p.PictureShown);                  // under the start panel, until its key
        p.Start();                                    // the click, then one frame
        Assert.True(p.QuestionShown);
        Assert.False(p.PictureShown);
        Assert.True(p.Manager.isStartTime);
    }

    [Fact]
    public async Task The_end_early_key_opens_the_question_at_once_without_a_sound_and_only_then_the_answer_timer_runs()
    {
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: 0.5f));
        await using var _ = run;
        p.Start();
        run.App.Host.RunFor(2.1f);
        // After 2.1 s two whole seconds are gone, 30 to 28; the extra 0.1 s keeps the check away
        // from the moment of change.
        Assert.Equal("28", p.Seconds);
        // Time spent looking at the picture is not answering time, so both the timer and its
        // display are still at zero.
        Assert.Equal(0f, p.Manager.userTimer);
        Assert.Equal("00:00:00", run.Driver.timeShowText!.Text);

        run.App.Sounds.Clear();
        p.EndEarly();
        Assert.Empty(run.App.Sounds);
        Assert.True(p.QuestionShown);
        Assert.False(p.PictureShown);
        Assert.False(p.Picture.isCountdown);
        run.App.Host.RunFor(1f);
        Assert.InRange(p.Manager.userTimer, 0.98f, 1.05f);
        Assert.Equal("00:00:01", run.Driver.timeShowText!.Text);
    }

    /// <summary>
    /// With 1 look the single replay brings the count to 0, the badge to "0" and the key out of
    /// use. With -1 three replays leave the count at -1, the badge hidden and the key usable.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "0", false)]
    [InlineData(-1, 3, null, true)]
    public async Task Seeing_the_picture_again_spends_a_look_restarts_the_countdown_and_removes_the_ticks_silently(
        int looks, int replays, string? badgeAfter, bool usableAfter)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(type: "t1602", minutes: 0.5f, replays: looks, answer: "AB"));
        await using var _ = run;
        p.Start();
        p.EndEarly();
        Assert.Equal(looks != -1, p.BadgeShown);
        if (looks != -1) Assert.Equal(looks.ToString(), p.Badge);
        Assert.True(p.SeeAgainUsable);

        for (var i = 0; i < replays; i++)
        {
            // Ticked afresh in each round, so every replay has something to remove. In this form
            // each tap counts, so the count grows by 2 a round and the replay itself must add
            // nothing.
            p.Tap("AB");
            Assert.Equal("AB", p.Ticked);
            var clicks = p.Manager.clickNum;
            run.App.Sounds.Clear();
            p.SeeAgain();
            Assert.True(p.PictureShown);
            Assert.False(p.QuestionShown);
            // The countdown starts over from the full 0.5 minutes and does not go on from where
            // EndEarly cut it off.
            Assert.Equal("30", p.Seconds);
            Assert.True(p.Picture.isCountdown);
            Assert.Equal("", p.Ticked);
            Assert.Equal(clicks, p.Manager.clickNum);
            Assert.Empty(run.App.Sounds);
            // The answer timer has to stop again while the picture is back.
            Assert.False(p.Manager.isStartTime);
            run.App.Host.RunFor(2.1f);
            Assert.Equal("28", p.Seconds);
            p.EndEarly();
            Assert.True(p.QuestionShown);
        }

        // Unlimited looks are never counted down: -1 must stay -1.
        Assert.Equal(looks == -1 ? -1 : looks - replays, p.Manager.showImageNum);
        Assert.Equal(badgeAfter != null, p.BadgeShown);
        if (badgeAfter != null) Assert.Equal(badgeAfter, p.Badge);
        Assert.Equal(usableAfter, p.SeeAgainUsable);
        if (!usableAfter)
        {
            p.SeeAgain();                              // greyed out: nothing happens
            Assert.True(p.QuestionShown);
            Assert.Equal(0, p.Manager.showImageNum);
        }
    }

    /// <summary>
    /// The three ways a replayed picture can end. The countdown here lasts 0.05 minutes, 3 s, so
    /// 2.5 s is still inside it and EndEarly has a picture to close.
    /// </summary>
    [Theory]
    [InlineData(0f)]      // ended at once
    [InlineData(2.5f)]    // looked a while, then ended early
    [InlineData(-1f)]     // the countdown ran out
    public async Task The_answer_timer_shows_the_same_value_before_and_after_a_replayed_picture_phase(float look)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: 0.05f, replays: -1));
        await using var _ = run;
        p.Start();
        p.EndEarly();
        run.App.Host.RunFor(1.5f);
        var before = p.Manager.userTimer;
        var shown = run.Driver.timeShowText!.Text;
        // The display cuts off fractions, so 1.5 s shows as one second.
        Assert.Equal("00:00:01", shown);

        p.SeeAgain();
        Assert.Equal(before, p.Manager.userTimer);
        if (look >= 0)
        {
            run.App.Host.RunFor(look);
            // However long the look, the timer must not move, not even by a frame.
            Assert.Equal(before, p.Manager.userTimer);
            p.EndEarly();
        }
        else run.App.Host.RunUntil(() => p.QuestionShown);
        Assert.True(p.QuestionShown);
        Assert.Equal(shown, run.Driver.timeShowText!.Text);
        // The frame that opened the question may already count: at most one frame more.
        Assert.InRange(p.Manager.userTimer, before, before + 1.5f / 60f);
        run.App.Host.RunFor(1f);
        // 1.5 s and 1 s make about 2.5 s. Had the 2.5 s look been counted as well, the display
        // would be well past two seconds.
        Assert.Equal("00:00:02", run.Driver.timeShowText!.Text);
    }

    /// <summary>
    /// In the single form the first tick is free: "AB" counts 0 + 1, "ABC" 0 + 1 + 1, and "AA" 0
    /// for the tick and 1 for removing it. In t1602 each tap counts, so "ABA" makes 3, with sounds
    /// only for the two ticks.
    /// </summary>
    [Theory]
    [InlineData("t1601", "AB", 1f, "B", 2)]
    [InlineData("t1601", "B", 0f, "B", 1)]
    [InlineData("t1601", "ABC", 2f, "C", 3)]
    [InlineData("t1601", "AA", 1f, "", 1)]      // unticking the ticked choice
    [InlineData("t1602", "ABA", 3f, "B", 2)]    // every tap, on or off
    public async Task Choices_count_their_changes_by_the_form_of_the_question(string type, string taps, float clicks,
        string ticked, int tickSounds)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(type: type, minutes: 0));
        await using var _ = run;
        p.Start();
        run.App.Sounds.Clear();
        p.Tap(taps);
        Assert.Equal(clicks, p.Manager.clickNum);
        Assert.Equal(ticked, p.Ticked);
        Assert.Equal(Enumerable.Repeat("音效_点击数字格子", tickSounds), run.App.Sounds);
    }

    /// <summary>
    /// Labels are compared as a set, so "BA" matches "AB". "ABD" holds both right labels and a
    /// wrong one: it is not right and scores 0.5, not 1.
    /// </summary>
    [Theory]
    [InlineData("t1601", "C", "C", true, 1f)]
    [InlineData("t1601", "C", "D", false, 0f)]
    [InlineData("t1602", "AB", "ABD", false, 0.5f)]
    [InlineData("t1602", "AB", "BA", true, 1f)]
    [InlineData("t1602", "AB", "", false, 0f)]
    public async Task Submit_checks_the_ticked_labels_against_the_right_ones(string type, string answer, string taps, bool right, float accuracy)
    {
        var (run, p) = await StartAsync(PictureRecords.Record(type: type, minutes: 0, answer: answer));
        await using var _ = run;
        p.Start();
        p.Tap(taps);
        run.App.Sounds.Clear();
        p.Submit();
        // The exact list also shows that submitting makes no other sound.
        Assert.Equal(["音效_1"], run.App.Sounds);
        Assert.Equal((right, accuracy), (p.Manager.isAnswerIsSure, p.Manager.accuracy));
        Assert.True(p.AnswerShown);
        Assert.True(p.BoardLocked);
        Assert.False(p.Manager.isStartTime);
    }

    [Fact]
    public async Task Retry_unticks_silently_and_keeps_the_looks_the_count_and_the_time_without_showing_the_picture()
    {
        // One look and the answer C: the look is never used here, so any change in its count would
        // come from the retry.
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: 0.5f, answer: "C", replays: 1));
        await using var _ = run;
        p.Start();
        p.EndEarly();
        // A first tick and then a move to D, so the count is 1 and M is 3, the position of D.
        p.Tap("AD");
        run.App.Host.RunFor(1f);
        p.Submit();
        Assert.False(p.Manager.isAnswerIsSure);
        var (clicks, time) = (p.Manager.clickNum, p.Manager.userTimer);

        run.App.Sounds.Clear();
        p.Retry();
        // A retry in this module must not play the clear sound, although the ticks do go.
        Assert.DoesNotContain("音效_清空", run.App.Sounds);
        Assert.Equal("", p.Ticked);
        Assert.Equal(clicks, p.Manager.clickNum);
        Assert.Equal(3, p.Panel.M);
        // The look is still there: a retry goes back to the question, not to the picture, and
        // costs nothing.
        Assert.Equal(1, p.Manager.showImageNum);
        Assert.True(p.QuestionShown);
        Assert.False(p.PictureShown);
        Assert.False(p.BoardLocked);
        Assert.True(p.Manager.isStartTime);
        run.App.Host.RunFor(0.5f);
        // The timer goes on from its earlier value of about 1 s. Had it restarted at zero, half a
        // second would leave it below that value.
        Assert.True(p.Manager.userTimer > time);

        p.Tap("C");
        p.Submit();
        Assert.True(p.Manager.isAnswerIsSure);
    }

    [Fact]
    public async Task A_picture_that_cannot_be_loaded_leaves_a_quiet_empty_card_and_the_question_answerable()
    {
        var (run, p) = await StartAsync(PictureRecords.Record(picture: "/upload/pic/missing.png"));
        await using var _ = run;
        // Waiting for the request makes sure the missing picture was really asked for; the half
        // second after it lets the answer arrive.
        run.App.WaitUntil(() => run.Server.Seen.Any(r => r.Target == "/upload/pic/missing.png"), "the picture request");
        run.App.Host.RunFor(0.5f);
        var image = p.Picture.showImage!;
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        // The parent stays visible while the image is disabled, so the child sees a blank card and
        // not a gap.
        Assert.True(image.Owner.Parent!.ActiveInHierarchy);     // the empty card

        p.Start();
        // The countdown runs as usual without a picture: 15, then 14 after 1.1 s.
        Assert.Equal("15", p.Seconds);
        run.App.Host.RunFor(1.1f);
        Assert.Equal("14", p.Seconds);
        p.EndEarly();
        p.Tap("B");
        p.Submit();
        Assert.True(p.Manager.isAnswerIsSure);
    }

    [Fact]
    public async Task Long_choice_texts_grow_their_boxes_and_a_tall_stack_scrolls_without_overlapping()
    {
        var content = PictureRecords.Content(minutes: 0);
        // Four repeats make a text that needs several lines, and two of the six choices carry it,
        // so the stack becomes taller than its view.
        var longText = string.Concat(Enumerable.Repeat("图片左边有一个红色的大圆和一个蓝色的小圆，", 4));
        content["ucw_option"] = new JsonArray(
            new JsonArray("A", "两个"), new JsonArray("B", longText), new JsonArray("C", "四个"),
            new JsonArray("D", longText), new JsonArray("E", "五个"), new JsonArray("F", "六个"));
        var (run, p) = await StartAsync(Courseware.Record(1, "t1601", content));
        await using var _ = run;
        p.Start();
        run.App.Stage.EnsureLayout();

        var boxes = p.Panel.choiceBox1302List;
        // Box heights follow their own text, so the long choice is taller than the short one above
        // it.
        Assert.True(boxes[1].Owner.Height > boxes[0].Owner.Height);
        foreach (var box in boxes)
        {
            var text = box.myTogText!;
            // Lines times line height is the room the text needs; it must not be more than its
            // rectangle has.
            Assert.True(text.Lines.Count * text.LineHeight <= text.Owner.Rect.Height, $"the text of {box.Owner.Name} does not fit");
        }
        // Y grows upwards and the stack runs down, so the lower edge of each box must be at or
        // above the top of the next.
        for (var i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i - 1].Owner.WorldRect.Y >= boxes[i].Owner.WorldRect.YMax, $"choices {i - 1} and {i} overlap");
        // Taller than its place: the view keeps its height and the stack scrolls inside it.
        var view = p.Panel.choiceBox1302Trans!.Parent!;
        Assert.True(p.Panel.choiceBox1302Trans.Height > view.Height);
        Assert.True(view.WorldRect.YMax <= p.Manager.questionPanelStem!.Owner.WorldRect.Y);

        // The bottom choice is reached by scrolling and can be ticked.
        run.App.Host.Drag(run.App.Host.ScreenCenterOf(view) + new System.Numerics.Vector2(0, 200),
            run.App.Host.ScreenCenterOf(view) - new System.Numerics.Vector2(0, 300));
        run.App.Host.RunFor(1f);
        p.Tap("F");
        // A tick on F shows that the scroll really brought the last choice within reach of a tap.
        Assert.Equal("F", p.Ticked);
    }

    [Fact]
    public async Task A_short_stack_of_choices_sits_in_the_middle_of_its_place()
    {
        var (run, p) = await StartAsync(PictureRecords.Record(minutes: 0));
        await using var _ = run;
        p.Start();
        run.App.Stage.EnsureLayout();
        var view = p.Panel.choiceBox1302Trans!.Parent!;
        // The view has shrunk to the height of the stack, so nothing is left to scroll; the last
        // argument compares to one decimal place.
        Assert.Equal(p.Panel.choiceBox1302Trans.Height, view.Height, 1);
        Assert.True(view.Height < 660);
        Assert.Equal(-45, view.AnchoredPosition.Y, 1);
    }

    [Fact]
    public async Task Content_with_missing_keys_still_gives_an_answerable_question()
    {
        // Answer, duration and look count are all absent, and the option list holds a label
        // without a text and an element that is not an array.
        var content = new JsonObject
        {
            ["ucw_stem"] = "图片里有什么？",
            ["ucw_option"] = new JsonArray(new JsonArray("A"), "stray", new JsonArray("B", "小猫")),
        };
        var (run, p) = await StartAsync(Courseware.Record(1, "t1601", content));
        await using var _ = run;
        p.Start();                                       // no duration: the question at once
        Assert.True(p.QuestionShown);
        Assert.Equal(["A.", "B."], p.Panel.choiceBox1302List.Select(b => b.myChoiceNum!.Text));
        // The option without a text keeps its box and shows an empty string, so a missing text
        // does not drop the choice.
        Assert.Equal(["", "小猫"], p.Panel.choiceBox1302List.Select(b => b.myTogText!.Text));
        Assert.False(p.SeeAgainUsable);                  // no looks given: 0
        p.Tap("B");
        p.Submit();
        // With no right label to match, even a ticked choice is judged wrong, but submitting still
        // completes and shows the answer.
        Assert.False(p.Manager.isAnswerIsSure);          // no right labels: never right
        Assert.True(p.AnswerShown);
    }
}
