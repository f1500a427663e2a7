/*
 * Checks that the computer keyboard drives the sudoku board just as its on-screen pad does. The
 * tests send keys through the headless host and compare cell text, sounds and click count with the
 * effect of the pad, or with the state before the key. They also cover when a key must have no
 * effect: no enabled pad key for the digit, a start panel over the board, or a board locked by the
 * verdict.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.ClassicSudoku;

/// <summary>Digit keys and Backspace/Delete on the sudoku board press the pad's own keys.</summary>
public sealed class SudokuKeyboardTests
{
    [Fact]
    public async Task A_digit_key_writes_into_the_selected_cell_with_the_sound_and_count_of_its_pad_key()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        var sounds = run.App.Sounds;

        s.Select(2);
        sounds.Clear();
        // The count is read after the selection, which adds to it, so that the difference covers
        // the two presses alone.
        var before = s.Manager.clickNum;
        s.Press("3");
        s.Press("3");
        var padSounds = sounds.ToArray();
        var padCount = s.Manager.clickNum - before;

        s.Select(3);
        sounds.Clear();
        before = s.Manager.clickNum;
        run.App.Host.Key(Key.Digit3);
        run.App.Host.Key(Key.Digit3);
        // Sounds and count must still equal those of two pad presses after this repeat, so a
        // repeat that wrote again would show up below.
        run.App.Stage.KeyRepeat(Key.Digit3); // held down: no more presses
        Assert.Equal("3", s.CellText(3));
        Assert.Equal(padSounds, sounds);
        Assert.Equal(padCount, s.Manager.clickNum - before);

        sounds.Clear();
        run.App.Host.Key(Key.Backspace);
        Assert.Equal("", s.CellText(3));
        Assert.Equal("3", s.CellText(2));
        s.Select(2);
        // Selecting cell 2 plays a sound of its own, which would otherwise stand before the delete
        // sound.
        sounds.Clear();
        run.App.Host.Key(Key.Delete);
        Assert.Equal("", s.CellText(2));
        Assert.Equal(["音效_删除"], sounds);
    }

    [Fact]
    public async Task A_digit_without_an_enabled_pad_key_does_nothing()
    {
        var record = Courseware.Sudoku4();
        var content = JsonNode.Parse(record["data"]!.GetValue<string>())!.AsObject();
        content["ucw_options"] = new JsonArray("1", "2", "3"); // the fourth key stays blank and disabled
        record["data"] = content.ToJsonString();
        await using var run = await SessionRun.StartAsync(record);
        var s = run.Sudoku(0);
        run.App.Sounds.Clear();
        var before = s.Manager.clickNum;
        foreach (var key in new[] { Key.Digit4, Key.Digit7, Key.Digit0 }) run.App.Host.Key(key);
        Assert.Equal("", s.CellText(1));
        Assert.Empty(run.App.Sounds);
        Assert.Equal(before, s.Manager.clickNum);
        // A labelled digit still works, so the silence above comes from the missing pad keys and
        // not from a dead keyboard.
        run.App.Host.Key(Key.Digit2);
        Assert.Equal("2", s.CellText(1));
    }

    [Fact]
    public async Task Keys_do_nothing_while_the_start_panel_covers_the_board_or_the_verdict_locks_it()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(startPanel: true));
        var s = run.Sudoku(0);
        Assert.True(s.Manager.startPanel!.Owner.ActiveInHierarchy);
        run.App.Sounds.Clear();
        run.App.Host.Key(Key.Digit1);
        Assert.Equal("", s.CellText(1));
        Assert.Empty(run.App.Sounds);

        s.Start();
        // The same key that was ignored behind the start panel now writes, which shows that the
        // panel was what held it back.
        run.App.Host.Key(Key.Digit1);
        Assert.Equal("1", s.CellText(1));

        s.Submit();
        Assert.True(s.BoardLocked);
        run.App.Sounds.Clear();
        var count = s.Manager.clickNum;
        run.App.Host.Key(Key.Digit2);
        run.App.Host.Key(Key.Backspace);
        // Neither the digit nor the Backspace got through: the cell keeps the 1 written before the
        // verdict.
        Assert.Equal("1", s.CellText(1));
        Assert.Empty(run.App.Sounds);
        Assert.Equal(count, s.Manager.clickNum);
    }
}
