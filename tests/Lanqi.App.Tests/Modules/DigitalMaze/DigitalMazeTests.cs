/*
 * Plays the 3 x 3 number maze and checks its board, entrance and exit arrows, writing, scoring,
 * retry and timer. One test takes the demo lesson through login and the bundled service; the
 * others start a SessionRun on a record built by MazeContent and act through the player for
 * question 0. Cells are numbered 0 to 8 row by row, and the arrows stand in slots 0 to 11 around
 * the border. The start panel covers the board at first, so tests that write numbers call Start
 * before they do so.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.DigitalMaze;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.DigitalMaze;

public sealed class DigitalMazeTests
{
    private const int MazeCoursewareId = 108;

    [Fact]
    public async Task The_demo_lesson_brings_both_mazes_from_the_bundled_service_and_each_plays_to_a_right_answer()
    {
        await using var app = await AppHarness.StartAsync();
        app.LoginDemo("13800138001"); // an assessed child: no questionnaire over the lesson
        app.Gsm.choiceCourseNumIndex = MazeCoursewareId;
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        // The lesson is loaded while frames run, so the question list may be read only once both
        // questions are counted.
        app.WaitUntil(() => driver.totleQuestionNum == 2, "the maze lesson");
        app.Host.Step(2);

        var first = new MazePlayer(app, (DigitalMazeManager1401)driver.questionList[0]);
        var second = new MazePlayer(app, (DigitalMazeManager1401)driver.questionList[1]);
        Assert.Equal(("t1401", "t1402"), (first.Manager.myQuestionType, second.Manager.myQuestionType));
        // A 0 marks a cell the player has to fill; the solution list below agrees with the other
        // cells.
        Assert.Equal([1, 0, 3, 0, 5, 0, 0, 0, 9], first.Manager.GetInitBoxList());
        Assert.Equal([1, 2, 3, 6, 5, 4, 7, 8, 9], first.Manager.GetSureAnswerList());
        // The tuple reads entrance cell and side, then exit cell and side: in at the left of cell
        // 0, out at the right of cell 8.
        Assert.Equal((0, "Left", 8, "Right"), (first.Manager.intoBoxNum, first.Manager.intoBoxArrow, first.Manager.outBoxNum, first.Manager.outBoxArrow));
        Assert.Equal([3, 0, 9, 0, 5, 0, 1, 0, 0], second.Manager.GetInitBoxList());
        Assert.Equal([3, 4, 9, 2, 5, 8, 1, 6, 7], second.Manager.GetSureAnswerList());
        Assert.Equal((6, "Down", 2, "Top"), (second.Manager.intoBoxNum, second.Manager.intoBoxArrow, second.Manager.outBoxNum, second.Manager.outBoxArrow));
        foreach (var m in new[] { first.Manager, second.Manager })
        {
            Assert.StartsWith("从入口出发", m.startPanelStemText!.Text);
            Assert.StartsWith("数字迷宫", m.questionStemText!.Text);
            Assert.NotEqual("", m.GetStartPanelAudioUrl());
            Assert.Equal(2, m.canAnswerNum);
        }
        // The two templates differ in their board colour only.
        Assert.NotEqual(Board(first).Color, Board(second).Color);

        Assert.True(first.StartShown);
        first.Start();
        Assert.Equal(["1", "", "3", "", "5", "", "", "", "9"], Enumerable.Range(0, 9).Select(first.CellText));
        Assert.Equal([1, 10], first.LitSlots);   // cell 0 left, cell 8 right
        // Both sprite lists are ordered top, left, right, bottom, so index 1 is the left arrow and
        // index 2 the right one.
        Assert.Same(first.Panel.arrowIntoSpriteList[1], first.SlotSprite(1));
        Assert.Same(first.Panel.arrowOutSpriteList[2], first.SlotSprite(10));
        first.Fill();
        first.Submit();
        Assert.True(first.Manager.isAnswerIsSure);
        first.Next();

        // Next moves on to the second maze, and these frames let it come up before its start panel
        // is checked.
        app.Host.Step(2);
        Assert.True(second.StartShown);
        second.Start();
        Assert.Equal(["3", "", "9", "", "5", "", "1", "", ""], Enumerable.Range(0, 9).Select(second.CellText));
        Assert.Equal([3, 8], second.LitSlots);   // exit above cell 2, entrance below cell 6
        Assert.Same(second.Panel.arrowIntoSpriteList[3], second.SlotSprite(8));
        Assert.Same(second.Panel.arrowOutSpriteList[0], second.SlotSprite(3));
        second.Fill();
        second.Submit();
        Assert.True(second.Manager.isAnswerIsSure);
        Assert.Equal(1f, second.Manager.accuracy);

        static Image Board(MazePlayer p) => p.Panel.Owner.Find("gridBack")!.GetComponent<Image>()!;
    }

    [Fact]
    public async Task The_board_places_the_cells_row_by_row_and_labels_nine_keys()
    {
        await using var run = await SessionRun.StartAsync(MazeContent.Record(cells: [1, 0, 0, 0, 12, 0, 0, 0, 9]));
        var s = run.Maze(0);
        s.Start();
        // The centre cell is the origin and the pitch is 148, so x is (column - 1) * 148 and y is
        // (1 - row) * 148. Cell 5, in row 1 and column 2, gives (148, 0).
        Assert.Equal(new Vector2(-148, 148), s.Cell(0).AnchoredPosition);
        Assert.Equal(new Vector2(0, 0), s.Cell(4).AnchoredPosition);
        Assert.Equal(new Vector2(148, 0), s.Cell(5).AnchoredPosition);
        Assert.Equal(new Vector2(-148, -148), s.Cell(6).AnchoredPosition);
        Assert.Equal(new Vector2(148, -148), s.Cell(8).AnchoredPosition);
        Assert.Equal("12", s.CellText(4));                   // a given number in decimal
        Assert.Null(s.Cell(4).GetComponent<Toggle>());
        // Cells 0, 4 and 8 hold givens, so six of the nine remain.
        Assert.Equal([1, 2, 3, 5, 6, 7], s.FillableCells);
        Assert.Equal(6, s.Panel.canWriteNumBoxList.Count);
        Assert.True(s.Cell(1).GetComponent<Toggle>()!.IsOn);   // the first fillable cell, silently
        Assert.Equal(0f, s.Manager.clickNum);
        Assert.Equal(Enumerable.Range(1, 9).Select(k => k.ToString()),
            s.Panel.writeNumBtnList.Select(k => k.Owner.GetComponent<NumBoxManager>()!.numText!.Text));
        Assert.All(s.Panel.writeNumBtnList, k => Assert.True(k.Interactable));
    }

    /// <summary>
    /// The twelve rows light slots 0 to 11 once each. Corner cells own two slots, and the side
    /// picks one: cell 2 gives 3 for its top and 4 for its right edge, which "Down" also selects.
    /// The middle cells 1, 3, 5 and 7 own a single slot, and each is paired here with a side off
    /// its border to show that the side does not matter. The picture follows the edge where the
    /// slot lies, not the side named in the content.
    /// </summary>
    public static TheoryData<int, string, bool, int, int> Slots => new()
    {
        // cell, side, entrance (else exit), lit slot, picture index (0 top, 1 left, 2 right, 3 bottom)
        { 0, "Left", true, 1, 1 },
        { 0, "Top", true, 0, 0 },
        { 8, "Right", false, 10, 2 },
        { 8, "Down", false, 11, 3 },
        { 7, "Top", true, 9, 3 },      // cell 7 ignores the side
        { 2, "Top", false, 3, 0 },
        { 2, "Down", true, 4, 2 },
        { 6, "Down", true, 8, 3 },
        { 6, "Right", false, 7, 1 },
        { 1, "Down", true, 2, 0 },
        { 3, "Top", false, 5, 1 },
        { 5, "Left", true, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public async Task A_cell_and_side_light_one_slot_with_the_arrow_of_its_side_pointing_into_or_out_of_the_grid(
        int cell, string side, bool entrance, int slot, int picture)
    {
        var arrow = new JsonArray(cell.ToString(), side);
        // The other arrow stands at a corner slot away from this one.
        var (partner, partnerSlot) = cell >= 7 ? (new JsonArray("0", "Top"), 0) : (new JsonArray("8", "Down"), 11);
        // The partner takes slot 0 for cells 7 and 8 and slot 11 for the rest, so it never shares
        // a slot with the arrow under test.
        await using var run = await SessionRun.StartAsync(entrance
            ? MazeContent.Record(into: arrow, outOf: partner)
            : MazeContent.Record(into: partner, outOf: arrow));
        var s = run.Maze(0);

        // The expected pair is sorted because LitSlots is compared in ascending order: cell 8 with
        // "Down" gives slot 11 and partner 0, expected as 0, 11.
        Assert.Equal(new[] { slot, partnerSlot }.Order(), s.LitSlots);
        var sprites = entrance ? s.Panel.arrowIntoSpriteList : s.Panel.arrowOutSpriteList;
        Assert.Same(sprites[picture], s.SlotSprite(slot));
        Assert.Equal(entrance ? "入口" : "出口", s.SlotLabel(slot));
        Assert.Equal(entrance ? "出口" : "入口", s.SlotLabel(partnerSlot));
        // An entrance points into the grid, an exit out of it.
        var outward = new[] { ArrowDirection.Up, ArrowDirection.Left, ArrowDirection.Right, ArrowDirection.Down }[picture];
        // The direction is taken from the sprite itself, so a wrongly ordered sprite list fails
        // here. An entrance at the left of cell 0 has outward = Left and must therefore point
        // right.
        Assert.Equal(entrance ? -outward : outward, ArrowDirection.Of(s.SlotSprite(slot)!));
        // The two lookups behind the lit slot are checked on their own as well: cell 2 with "Down"
        // leads to slot 4, and slot 4 to picture 2.
        Assert.Equal(slot, s.Panel.FindArrowImageIndex(cell, side));
        Assert.Equal(picture, s.Panel.GetArrowImageSpriteIndex(slot));
    }

    [Theory]
    [InlineData(null)]                 // key absent
    [InlineData("[]")]
    [InlineData("[\"0\"]")]            // no side
    [InlineData("[\"x\", \"Top\"]")]   // no number
    [InlineData("[\"4\", \"Top\"]")]   // the centre has no slot
    [InlineData("[\"9\", \"Down\"]")]  // no such cell
    public async Task An_entrance_that_names_no_border_cell_lights_nothing_and_the_maze_stays_answerable(string? cellIn)
    {
        var record = MazeContent.Record(outOf: new JsonArray("8", "Right"));
        var content = JsonNode.Parse(record["data"]!.GetValue<string>())!.AsObject();
        content["ucw_content_cellIn"] = cellIn == null ? null : JsonNode.Parse(cellIn);
        // Assigning null leaves the key present with a JSON null, so the absent case needs the key
        // taken out.
        if (cellIn == null) content.Remove("ucw_content_cellIn");
        record["data"] = content.ToJsonString();
        await using var run = await SessionRun.StartAsync(record);
        var s = run.Maze(0);
        // Slot 10 belongs to the exit at the right of cell 8; the unusable entrance neither adds a
        // slot nor disturbs that one.
        Assert.Equal([10], s.LitSlots);
        s.Start();
        s.Fill();
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
    }

    [Fact]
    public async Task The_same_number_twice_writes_it_once_and_counts_one()
    {
        await using var run = await SessionRun.StartAsync(MazeContent.Record());
        var s = run.Maze(0);
        s.Start();
        run.App.Sounds.Clear();
        s.Press(3);
        s.Press(3);
        Assert.Equal("3", s.CellText(1));
        // The maze counts changes of the text, so the second 3 adds nothing, whereas the sudoku
        // counts each press. The sound still plays both times.
        Assert.Equal(1f, s.Manager.clickNum);
        Assert.Equal(["音效_点击数字格子", "音效_点击数字格子"], run.App.Sounds);
        s.Press(4);
        Assert.Equal("4", s.CellText(1));
        Assert.Equal(2f, s.Manager.clickNum);
        // Calling the writer directly with the number already in the cell shows that the check for
        // a change holds without the key click too.
        s.Panel.WriteNumToBoxText(4);
        Assert.Equal(2f, s.Manager.clickNum);
    }

    [Fact]
    public async Task Accuracy_is_over_the_seven_fillable_cells_and_only_the_solution_is_right()
    {
        await using var run = await SessionRun.StartAsync(MazeContent.Record());
        var s = run.Maze(0);
        s.Start();
        // Cells 1 and 2 wrong, cell 7 empty, the rest right.
        s.Write(1, 3);
        s.Write(2, 2);
        foreach (var n in new[] { 3, 4, 5, 6 }) s.Write(n, MazeContent.Snake[n]);
        s.Submit();
        Assert.False(s.Manager.isAnswerIsSure);
        Assert.Equal(1f - 3f / 7f, s.Manager.accuracy, 5);
        Assert.True(s.AnswerShown);
        Assert.Equal("答错啦，你还有2次答题机会。", s.Verdict);
        Assert.False(s.Manager.isStartTime);
        Assert.False(s.Panel.GetCanvasGroup().BlocksRaycasts);

        // The retry has to unlock the board, or the fill below could not reach the cells.
        s.Retry();
        s.Fill();
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
        Assert.Equal(1f, s.Manager.accuracy);
        Assert.Equal("恭喜你答对了！", s.Verdict);
    }

    [Fact]
    public async Task A_retry_clears_the_written_numbers_and_keeps_givens_arrows_operations_and_time()
    {
        // Givens at 0, 2, 4 and 8 leave cells 1, 3, 5, 6 and 7 to fill, so cell 5 has index 2 in
        // choiceNum.
        await using var run = await SessionRun.StartAsync(MazeContent.Record(cells: [1, 0, 3, 0, 5, 0, 0, 0, 9]));
        var s = run.Maze(0);
        s.Start();
        s.Write(1, 2);
        s.Write(5, 4);
        run.App.Host.RunFor(1.5f);
        s.Submit();
        // This snapshot is taken after the submit has stopped the timer, so whatever differs later
        // was changed by the retry.
        var (clicks, timer, slots) = (s.Manager.clickNum, s.Manager.userTimer, s.LitSlots);
        var sprites = slots.Select(s.SlotSprite).ToList();
        Assert.True(timer > 1.4f);

        run.App.Sounds.Clear();
        s.Retry();
        Assert.Contains("音效_清空", run.App.Sounds);
        Assert.Equal(["1", "", "3", "", "5", "", "", "", "9"], Enumerable.Range(0, 9).Select(s.CellText));
        Assert.Equal(slots, s.LitSlots);
        // The lit slots must keep their pictures as well as their positions, since a cleared arrow
        // could leave its slot lit.
        Assert.Equal(sprites, slots.Select(s.SlotSprite));
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(2, s.Panel.choiceNum);                        // cell 5 stays selected
        Assert.True(s.Panel.GetCanvasGroup().BlocksRaycasts);
        Assert.True(s.Manager.isStartTime);
        Assert.InRange(s.Manager.userTimer, timer, timer + 0.1f);    // only the frames of the retry click
        run.App.Host.RunFor(1f);
        // The timer goes on from the time of the first attempt instead of starting over.
        Assert.True(s.Manager.userTimer >= timer + 0.99f);
    }

    [Fact]
    public async Task The_start_panel_shows_whatever_the_content_says_and_only_its_key_starts_the_timer()
    {
        // The content switches the start panel off, yet the maze shows it all the same; the sudoku
        // obeys the same switch.
        await using var run = await SessionRun.StartAsync(MazeContent.Record(startPanel: false));
        var s = run.Maze(0);
        Assert.True(s.StartShown);
        Assert.Equal("从入口走到出口", s.Manager.startPanelStemText!.Text);
        run.App.Host.RunFor(1f);
        Assert.False(s.Manager.isStartTime);
        // The second of frames before Start must not count, or the range checked after the next
        // two seconds would be missed.
        Assert.Equal(0f, s.Manager.userTimer);
        s.Start();
        Assert.False(s.StartShown);
        run.App.Host.RunFor(2f);
        Assert.InRange(s.Manager.userTimer, 1.95f, 2.1f);
        s.Submit();
        var timer = s.Manager.userTimer;
        run.App.Host.RunFor(1f);
        // Submitting stops the timer, so another second of frames leaves the value exactly equal.
        Assert.Equal(timer, s.Manager.userTimer);
    }
}
