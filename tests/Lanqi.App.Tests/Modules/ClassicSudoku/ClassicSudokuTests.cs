/*
 * Plays the sudoku question in a running session and checks its grid, pad, scoring, selection,
 * timer and start panel. Each test starts a SessionRun with one courseware record, takes the
 * player for question 0 and acts through it, then reads the state from the player's Panel and
 * Manager. Most of them use the small 4 x 4 record; the others rewrite its content for larger or
 * broken grids. Cells are addressed by their position in the grid, whereas choiceNum counts among
 * the fillable cells, so the two numbers differ.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.ClassicSudoku;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.ClassicSudoku;

public sealed class ClassicSudokuTests
{
    [Fact]
    public async Task A_grid_from_a_16_character_string_has_12_fillable_cells_with_the_first_selected()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        Assert.Equal(16, s.Panel.boxTextList.Count);
        Assert.Equal(12, s.Panel.writePrafabList.Count);
        // The givens sit at 0, 5, 10 and 15, which leaves 16 - 4 = 12 cells to fill.
        Assert.Equal(["1", "4", "4", "1"], new[] { 0, 5, 10, 15 }.Select(s.CellText));
        Assert.All(s.FillableCells, a => Assert.Equal("", s.CellText(a)));
        // Index 0 among the fillable cells is grid cell 1, because cell 0 is a given and carries
        // no toggle.
        Assert.Equal(0, s.Panel.choiceNum);
        Assert.True(s.Cell(1).GetComponent<Toggle>()!.IsOn);
        Assert.Null(s.Cell(0).GetComponent<Toggle>());
        Assert.Equal(0f, s.Manager.clickNum);
        // Positions of the 4 x 4 table: cell 5 is row 1, column 1.
        Assert.Equal(new Vector2(-80, 80), s.Cell(5).AnchoredPosition);
        // Cell 15 is row 3, column 3. It lies two rows and two columns from cell 5, and 300 units
        // on both axes make a pitch of 150.
        Assert.Equal(new Vector2(220, -220), s.Cell(15).AnchoredPosition);
    }

    [Fact]
    public async Task Untouched_grid_is_wrong_with_accuracy_0_and_a_full_match_is_right_with_accuracy_1()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        s.Submit();
        Assert.False(s.Manager.isAnswerIsSure);
        Assert.Equal(0f, s.Manager.accuracy);
        Assert.True(s.AnswerShown);
        Assert.False(s.Manager.isStartTime);
        // With raycasts off the board takes no more pointer input; the retry below has to switch
        // them on again.
        Assert.False(s.Panel.GetCanvasGroup().BlocksRaycasts);

        s.Retry();
        Assert.True(s.Panel.GetCanvasGroup().BlocksRaycasts);
        s.Fill();
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
        Assert.Equal(1f, s.Manager.accuracy);
    }

    [Fact]
    public async Task Accuracy_counts_wrong_and_empty_cells_over_the_fillable_ones()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        // One wrong cell here and one emptied below give two misses among twelve, so the accuracy
        // is 1 - 2/12, about 0.833.
        s.Fill(wrongAt: 2);
        s.Select(3);
        s.Delete();
        s.Submit();
        Assert.False(s.Manager.isAnswerIsSure);
        Assert.Equal(1f - 2f / 12f, s.Manager.accuracy, 5);
    }

    [Fact]
    public async Task The_same_key_twice_leaves_one_digit_and_counts_two()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        run.App.Sounds.Clear();
        s.Press("3");
        s.Press("3");
        Assert.Equal("3", s.CellText(1));
        // The sudoku counts presses, not changes: the second 3 leaves the text as it was and still
        // raises the count.
        Assert.Equal(2f, s.Manager.clickNum);
        Assert.Equal(["音效_点击数字格子", "音效_点击数字格子"], run.App.Sounds);
    }

    [Fact]
    public async Task Selecting_counts_only_changes_of_the_selected_cell()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        run.App.Sounds.Clear();
        s.Select(2);          // A
        s.Select(3);          // B
        s.Select(3);          // B again: nothing
        // Cell 1 is selected from the start, so going to 2 and then 3 makes two changes, and the
        // repeated 3 adds neither a count nor a sound.
        Assert.Equal(2f, s.Manager.clickNum);
        // Cells 1, 2 and 3 are the first three fillable ones, so cell 3 has index 2.
        Assert.Equal(2, s.Panel.choiceNum);
        Assert.Equal(["音效_点击空格子", "音效_点击空格子"], run.App.Sounds);
        s.Select(1);          // the first cell again
        Assert.Equal(3f, s.Manager.clickNum);
        Assert.Equal(0, s.Panel.choiceNum);
        s.Select(0);          // a given cell is no selection
        Assert.Equal(3f, s.Manager.clickNum);
        Assert.True(s.Cell(1).GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public async Task Delete_clear_and_retry_keep_what_they_must()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        run.App.Sounds.Clear();
        s.Delete();                                   // empty selected cell: nothing but the sound
        Assert.Equal(["音效_删除"], run.App.Sounds);
        Assert.Equal(0f, s.Manager.clickNum);

        s.Write(2, "2");
        s.Write(3, "3");
        // Writing to cell 3 left it selected, so the delete empties that cell and leaves cell 2
        // alone.
        s.Delete();
        Assert.Equal("", s.CellText(3));
        Assert.Equal("2", s.CellText(2));
        s.Clear();
        Assert.All(s.FillableCells, a => Assert.Equal("", s.CellText(a)));
        Assert.Equal(["1", "4", "4", "1"], new[] { 0, 5, 10, 15 }.Select(s.CellText));
        Assert.Equal(2, s.Panel.choiceNum);                      // selection stays on cell 3 (third fillable)
        var clicks = s.Manager.clickNum;
        // The deletes and the clear have added nothing to the count.
        Assert.Equal(4f, clicks);                                // two selections, two digits

        // Cell 4 is the fourth fillable cell, which is the index 3 expected after the retry.
        s.Write(4, "3");
        run.App.Host.RunFor(1.5f);
        s.Submit();
        var timer = s.Manager.userTimer;
        clicks = s.Manager.clickNum;
        s.Retry();
        Assert.All(s.FillableCells, a => Assert.Equal("", s.CellText(a)));
        // A retry empties the cells but carries on with the count, the selection and the time of
        // the first attempt.
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(3, s.Panel.choiceNum);
        Assert.True(s.Cell(4).GetComponent<Toggle>()!.IsOn);
        Assert.True(s.Manager.isStartTime);
        Assert.True(s.Manager.userTimer >= timer);
        run.App.Host.RunFor(1f);
        // The timer has to resume from its old value. The bound sits just under one second to
        // leave room for rounding in the summed frame times.
        Assert.True(s.Manager.userTimer >= timer + 0.99f);
    }

    [Fact]
    public async Task Blank_pad_keys_beyond_the_labels_do_nothing()
    {
        // The record carries its content as a JSON string under "data", so it has to be parsed
        // before single keys can be replaced.
        var content = JsonNode.Parse(Courseware.Sudoku4()["data"]!.GetValue<string>())!.AsObject();
        content["ucw_options"] = new JsonArray("1", "2", "3", "4", "5");
        // A 9 x 9 template (nine keys) with five labels.
        content["ucw_content_cellTextList"] = new string('0', 81);
        content["ucw_answerList"] = new string('1', 81);
        content["ucw_content_rowMax"] = 9;
        content["ucw_content_columnMax"] = 9;
        await using var run = await SessionRun.StartAsync(Courseware.Record(1, "t1203", content));
        var s = run.Sudoku(0);
        Assert.Equal(9, s.Panel.writeNumBtnList.Count);
        // Keys 5 to 8 have no label. Each must be blank and disabled, and pressing it must leave
        // both the count and the cell untouched.
        for (var k = 5; k < 9; k++)
        {
            Assert.Equal("", s.Panel.writeNumBtnList[k].Owner.GetComponent<NumBoxManager>()!.numText!.Text);
            Assert.False(s.Panel.writeNumBtnList[k].Interactable);
            s.Key(k);
        }
        Assert.Equal(0f, s.Manager.clickNum);
        Assert.Equal("", s.CellText(0));
        // Keys are numbered from 0, so key 4 is the last labelled one and writes 5. It lands in
        // cell 0 because a grid of zeros has no givens, which makes the first cell the selected
        // one.
        s.Key(4);
        Assert.Equal("5", s.CellText(0));
        Assert.Equal(1f, s.Manager.clickNum);
    }

    [Fact]
    public async Task A_6x6_grid_uses_its_own_row_table()
    {
        var content = JsonNode.Parse(Courseware.Sudoku4()["data"]!.GetValue<string>())!.AsObject();
        content["ucw_content_cellTextList"] = new string('0', 36);
        content["ucw_answerList"] = new string('1', 36);
        content["ucw_options"] = new JsonArray("1", "2", "3", "4", "5", "6");
        content["ucw_content_rowMax"] = 6;
        content["ucw_content_columnMax"] = 6;
        await using var run = await SessionRun.StartAsync(Courseware.Record(1, "t1202", content));
        var s = run.Sudoku(0);
        // Cell 6 opens row 1 and cell 35 closes row 5. The y value falls from 155 to -245 over
        // four rows, 100 for each, unlike the 150 of the 4 x 4 grid.
        Assert.Equal(new Vector2(-238, 155), s.Cell(6).AnchoredPosition);
        Assert.Equal(new Vector2(238, -245), s.Cell(35).AnchoredPosition);
        Assert.Equal(6, s.Panel.writeNumBtnList.Count);
    }

    [Fact]
    public async Task The_start_panel_follows_the_content_switch_and_its_key_starts_the_timer()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(startPanel: true));
        var s = run.Sudoku(0);
        Assert.True(s.Manager.startPanel!.Owner.ActiveInHierarchy);
        Assert.Equal("请填数字", s.Manager.startPanelStemText!.Text);
        Assert.Equal("四宫数独", s.Manager.questionPanelStemText!.Text);
        Assert.False(s.Manager.isStartTime);
        run.App.Host.RunFor(1f);
        // A full second of frames passes behind the start panel without reaching the timer.
        Assert.Equal(0f, s.Manager.userTimer);
        s.Start();
        Assert.False(s.Manager.startPanel.Owner.ActiveInHierarchy);
        Assert.True(s.Manager.isStartTime);
        run.App.Host.RunFor(2f);
        // The upper bound leaves room for frames that run during the start click itself.
        Assert.InRange(s.Manager.userTimer, 1.95f, 2.1f);
        Assert.Equal("00:00:02", run.Driver.timeShowText!.Text);
    }

    [Fact]
    public async Task Without_a_start_panel_the_timer_runs_from_the_first_frame()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(startPanel: false));
        var s = run.Sudoku(0);
        Assert.False(s.Manager.startPanel!.Owner.ActiveInHierarchy);
        Assert.True(s.Manager.isStartTime);
    }

    [Fact]
    public async Task Content_outside_the_data_model_gives_a_quiet_board()
    {
        // The text has two characters for a 4 x 4 grid, and both the labels and the answer list
        // are absent.
        var content = new JsonObject { ["ucw_content_cellTextList"] = "12", ["ucw_content_rowMax"] = 4, ["ucw_content_columnMax"] = 4 };
        await using var run = await SessionRun.StartAsync(Courseware.Record(1, "t1201", content));
        var s = run.Sudoku(0);
        Assert.Equal(2, s.Panel.boxTextList.Count);
        // Both characters are non-zero and so count as givens, which leaves nothing to fill.
        Assert.Empty(s.Panel.writePrafabList);
        s.Key(0); // no labels: every key is blank
        s.Submit();
        // A board with nothing to fill is judged wrong, not right by default, and the verdict
        // still appears.
        Assert.False(s.Manager.isAnswerIsSure);
        Assert.True(s.AnswerShown);
    }
}
