/*
 * Plays the t1701 grid, where cells are ticked by index and the check compares them with a list of
 * target cells. Each test builds its content with VisualMemoryContent, runs it in a SessionRun and
 * acts through the player that run.Grid returns. Start comes before the taps, since the start
 * panel is shown until then; Submit locks the board and stops the timer, and Retry releases both.
 * The click count runs on through clearing and retrying, so expected counts add up over a test.
 */
using System.Numerics;
using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Shell.Style;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.VisualMemory;

/// <summary>The visual grid "t1701": board, ticking and its counting, clearing, the check and the retry.</summary>
public sealed class VisualMemoryGridTests
{
    private const string TickSound = "音效_点击数字格子", ClearSound = "音效_清空";

    [Fact]
    public async Task The_grid_lies_under_the_start_panel_with_its_texts_and_colours_row_by_row()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid3x4());
        var g = run.Grid(0);
        // Both panels are up from the start: the grid shows through under the start panel.
        Assert.True(g.Manager.startPanel!.Owner.ActiveInHierarchy);
        Assert.True(g.Panel.Owner.ActiveInHierarchy);
        Assert.Equal("找一找", g.Manager.startPanelStemText!.Text);
        Assert.Equal("请找出所有红色的数字", g.Manager.questionPanelStemText!.Text);
        Assert.False(g.Manager.isStartTime);
        Assert.Equal(12, g.Panel.box1701TextList.Count);
        Assert.Equal(["3", "8", "5", "1"], Enumerable.Range(0, 4).Select(i => g.Cell(i).myText!.Text));
        Assert.Equal(Color.Hex("#FF3B30"), g.Cell(2).myText!.Color);
        Assert.Equal(Color.Hex("#1E88E5"), g.Cell(9).myText!.Color);
        Assert.Empty(g.TickedCells);

        g.Start();
        Assert.False(g.Manager.startPanel.Owner.ActiveInHierarchy);
        Assert.True(g.Manager.isStartTime);
        Assert.Equal(0f, g.Manager.clickNum);
    }

    [Theory]
    [InlineData("", "00000000", 0f, 0f, 0f, 1f)]        // content's black: opaque, though read as RGBA it would be clear
    [InlineData("", "FF3B3080", 1f, 0.231f, 0.188f, 0.502f)]
    [InlineData("", "F00", 1f, 0f, 0f, 1f)]
    [InlineData("template", "not a colour", 0f, 0f, 0f, 0f)]
    [InlineData("template", null, 0f, 0f, 0f, 0f)]     // fewer colours than cells
    public async Task A_cell_colour_reads_as_the_content_writes_it(string expect, string? colour, float r, float g, float b, float a)
    {
        // The null row gives one colour for two cells, so cell 1 has none of its own.
        string[] colours = colour == null ? ["1E88E5"] : ["1E88E5", colour];
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid(["1", "2"], colours, [0], 1, 2));
        var text = run.Grid(0).Cell(1).myText!;
        // Rows marked template expect Palette.Text and ignore their four numbers.
        var want = expect == "template" ? Palette.Text : new Color(r, g, b, a);
        // The rows hold rounded shares of 255, such as 0x3B = 59 and 59/255 = 0.2314 written as
        // 0.231, so two decimals are compared.
        Assert.Equal(want.R, text.Color.R, 2);
        Assert.Equal(want.G, text.Color.G, 2);
        Assert.Equal(want.B, text.Color.B, 2);
        Assert.Equal(want.A, text.Color.A, 2);
        // An unreadable or absent colour in cell 1 must leave its neighbour's colour alone.
        Assert.Equal(Color.Hex("#1E88E5"), run.Grid(0).Cell(0).myText!.Color);
    }

    [Fact]
    public async Task Every_tick_and_untick_counts_one_and_clearing_leaves_the_count()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid3x4());
        var g = run.Grid(0);
        g.Start();
        run.App.Sounds.Clear();
        g.Tap(3, 3);                                   // tick and untick
        Assert.Equal(2f, g.Manager.clickNum);
        Assert.Empty(g.TickedCells);
        Assert.Equal([TickSound], run.App.Sounds);     // only ticking sounds

        // Three more ticks bring the count from 2 to 5, and it must stay there although clearing
        // unticks three cells.
        g.Tap(0, 4, 11);
        Assert.Equal([0, 4, 11], g.TickedCells);
        Assert.True(g.Cell(4).tickedMark!.ActiveSelf);
        Assert.False(g.Cell(5).tickedMark!.ActiveSelf);
        Assert.Equal(5f, g.Manager.clickNum);
        run.App.Sounds.Clear();
        g.Clear();
        Assert.Empty(g.TickedCells);
        Assert.False(g.Cell(4).tickedMark!.ActiveSelf);
        Assert.Equal(5f, g.Manager.clickNum);
        Assert.Equal([ClearSound], run.App.Sounds);

        g.Clear();                                     // nothing ticked: only the sound
        Assert.Equal(5f, g.Manager.clickNum);
    }

    /// <summary>Targets 2 and 5 of the 3 x 4 grid; the taps in order (a cell tapped twice is unticked again).</summary>
    [Theory]
    [InlineData(new[] { 2, 5 }, true, 1f)]
    [InlineData(new[] { 5, 2 }, true, 1f)]                 // any order of taps
    [InlineData(new[] { 7, 2, 5, 7 }, true, 1f)]           // a wrong tick taken back
    [InlineData(new[] { 2 }, false, 0.25f)]                // half the targets: (1 − 0/1) × 1/2 × 0.5
    [InlineData(new[] { 2, 5, 7 }, false, 1f / 3f)]        // over-ticked: (1 − 1/3) × 2/2 × 0.5
    [InlineData(new[] { 2, 7 }, false, 0.125f)]            // (1 − 1/2) × 1/2 × 0.5
    [InlineData(new[] { 7 }, false, 0f)]
    [InlineData(new int[0], false, 0f)]                    // nothing ticked
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, false, 1f / 12f)] // everything: (1 − 10/12) × 1 × 0.5
    public async Task The_check_gives_full_credit_only_for_exactly_the_targets(int[] taps, bool right, float accuracy)
    {
        // An exact match scores 1 outright. Anything else scores (1 − wrong/ticked) ×
        // found/targets × 0.5, so finding both targets with an extra tick stays below one half.
        // With nothing ticked, wrong/ticked would be 0/0, and the row expects a plain 0.
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid3x4());
        var g = run.Grid(0);
        g.Start();
        g.Tap(taps);
        g.Submit();
        Assert.True(g.AnswerShown);
        Assert.True(g.BoardLocked);
        Assert.Equal(right, g.Manager.isAnswerIsSure);
        Assert.Equal(accuracy, g.Manager.accuracy, 4);
        // The cells handed to the check are those still ticked, so cell 7, tapped twice in one
        // row, must not be among them.
        Assert.Equal(g.TickedCells, g.Panel.choiceAnswerIndex);
    }

    [Fact]
    public async Task A_retry_unticks_every_cell_keeps_the_count_and_runs_the_timer_again()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid3x4());
        var g = run.Grid(0);
        g.Start();
        // One target and one wrong cell fail the check and leave 2 clicks; the two taps after the
        // retry make 4.
        g.Tap(2, 7);
        run.App.Host.RunFor(1f);
        g.Submit();
        Assert.False(g.Manager.isStartTime);
        Assert.Equal("答错啦，你还有2次答题机会。", g.Answer.askStudentText!.Text);
        var clicks = g.Manager.clickNum;
        var timer = g.Manager.userTimer;
        run.App.Sounds.Clear();

        g.Retry();
        Assert.Empty(g.TickedCells);
        Assert.Equal(clicks, g.Manager.clickNum);
        Assert.Contains(ClearSound, run.App.Sounds);
        Assert.False(g.BoardLocked);
        Assert.True(g.Manager.isStartTime);
        run.App.Host.RunFor(1f);
        // Measured from the value noted before the retry: a timer restarted from zero would stand
        // near 1 here, not near 2.
        Assert.True(g.Manager.userTimer >= timer + 0.99f);

        g.Tap(2, 5);
        g.Submit();
        Assert.True(g.Manager.isAnswerIsSure);
        Assert.Equal(1, g.Manager.studyNum);
        // The message offered 2 chances after the wrong answer; after one retry and a right
        // answer, 1 is left.
        Assert.Equal(1, g.Manager.canAnswerNum);
        Assert.Equal(clicks + 2, g.Manager.clickNum);
    }

    [Fact]
    public async Task Content_short_of_the_grid_builds_what_it_has_and_stays_answerable()
    {
        // Five texts for a 3 x 4 grid, no colours, no target cells.
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid(["1", "2", "3", "4", "5"], [], [], 3, 4));
        var g = run.Grid(0);
        g.Start();
        Assert.Equal(5, g.Panel.box1701TextList.Count);
        // The frame follows the rows and columns, not the five cells built: 4 × 106 = 424 by 3 ×
        // 106 = 318.
        Assert.Equal(new Vector2(424, 318), g.Panel.boxShowPanel!.Size);
        // Without targets a tick can only be wrong, and the share of targets found has nothing to
        // divide by; the result must still be 0.
        g.Tap(0);
        g.Submit();
        Assert.True(g.AnswerShown);
        Assert.False(g.Manager.isAnswerIsSure);
        Assert.Equal(0f, g.Manager.accuracy);
    }

    [Fact]
    public async Task A_grid_too_large_for_the_screen_is_shown_smaller_with_its_keys_in_view()
    {
        var texts = Enumerable.Repeat("8", 12 * 15).ToArray();
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Grid(texts, [], [0], 12, 15));
        var g = run.Grid(0);
        run.App.Host.Step(2);
        // Size stays at the full 1590 by 1272; the shrinking shows only in WorldRect, which the
        // checks below use.
        Assert.Equal(new Vector2(15 * 106, 12 * 106), g.Panel.boxShowPanel!.Size);
        var screen = run.Driver.Owner.WorldRect;
        // Cutting a rectangle to the screen leaves it unchanged only if it lies wholly inside, so
        // this covers the frame and both keys.
        foreach (var node in new[] { g.Panel.boxShowPanel!, g.Panel.clearBtn!.Owner, g.Panel.submitBtn!.Owner })
            Assert.Equal(node.WorldRect, node.WorldRect.Intersect(screen));
        // A shared width of 0 means no overlap, so the grid covers neither the clear key nor, in
        // the next check, the stem.
        Assert.Equal(0, g.Panel.boxShowPanel.WorldRect.Intersect(g.Panel.clearBtn.Owner.WorldRect).Width);
        Assert.Equal(0, g.Panel.boxShowPanel.WorldRect.Intersect(g.Manager.questionPanelStemText!.Owner.WorldRect).Width);
    }
}
