/*
 * Tests the position-memory module from loading a record to retrying an answer, for plain digits
 * ("t1103") and coloured digits with given cells ("t1104"). Each test starts a session with one
 * record, plays it through PosMemoryPlayer, and then reads the manager's and panels' state, the
 * labels and the list of sounds played. Tests that check sounds usually clear that list first, so
 * that it holds just what the step under test played. Expected operation counts rest on one rule:
 * a tap on a fillable cell and a press of a live key add one each, while delete, clear and submit
 * add nothing.
 */
using Lanqi.Engine.Headless;
using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.PositionMemory;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;
using static Lanqi.App.Tests.Modules.PositionMemory.PosMemoryContent;

namespace Lanqi.App.Tests.Modules.PositionMemory;

public sealed class PositionMemoryTests
{
    /// <summary>
    /// These are compared with the entries of the app's sound list, so they must match the played
    /// names exactly.
    /// </summary>
    private const string SelectSound = "音效_点击空格子", KeySound = "音效_点击数字格子", ClearSound = "音效_清空",
        DeleteSound = "音效_删除", SubmitSound = "音效_1", EndEarlySound = "音效_2";

    /// <summary>
    /// The content keeps bare hex digits, so the "#" is added here to get the colours the loader
    /// should produce.
    /// </summary>
    private static readonly Color RedColour = Color.Hex("#" + Red), BlueColour = Color.Hex("#" + Blue);

    /// <summary>
    /// The caller owns the returned run and must dispose it, which the tests do with an await using
    /// right after the call. With open left true the answer grid is showing and the first fillable
    /// cell is selected; pass false to test the start panel or the memorise phase.
    /// </summary>
    private static async Task<(SessionRun Run, PosMemoryPlayer Play)> StartAsync(JsonObject record, bool open = true)
    {
        var run = await SessionRun.StartAsync(record);
        var play = new PosMemoryPlayer(run.App, run.Manager<PosMemoryManager1103>(0));
        if (open) play.Open();
        return (run, play);
    }

    // ---- loader ------------------------------------------------------------------------------

    [Fact]
    public async Task The_t1103_loader_takes_texts_and_options_and_ignores_colour_keys()
    {
        // A fresh tree, so the edits below do not reach other tests.
        var content = Content1103();
        // Colour keys in a "t1103" record play no part.
        content["ucw_content_cellColorList"] = new JsonArray(Colours1104.Select(c => (JsonNode?)c).ToArray());
        // Marks cell 0 as given. If the loader read this key for "t1103", GetInitBoxList would not
        // be empty below.
        content["ucw_content_start_cellStateList"] = new JsonArray(true, false, false, false, false, false, false, false, false);
        content["ucw_options_colorList"] = new JsonArray(Red, Blue);
        // Three chances in the record against two in the content, so the two sources can be told
        // apart.
        var (run, play) = await StartAsync(Record1103(content, correctTimes: 3), open: false);
        await using var _ = run;
        var m = play.Manager;
        Assert.Equal(Texts1103, m.GetMySureFontList());
        // The options come as one string, "123456789", and must be split into one label per
        // character.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9"], m.GetBtnFontList());
        Assert.Empty(m.GetMyFontColorList());
        Assert.Empty(m.GetWriteFontColorList());
        Assert.Empty(m.GetInitBoxList());
        Assert.Equal((2, 3, 3, 0.5f), (m.canShowAgainNum, m.hangNum, m.lieNum, m.getShowTime));
        Assert.Equal(3, m.canAnswerNum); // the record's chances win over the content's
        Assert.Equal("/upload/audio/start_position_memory.mp3", m.GetStartPanelAudioUrl());
        Assert.Equal("把数字填回它原来的格子里", m.GetQuestionStem());
        // The same stem has to reach the labels of both the question panel and the memorise panel.
        Assert.Equal(m.GetQuestionStem(), m.questionPanelStemText!.Text);
        Assert.Equal(m.GetQuestionStem(), play.Show.stemText!.Text);
        Assert.StartsWith("请记住每个格子里的数字", m.startPanelPopUpText!.Text);
    }

    [Fact]
    public async Task The_t1104_loader_parses_the_cell_and_option_colours_and_the_given_cells()
    {
        var (run, play) = await StartAsync(Record1104(), open: false);
        await using var _ = run;
        var m = play.Manager;
        Assert.Equal(Texts1104, m.mySureFontList);
        Assert.Equal(["1", "1", "2", "2", "3", "3"], m.btnStringList);
        // The hex strings must have been parsed into Color values, in cell order: even cells red,
        // odd cells blue.
        Assert.Equal(Colours1104.Select(c => c == Red ? RedColour : BlueColour), m.fontColorList);
        Assert.Equal([RedColour, BlueColour, RedColour, BlueColour, RedColour, BlueColour], m.writeFontColorList);
        Assert.Equal([true, false, false, false, true, false, false, false, false], m.initBoxList);
        Assert.Equal(-1, m.canShowAgainNum);
    }

    // ---- memorise phase ----------------------------------------------------------------------

    [Fact]
    public async Task The_module_opens_with_the_start_panel_over_the_memorise_grid_whose_countdown_waits()
    {
        var (run, play) = await StartAsync(Record1103(), open: false);
        await using var _ = run;
        Assert.True(play.Manager.startPanel!.Owner.ActiveInHierarchy);
        Assert.True(play.ShowShown);
        Assert.False(play.QuestionShown);
        Assert.Equal(Texts1103, play.Show.showImageList.Select(c => c.GetMyText()!.Text));
        // Three cells at a pitch of 115 make 345 each way.
        Assert.Equal(new Vector2(345, 345), play.Show.showPanelTrans!.Size);
        Assert.Equal(new Vector2(345, 345), play.Show.showImageBox!.Size);
        // Two seconds pass with the start panel open, which would show a countdown that had begun
        // too early.
        run.App.Host.RunFor(2);
        Assert.False(play.Show.isCountdown);
        // Laid out but not shown under the start panel: read through its dimmer it would give the answers away.
        var numbers = play.Show.showImageList[0].GetMyText()!.Owner;
        // The grid is active at this point, so ShowShown cannot prove that the digits are hidden;
        // the effective alpha and the host's visibility check do.
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(numbers));
        Assert.False(HeadlessHost.IsVisible(numbers));

        play.Start();
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(numbers));
        Assert.False(play.Manager.startPanel.Owner.ActiveInHierarchy);
        Assert.True(play.Show.isCountdown);
        // Read before another frame is run, so the full 120 seconds are still there.
        Assert.Equal(120f, play.Show.countDownTotleTime);
        // The memorise time does not count as answer time; that timer starts when the answer grid
        // opens.
        Assert.False(play.Manager.isStartTime);
        run.App.Host.RunFor(3.5f);
        // 120 - 3.5 is 116.5, and the range leaves room for frame steps. The label shows whole
        // seconds cut off, not rounded, so 116.5 reads "116".
        Assert.InRange(play.Show.countDownTotleTime, 116f, 118f);
        Assert.Equal(((int)play.Show.countDownTotleTime).ToString(), play.Show.timeText!.Text);
    }

    /// <summary>
    /// True ends the phase with the button, false lets the countdown run out. Both must lead to the
    /// same state and differ just in the sound.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_memorise_phase_ends_at_zero_or_on_the_end_key_and_the_answer_timer_starts(bool endEarly)
    {
        var (run, play) = await StartAsync(Record1103(), open: false);
        await using var _ = run;
        play.Start();
        // Drops whatever the start click played, so the sound check below sees the end of the
        // phase alone.
        run.App.Sounds.Clear();
        if (endEarly) play.EndMemorise();
        else
        {
            // Larger frames shorten the wait: at half a second each, 120 seconds take about 240
            // frames.
            run.App.Host.FrameSeconds = 0.5f;
            Assert.True(run.App.Host.RunUntil(() => play.QuestionShown, 30), "the countdown ends");
            // Not compared with exactly zero, as the last frame can carry the countdown past it.
            Assert.True(play.Show.countDownTotleTime <= 0);
        }
        Assert.False(play.ShowShown);
        Assert.True(play.QuestionShown);
        Assert.False(play.Show.isCountdown);
        Assert.True(play.Manager.isStartTime);
        Assert.Equal(endEarly ? [EndEarlySound] : [], run.App.Sounds);
        // Neither the start button nor the end button counts as an operation.
        Assert.Equal(0f, play.Manager.clickNum);
    }

    // ---- answer grid -------------------------------------------------------------------------

    [Fact]
    public async Task A_3x3_t1103_gives_nine_empty_cells_with_the_first_selected_in_a_345_frame()
    {
        var (run, play) = await StartAsync(Record1103());
        await using var _ = run;
        var p = play.Panel;
        Assert.Equal(9, p.canAddFontNumBox.Count);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal("", play.CellText(i)));
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(60, play.CellLabel(i).FontSize));
        Assert.Equal(0, p.myChoiceToggleIndex);
        Assert.True(play.CellToggle(0).IsOn);
        // This list is filled for "t1104" alone; Fill relies on that when it picks its loop bound.
        Assert.Empty(p.putFontTextList);
        Assert.Equal(new Vector2(345, 345), p.showPanelTrans!.Size);
        Assert.Equal(new Vector2(345, 345), p.putNumBoxTrans!.Size);
        // Lets a frame pass before world positions are read.
        run.App.Host.Step();
        // Row by row at the 115 pitch: cell 4 is the centre, cell 5 one pitch to its right.
        var centre = play.Cell(4).WorldPosition;
        Assert.Equal(p.showPanelTrans.WorldPosition, centre);
        Assert.Equal(115f, play.Cell(5).WorldPosition.X - centre.X, 3);
        // Cell 7 lies one row below the centre, and Y grows upwards, hence the minus sign.
        Assert.Equal(-115f, play.Cell(7).WorldPosition.Y - centre.Y, 3);
    }

    [Fact]
    public async Task A_t1104_shows_its_given_cells_in_colour_and_selects_the_first_other_cell()
    {
        var (run, play) = await StartAsync(Record1104());
        await using var _ = run;
        var p = play.Panel;
        // Nine cells less the given cells 0 and 4. The list in the next check still has an entry
        // for each of the nine.
        Assert.Equal(7, p.canAddFontNumBox.Count);
        Assert.Equal(9, p.putFontTextList.Count);
        Assert.Equal(("1", RedColour), (play.CellText(0), play.CellLabel(0).Color));
        Assert.Equal(("3", RedColour), (play.CellText(4), play.CellLabel(4).Color));
        Assert.All(new[] { 1, 2, 3, 5, 6, 7, 8 }, i => Assert.Equal("", play.CellText(i)));
        Assert.True(play.CellToggle(1).IsOn);
        // Entry 0 is board cell 1, because given cell 0 is left out. Selection indexes count in
        // this shorter list too.
        Assert.Same(play.Cell(1).GetComponent<NumBoxManager>(), p.canAddFontNumBox[0]);
        foreach (var given in new[] { 0, 4 })
        {
            Assert.False(play.CellToggle(given).Interactable);
            // Being outside the toggle group, a given cell cannot take the selection away from a
            // fillable one.
            Assert.Null(play.CellToggle(given).Group);
        }

        run.App.Sounds.Clear();
        play.Select(4);
        // Key 3, the blue "2". It must land in cell 1, which is still selected after the tap on
        // cell 4.
        play.Key(play.KeyFor(1));
        Assert.Equal(["音效_点击数字格子"], run.App.Sounds);    // the tap on the given cell did nothing
        Assert.Equal(("3", RedColour), (play.CellText(4), play.CellLabel(4).Color));
        Assert.Equal(("2", BlueColour), (play.CellText(1), play.CellLabel(1).Color));
        // The key press alone counts; the tap on the given cell adds nothing.
        Assert.Equal(1f, play.Manager.clickNum);
    }

    [Fact]
    public async Task Every_tap_on_a_cell_counts_and_every_key_press_counts()
    {
        var (run, play) = await StartAsync(Record1103());
        await using var _ = run;
        run.App.Sounds.Clear();
        play.Select(3);          // A
        play.Select(5);          // B
        // Tapping the selected cell again must not switch it off, and it still counts and plays
        // its sound.
        play.Select(5);          // B again: counted too
        Assert.Equal(3f, play.Manager.clickNum);
        // "t1103" has no given cells, so here the index equals the cell number.
        Assert.Equal(5, play.Panel.myChoiceToggleIndex);
        Assert.True(play.CellToggle(5).IsOn);
        Assert.Equal([SelectSound, SelectSound, SelectSound], run.App.Sounds);

        run.App.Sounds.Clear();
        play.Key(6);
        play.Key(6);             // the same option again: one entry, two operations
        Assert.Equal("7", play.CellText(5));
        // Three cell taps and two key presses make five, though the second press changed nothing
        // on the board.
        Assert.Equal(5f, play.Manager.clickNum);
        Assert.Equal([KeySound, KeySound], run.App.Sounds);
    }

    [Fact]
    public async Task Delete_on_an_empty_cell_plays_its_sound_only_and_clear_keeps_the_selection()
    {
        var (run, play) = await StartAsync(Record1104());
        await using var _ = run;
        run.App.Sounds.Clear();
        // Cell 1 is selected from the start and still empty.
        play.Delete();
        Assert.Equal([DeleteSound], run.App.Sounds);
        Assert.Equal(0f, play.Manager.clickNum);

        play.Write(2, 0);
        play.Write(3, 1);
        // Deletes from the selected cell 3 and leaves cell 2 as it was.
        play.Delete();
        Assert.Equal(("1", ""), (play.CellText(2), play.CellText(3)));
        run.App.Sounds.Clear();
        play.Clear();
        Assert.Equal([ClearSound], run.App.Sounds);
        Assert.All(new[] { 1, 2, 3, 5, 6, 7, 8 }, i => Assert.Equal("", play.CellText(i)));
        Assert.Equal(("1", "3"), (play.CellText(0), play.CellText(4)));
        // The index counts fillable cells: 1, 2, 3 map to 0, 1, 2.
        Assert.Equal(2, play.Panel.myChoiceToggleIndex);        // cell 3 stays selected
        // Two writes at two operations each; both deletes and the clear add none.
        Assert.Equal(4f, play.Manager.clickNum);
    }

    [Fact]
    public async Task Option_keys_beyond_the_six_labels_are_blank_and_do_nothing()
    {
        var (run, play) = await StartAsync(Record1104());
        await using var _ = run;
        // The keypad keeps nine buttons although the content has six options, so the last three
        // have to be blanked and disabled.
        Assert.Equal(9, play.Panel.writeNumBtnList.Count);
        for (var k = 0; k < 6; k++)
        {
            Assert.True(play.Panel.writeNumBtnList[k].Interactable);
            Assert.Equal(play.Manager.writeFontColorList[k], play.KeyLabel(k).Color);
        }
        for (var k = 6; k < 9; k++)
        {
            Assert.Equal("", play.KeyLabel(k).Text);
            Assert.False(play.Panel.writeNumBtnList[k].Interactable);
            play.Key(k);
        }
        Assert.Equal(0f, play.Manager.clickNum);
        // Cell 1 was selected during the presses, so a key that still worked would have written
        // here.
        Assert.Equal("", play.CellText(1));
    }

    // ---- replays -----------------------------------------------------------------------------

    [Fact]
    public async Task Two_replays_use_up_the_count_and_each_clears_the_entries_and_restarts_the_countdown()
    {
        var (run, play) = await StartAsync(Record1103());
        await using var _ = run;
        var p = play.Panel;
        Assert.True(p.showAgainNumBg!.Owner.ActiveInHierarchy);
        Assert.Equal("2", p.canShowAgainNumText!.Text);
        for (var replay = 1; replay <= 2; replay++)
        {
            // Gives each round an entry for the replay to remove.
            play.Write(1, 0);
            run.App.Host.RunFor(0.5f);
            var timer = play.Manager.userTimer;
            run.App.Sounds.Clear();
            play.Replay();
            // Runs 2, 1, 0: the count drops at the click, not when the memorise phase ends.
            Assert.Equal(2 - replay, play.Manager.canShowAgainNum);
            Assert.True(play.ShowShown);
            Assert.False(play.QuestionShown);
            Assert.Equal(120f, play.Show.countDownTotleTime);
            Assert.True(play.Show.isCountdown);
            Assert.Equal([ClearSound], run.App.Sounds);
            Assert.Equal("", play.CellText(1));
            // The answer timer runs on while the grid is memorised again.
            run.App.Host.RunFor(1);
            // The margin of 0.01 allows for rounding when one second is added up from frames.
            Assert.True(play.Manager.userTimer >= timer + 0.99f);
            play.EndMemorise();
            Assert.True(play.QuestionShown);
            // The badge text is read after a further frame, while the manager's count was already
            // checked straight after the click.
            run.App.Host.Step();
            Assert.Equal((2 - replay).ToString(), p.canShowAgainNumText.Text);
        }
        // At zero the button is disabled but the badge stays, unlike unlimited replays, where the
        // badge is hidden.
        Assert.False(p.resetPlayShowBtn!.Interactable);
        Assert.True(p.showAgainNumBg.Owner.ActiveInHierarchy);
        play.Write(1, 0);
        play.Replay();                                        // greyed out: nothing happens
        Assert.True(play.QuestionShown);
        // The entry "1" is still there, which proves that no replay ran, since a replay clears the
        // board.
        Assert.Equal((0, "1"), (play.Manager.canShowAgainNum, play.CellText(1)));
    }

    [Fact]
    public async Task Unlimited_replays_hide_the_badge_and_keep_the_count()
    {
        var (run, play) = await StartAsync(Record1103(Content1103(replays: -1)));
        await using var _ = run;
        // Three rounds, one more than the two that the default content allows.
        for (var i = 0; i < 3; i++)
        {
            play.Replay();
            Assert.True(play.ShowShown);
            play.EndMemorise();
            run.App.Host.Step();
        }
        // -1 marks unlimited replays and must not be counted down.
        Assert.Equal(-1, play.Manager.canShowAgainNum);
        Assert.False(play.Panel.showAgainNumBg!.Owner.ActiveInHierarchy);
        Assert.True(play.Panel.resetPlayShowBtn!.Interactable);
    }

    // ---- check -------------------------------------------------------------------------------

    public static TheoryData<string, int[], int[], bool, float> Boards1103 => new()
    {
        { "all right", [], [], true, 1f },
        { "untouched", [], [0, 1, 2, 3, 4, 5, 6, 7, 8], false, 0f },
        { "two wrong, one empty", [2, 6], [8], false, 1f - 3f / 9f },
    };

    /// <summary>
    /// Accuracy is the share of right cells, and an empty cell counts as wrong when its solution
    /// has text. Two wrong and one empty of nine give 1 - 3/9, about 0.667.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards1103))]
    public async Task A_t1103_board_is_checked_cell_by_cell(string board, int[] wrong, int[] empty, bool right, float accuracy)
    {
        var (run, play) = await StartAsync(Record1103());
        await using var _ = run;
        // The arrays' Contains methods serve as the predicates, so an empty array means no cell is
        // wrong or skipped.
        play.Fill(wrong: wrong.Contains, skip: empty.Contains);
        run.App.Sounds.Clear();
        var clicks = play.Manager.clickNum;
        play.Submit();
        Assert.True(play.AnswerShown, board);
        Assert.Equal(right, play.Manager.isAnswerIsSure);
        Assert.Equal(accuracy, play.Manager.accuracy, 5);
        Assert.False(play.Manager.isStartTime);
        // With raycasts off, taps no longer reach the board while the answer is shown.
        Assert.False(play.Panel.GetCanvasGroup().BlocksRaycasts);
        // Checks just the first sound, so the test does not depend on what is played after it.
        Assert.Equal(SubmitSound, run.App.Sounds[0]);
        Assert.Equal(clicks, play.Manager.clickNum);
    }

    [Fact]
    public async Task A_t1104_cell_needs_the_right_colour_as_well_as_the_right_text()
    {
        var (run, play) = await StartAsync(Record1104());
        await using var _ = run;
        play.Fill();
        // Cell 5 wants a blue "1" and gets the red one from key 0, which replaces the right entry.
        // The text check that follows shows that colour is the sole difference.
        play.Write(5, play.KeyFor(5, wrongColour: true));
        Assert.Equal(play.Manager.mySureFontList[5], play.CellText(5));
        play.Submit();
        Assert.False(play.Manager.isAnswerIsSure);
        // The seven fillable cells are the base, not nine, so one miss gives 6/7, about 0.857.
        // Counting the given cells would give 8/9.
        Assert.Equal(1f - 1f / 7f, play.Manager.accuracy, 5);

        play.Retry();
        // The retry has emptied the board, so it has to be filled again in full.
        play.Fill();
        play.Submit();
        Assert.True(play.Manager.isAnswerIsSure);
        Assert.Equal(1f, play.Manager.accuracy);
    }

    [Fact]
    public async Task A_t1103_cell_whose_solution_is_empty_is_right_when_left_empty()
    {
        string[] texts = ["3", "", "1", "9", "5", "2", "8", "4", "6"];
        var (run, play) = await StartAsync(Record1103(Content1103(texts: texts)));
        await using var _ = run;
        // Cell 1 must be skipped: its solution is "", no option has that text, and KeyFor would
        // throw.
        play.Fill(skip: i => i == 1);
        play.Submit();
        Assert.True(play.Manager.isAnswerIsSure);
        // The empty cell counts as right, so it does not lower the accuracy.
        Assert.Equal(1f, play.Manager.accuracy);
    }

    // ---- retry -------------------------------------------------------------------------------

    [Fact]
    public async Task A_retry_clears_the_entries_and_keeps_selection_operations_time_and_replays()
    {
        var (run, play) = await StartAsync(Record1104());
        await using var _ = run;
        play.Write(3, 0);
        play.Write(6, 1);
        // Gives the answer timer a value, so that a reset by the retry would show up at the end.
        run.App.Host.RunFor(1.5f);
        play.Submit();
        // Taken after the submit, so these are the values the retry has to carry over.
        var (clicks, timer) = (play.Manager.clickNum, play.Manager.userTimer);
        run.App.Sounds.Clear();
        play.Retry();
        // Looks for the clear sound anywhere in the list, since other sounds may be played around
        // it.
        Assert.Contains(ClearSound, run.App.Sounds);
        Assert.All(new[] { 1, 2, 3, 5, 6, 7, 8 }, i => Assert.Equal("", play.CellText(i)));
        Assert.Equal(("1", RedColour), (play.CellText(0), play.CellLabel(0).Color));
        Assert.Equal(("3", RedColour), (play.CellText(4), play.CellLabel(4).Color));
        // The fillable cells are 1, 2, 3, 5, 6, 7, 8, so cell 6 has index 4.
        Assert.Equal(4, play.Panel.myChoiceToggleIndex);       // cell 6
        Assert.True(play.CellToggle(6).IsOn);
        Assert.Equal(clicks, play.Manager.clickNum);
        Assert.Equal(-1, play.Manager.canShowAgainNum);
        // One attempt is used and one of the two chances is left.
        Assert.Equal((1, 1), (play.Manager.studyNum, play.Manager.canAnswerNum));
        Assert.True(play.Manager.isStartTime);
        Assert.True(play.Panel.GetCanvasGroup().BlocksRaycasts);
        Assert.True(play.QuestionShown);
        Assert.False(play.ShowShown);                          // answered again from memory
        run.App.Host.RunFor(1);
        // The timer goes on from its old value: a second later it has grown by about one instead
        // of starting at zero.
        Assert.True(play.Manager.userTimer >= timer + 0.99f);
    }

    [Fact]
    public async Task A_replay_count_carries_over_a_retry()
    {
        var (run, play) = await StartAsync(Record1103());
        await using var _ = run;
        // Uses one of the two replays; the retry must neither give it back nor take another.
        play.Replay();
        play.EndMemorise();
        play.Submit();
        play.Retry();
        Assert.Equal(1, play.Manager.canShowAgainNum);
        // A frame passes before the badge is compared with the count.
        run.App.Host.Step();
        Assert.Equal("1", play.Panel.canShowAgainNumText!.Text);
    }

    // ---- content outside the data model -------------------------------------------------------

    [Fact]
    public async Task Short_t1104_lists_build_what_they_can_and_stay_answerable()
    {
        var content = Content1104();
        // Three colours for nine cells, the middle one not a hex value.
        content["ucw_content_cellColorList"] = new JsonArray(Red, "red", Blue);       // one bad, most missing
        // Four states for nine cells. The answer grid stops at four, of which cell 0 is given and
        // three can be filled, while the memorise grid still shows nine.
        content["ucw_content_start_cellStateList"] = new JsonArray(true, false, false, false);
        // Eleven options for nine keys: the surplus must do no harm, and each key stays live
        // although just one colour is supplied.
        content["ucw_options"] = new JsonArray("1", "2", "3", "1", "2", "3", "1", "2", "3", "4", "5");
        content["ucw_options_colorList"] = new JsonArray(Red);
        var (run, play) = await StartAsync(Record1104(content));
        await using var _ = run;
        Assert.Equal(4, play.Panel.putFontTextList.Count);
        Assert.Equal(3, play.Panel.canAddFontNumBox.Count);
        Assert.Equal(9, play.Show.showImageList.Count);
        Assert.All(play.Panel.writeNumBtnList, k => Assert.True(k.Interactable));
        // Fills one of the three fillable cells. Cells 2 and 3 stay empty although their solutions
        // have text, so the board must come out wrong, but the submit still has to reach the
        // answer panel.
        play.Write(1, 1);
        play.Submit();
        Assert.True(play.AnswerShown);
        Assert.False(play.Manager.isAnswerIsSure);
    }
}
