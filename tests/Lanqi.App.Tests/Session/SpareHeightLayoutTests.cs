/*
 * Starts scripted lessons at several window sizes through SessionRun and checks where the sudoku
 * and maze boards, their keys and their labels end up. Each test forces the layout first, because
 * the rectangles mean nothing before it, and then compares world rectangles in canvas units with
 * an area that leaves out the top 120 units. Inside and Overlap hold the geometry rules for both
 * tests. The sudoku test ends with real clicks, so a board that grew only to the eye would fail.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Tests.Modules.DigitalMaze;

namespace Lanqi.App.Tests.Session;

/// <summary>On screens with spare height (4:3) the board and its pad grow into it and stay on screen.</summary>
public sealed class SpareHeightLayoutTests
{
    private static JsonObject Sudoku9()
    {
        // The record carries its content as a JSON string, so it is parsed into an object before
        // its keys can be replaced; Record turns it back into a string.
        var content = JsonNode.Parse(Courseware.Sudoku4()["data"]!.GetValue<string>())!.AsObject();
        content["ucw_options"] = new JsonArray("1", "2", "3", "4", "5", "6", "7", "8", "9");
        // One given cell and 80 open ones make the 81 cells of a 9 x 9 board, so cell 40 in the
        // middle can be written to.
        content["ucw_content_cellTextList"] = "1" + new string('0', 80);
        content["ucw_answerList"] = new string('1', 81);
        content["ucw_content_rowMax"] = 9;
        content["ucw_content_columnMax"] = 9;
        return Courseware.Record(1, "t1203", content);
    }

    [Theory]
    [InlineData(1024, 768, 64f)]     // 4:3: the board takes the spare height
    [InlineData(1600, 1200, 100f)]
    [InlineData(1600, 900, 58f)]     // the reference: the design itself
    [InlineData(1280, 720, 46f)]
    [InlineData(1920, 800, 51f)]     // wider than 16:9: no spare height either
    public async Task A_9x9_sudoku_grows_into_spare_height_with_its_board_and_keys_on_screen(int w, int h, float cellPixels)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(Sudoku9()), screen: (w, h));
        var s = run.Sudoku(0);
        var stage = run.App.Stage;
        stage.EnsureLayout();
        // Turns canvas units into window pixels, the unit of the expected cell sizes in the rows
        // above.
        var scale = stage.ScaleFactor;

        var cell = s.Cell(40).WorldRect;
        // The lower bound is nearly exact and the upper one leaves room: an expected 64 accepts
        // 63.95 to 66 pixels.
        Assert.InRange(cell.Width * scale, cellPixels - 0.05f, cellPixels + 2f);
        Assert.Equal(cell.Width, cell.Height, 3);

        // Everything lies under the band and inside the window, and nothing covers anything else.
        var canvas = stage.CanvasSize;
        // Y grows upwards, so taking 120 off the height cuts the band away at the top.
        var area = new RectF(0, 0, canvas.X, canvas.Y - 120);
        var board = s.Panel.Owner.Find("gridBack")!.WorldRect;
        var keys = s.Panel.writeNumBtnList.Select(k => k.Owner).Append(s.Panel.deleteBtn!.Owner).Append(s.Panel.clearBtn!.Owner)
            .Append(s.Panel.submitBtn!.Owner).Select(k => (k.Name, Rect: k.WorldRect)).ToList();
        var stem = s.Manager.questionPanelStemText!.Owner.WorldRect;
        Assert.True(Inside(board, area), $"board {board} is off the area {area}");
        Assert.True(Inside(stem, area), "the stem is off the area");
        Assert.True(stem.Y >= board.YMax, "the board runs into the stem");
        foreach (var (name, rect) in keys)
        {
            Assert.True(Inside(rect, area), $"{name} {rect} is off the area {area}");
            Assert.False(Overlap(rect, board), $"{name} lies on the board");
            // A key would overlap itself, so it is left out by name; keys are compared with each
            // other only if their names differ.
            Assert.All(keys.Where(k => k.Name != name), other => Assert.False(Overlap(rect, other.Rect), $"{name} covers {other.Name}"));
        }

        // A touch on a grown cell still reaches that cell.
        s.Select(40);
        Assert.True(s.Cell(40).GetComponent<Toggle>()!.IsOn);
        // The index counts from zero, so 4 is the key labelled "5". It writes into the selected
        // cell, which is why the selection comes first.
        s.Key(4);
        Assert.Equal("5", s.CellText(40));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1600, 900)]
    public async Task A_grown_maze_keeps_its_arrows_and_their_labels_on_screen_and_clear_of_the_keys(int w, int h)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(MazeContent.Record()), screen: (w, h));
        var m = run.Maze(0);
        var stage = run.App.Stage;
        stage.EnsureLayout();
        var canvas = stage.CanvasSize;
        var area = new RectF(0, 0, canvas.X, canvas.Y - 120);
        var keys = m.Panel.writeNumBtnList.Select(k => k.Owner).Append(m.Panel.deleteBtn!.Owner).Append(m.Panel.clearBtn!.Owner)
            .Append(m.Panel.submitBtn!.Owner).ToList();
        var lit = m.LitSlots.Select(s => m.Panel.arrowImageList[s].Owner).ToList();
        // Pins the number of lit arrows, so the loop below can't pass merely because it had no
        // arrows to check.
        Assert.Equal(2, lit.Count);
        // Only active children count, since a hidden label may lie anywhere. The board itself is
        // held to the same checks as the arrows.
        var marks = lit.Concat(lit.SelectMany(a => a.Children.Where(c => c.ActiveInHierarchy))).Append(m.Panel.Owner.Find("gridBack")!);
        foreach (var mark in marks)
        {
            Assert.True(Inside(mark.WorldRect, area), $"{mark.Name} {mark.WorldRect} is off the area {area}");
            Assert.All(keys, k => Assert.False(Overlap(mark.WorldRect, k.WorldRect), $"{mark.Name} lies under {k.Name}"));
        }
        // True for 4:3 only, in whole numbers without rounding: 1024 * 3 = 768 * 4 = 3072, but
        // 1600 * 3 = 4800 is not 900 * 4 = 3600.
        if (w * 3 == h * 4) Assert.True(m.Cell(4).WorldRect.Width > 136, "the maze did not grow into the spare height");
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
