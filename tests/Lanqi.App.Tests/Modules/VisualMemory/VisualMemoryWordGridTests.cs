using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.VisualMemory;

/// <summary>The word grid "t1702": the tap rule, clearing, the check, the retry and a picture that does not come.</summary>
public sealed class VisualMemoryWordGridTests
{
    private const string TapSound = "音效_点击数字格子", ClearSound = "音效_清空";

    /// <summary>A 2 x 2 grid holding the four words of the text in another order.</summary>
    private static readonly string[] Cells = ["草地", "小猫", "跑", "在"], Text = ["小猫", "在", "草地", "跑"];

    [Fact]
    public async Task Only_the_next_word_of_the_text_marks_its_cell_and_every_tap_counts()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2));
        var w = run.Words(0);
        // The panel keeps the cells in the record's order, so the indexes given to Tap are indexes
        // into Cells.
        Assert.Equal(Cells, w.Panel.box1701TextList.Select(c => c.myText!.Text));
        Assert.All(w.Panel.box1701TextList, c => Assert.Same(w.Panel.whiteBoxSpr, c.GetMyImage().Sprite));
        w.Start();
        // Emptied after Start, so the sound list compared at the end covers the taps alone.
        run.App.Sounds.Clear();

        w.Tap(3);                                  // "在", the text's second word: nothing changes
        Assert.Empty(w.MarkedCells);
        Assert.Equal(0, w.Panel.shouldClickFontIndex);
        Assert.Equal(1f, w.Manager.clickNum);

        // Cells 1, 3, 0 and 2 hold "小猫", "在", "草地" and "跑", so each tap meets the expected word
        // and the index climbs from 0 to 4.
        w.Tap(1, 3, 0, 2);                         // in the order of the text
        Assert.Equal([0, 1, 2, 3], w.MarkedCells);
        Assert.All(w.Panel.box1701TextList, c => Assert.Same(w.Panel.blueBoxSpr, c.GetMyImage().Sprite));
        Assert.Equal(4, w.Panel.shouldClickFontIndex);
        Assert.Equal(5f, w.Manager.clickNum);

        // The index now equals the text's length, so this tap also covers having no next word to
        // compare with.
        w.Tap(0);                                  // the whole text is found: only the sound and the count
        Assert.Equal(6f, w.Manager.clickNum);
        Assert.Equal(4, w.Panel.shouldClickFontIndex);
        Assert.Equal(Enumerable.Repeat(TapSound, 6), run.App.Sounds);

        w.Submit();
        Assert.True(w.Manager.isAnswerIsSure);
        // Accuracy is marked cells over cells, 4 / 4; the two taps that marked nothing do not
        // lower it.
        Assert.Equal(1f, w.Manager.accuracy);
    }

    /// <summary>Taps, then the number each cell's badge shows ("" for no badge).</summary>
    [Theory]
    [InlineData(new int[0], new[] { "", "", "", "" })]
    [InlineData(new[] { 1 }, new[] { "", "1", "", "" })]
    [InlineData(new[] { 1, 1, 0, 3 }, new[] { "", "1", "", "2" })]   // a wrong tap and a tap on a found cell number nothing
    [InlineData(new[] { 1, 3, 0, 2 }, new[] { "3", "1", "4", "2" })]
    public async Task Each_found_word_shows_its_place_in_the_text_in_a_badge(int[] taps, string[] badges)
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2));
        var w = run.Words(0);
        w.Start();
        w.Tap(taps);
        string Badge(int i) => w.Cell(i).orderBadge!.ActiveSelf ? w.Cell(i).orderText!.Text : "";
        Assert.Equal(badges, Enumerable.Range(0, 4).Select(Badge));
        foreach (var i in Enumerable.Range(0, 4).Where(i => badges[i] != ""))
            Assert.True(Lanqi.Engine.Headless.HeadlessHost.IsVisible(w.Cell(i).orderBadge!));

        // A tap on a badge is a tap on its cell; clearing takes every badge off.
        if (taps.Length == 0) return;
        w.Clear();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("", Badge(i)));
        run.App.Host.Click(w.Cell(1).orderBadge!);
        Assert.Equal("1", Badge(1));
    }

    [Fact]
    public async Task A_marked_cell_never_stands_for_the_second_occurrence_of_its_word()
    {
        // "我" comes twice in the text and sits in two cells.
        string[] cells = ["我", "家", "爱", "我"], text = ["我", "爱", "我", "家"];
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(cells, text, 2, 2));
        var w = run.Words(0);
        w.Start();
        // "我" and "爱" take the index to 2, where the text asks for "我" again.
        w.Tap(0, 2);
        Assert.Equal(2, w.Panel.shouldClickFontIndex);

        // Cell 0 does hold the expected word, so only its existing mark can refuse the tap.
        w.Tap(0);                                  // the marked "我" again: counted, but the text does not move on
        Assert.Equal(2, w.Panel.shouldClickFontIndex);
        Assert.False(w.Marked(3));
        Assert.Equal(3f, w.Manager.clickNum);

        w.Tap(3, 1);                               // the other "我", then "家"
        Assert.Equal([0, 1, 2, 3], w.MarkedCells);
        w.Submit();
        Assert.True(w.Manager.isAnswerIsSure);
        Assert.Equal(1f, w.Manager.accuracy);
    }

    [Fact]
    public async Task Clearing_takes_every_mark_off_and_starts_the_text_again_without_counting()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2));
        var w = run.Words(0);
        w.Start();
        w.Tap(1, 3);
        run.App.Sounds.Clear();
        w.Clear();
        Assert.Empty(w.MarkedCells);
        Assert.All(w.Panel.box1701TextList, c => Assert.Same(w.Panel.whiteBoxSpr, c.GetMyImage().Sprite));
        Assert.Equal(0, w.Panel.shouldClickFontIndex);
        // The clear key itself is not counted: the two taps made before it remain.
        Assert.Equal(2f, w.Manager.clickNum);
        Assert.Equal([ClearSound], run.App.Sounds);

        w.Tap(3);                                  // the text starts again at "小猫"
        Assert.Empty(w.MarkedCells);
        // "小猫" is accepted only if the index went back to 0; at 2 the text would ask for "草地".
        w.Tap(1);
        Assert.Equal([1], w.MarkedCells);
    }

    /// <summary>
    /// The taps follow the text's order, so each one marks a cell and the share is taps over four
    /// cells: 3 / 4 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0f)]                   // nothing marked
    [InlineData(new[] { 1, 3 }, 0.5f)]             // two of four cells
    [InlineData(new[] { 1, 3, 0 }, 0.75f)]
    public async Task A_grid_not_fully_marked_is_wrong_with_the_share_of_cells_marked(int[] taps, float accuracy)
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2));
        var w = run.Words(0);
        w.Start();
        w.Tap(taps);
        w.Submit();
        Assert.True(w.AnswerShown);
        Assert.True(w.BoardLocked);
        Assert.False(w.Manager.isAnswerIsSure);
        Assert.Equal(accuracy, w.Manager.accuracy, 4);
    }

    [Fact]
    public async Task A_retry_clears_the_marks_restarts_the_text_and_keeps_the_count()
    {
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2));
        var w = run.Words(0);
        w.Start();
        w.Tap(1, 3);
        w.Submit();
        // Read after the submit, so the comparison below covers the retry alone.
        var clicks = w.Manager.clickNum;
        w.Retry();
        Assert.Empty(w.MarkedCells);
        Assert.Equal(0, w.Panel.shouldClickFontIndex);
        Assert.Equal(clicks, w.Manager.clickNum);
        // The retry alone reopens the board; the taps below need no second Start.
        Assert.False(w.BoardLocked);
        Assert.True(w.Manager.isStartTime);
        w.Tap(1, 3, 0, 2);
        w.Submit();
        Assert.True(w.Manager.isAnswerIsSure);
        // Two submits were made, one wrong and one right, yet studyNum stands at 1.
        Assert.Equal(1, w.Manager.studyNum);
    }

    [Fact]
    public async Task A_picture_that_does_not_come_leaves_its_quiet_area_and_the_grid_answerable()
    {
        // The scripted service answers the picture path with 404.
        await using var run = await SessionRun.StartAsync(VisualMemoryContent.Words(Cells, Text, 2, 2, "/upload/pic/missing.png"));
        var w = run.Words(0);
        run.App.WaitUntil(() => run.Server.Seen.Any(r => r.Target == "/upload/pic/missing.png"), "the picture request");
        // The request being seen does not mean its answer was handled, so the host runs on for
        // half a second before the picture is checked.
        run.App.Host.RunFor(0.5f);
        Assert.False(w.Panel.questionImage!.Enabled);
        Assert.True(w.Panel.questionImageArea!.ActiveInHierarchy);
        w.Start();
        w.Tap(1, 3, 0, 2);
        w.Submit();
        Assert.True(w.Manager.isAnswerIsSure);
    }

    [Fact]
    public async Task Content_short_of_the_grid_or_without_a_text_stays_answerable()
    {
        // Three words for a 2 x 2 grid and no text at all: nothing can be marked.
        var record = VisualMemoryContent.Words(["小猫", "在", "跑"], [], 2, 2, "");
        await using var run = await SessionRun.StartAsync(record);
        var w = run.Words(0);
        w.Start();
        // Cells come from the words given, not from rows times columns, which would make four.
        Assert.Equal(3, w.Panel.box1701TextList.Count);
        w.Tap(0, 1);
        Assert.Empty(w.MarkedCells);
        Assert.Equal(2f, w.Manager.clickNum);
        w.Submit();
        // With an empty text the index equals the text's length from the start, but that does not
        // pass as a finished text: no cell is marked, so the answer is wrong.
        Assert.False(w.Manager.isAnswerIsSure);
        Assert.Equal(0f, w.Manager.accuracy);
    }
}
