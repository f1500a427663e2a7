using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.VisualMemory;

/// <summary>What both grids share: the frames sized from the grid at each module's pitch, and the cells row by row.</summary>
public sealed class VisualMemoryBoardTests
{
    [Theory]
    [InlineData("t1701", 3, 4, 424, 318)]   // 12 cells indexed 0 to 11, pitch 106
    [InlineData("t1701", 1, 5, 530, 106)]
    [InlineData("t1702", 2, 3, 360, 240)]   // 6 cells, pitch 120
    [InlineData("t1702", 3, 2, 240, 360)]
    public async Task The_frames_and_the_cells_follow_the_grid_at_the_modules_pitch(string type, int rows, int columns, float width, float height)
    {
        var cells = Enumerable.Range(0, rows * columns).Select(i => i.ToString()).ToArray();
        var record = type == "t1701"
            ? VisualMemoryContent.Grid(cells, [], [0], rows, columns)
            : VisualMemoryContent.Words(cells, cells, rows, columns);
        await using var run = await SessionRun.StartAsync(record);
        run.App.Host.Step(2);
        var module = run.Driver.questionList[0].Owner;
        var frame = module.FindDeep("boxShowPanel")!;
        Assert.Equal(new Vector2(width, height), frame.Size);
        Assert.Equal(height, module.FindDeep("connectScale")!.Height);

        var pitch = type == "t1701" ? VisualMemoryQuestionPanel1701.CellPitch : VisualMemoryQuestionPanel1702.CellPitch;
        Vector2 Centre(int i) => module.FindDeep("fontBox_" + i)!.WorldRect.Center;
        Assert.Null(module.FindDeep("fontBox_" + rows * columns));
        for (var i = 0; i < rows * columns; i++)
        {
            Assert.Equal(i.ToString(), module.FindDeep("fontBox_" + i)!.FindDeep("myText")!.GetComponent<Label>()!.Text);
            var offset = Centre(i) - Centre(0);
            Assert.Equal(i % columns * pitch, MathF.Abs(offset.X), 2);
            Assert.Equal(i / columns * pitch, MathF.Abs(offset.Y), 2);
        }
        // The cells fill the frame: the first and last cells sit half a pitch in from its corners.
        var f = frame.WorldRect;
        Assert.Equal(pitch / 2, MathF.Abs(Centre(0).X - f.X), 2);
        Assert.Equal(pitch / 2, MathF.Abs(f.XMax - Centre(rows * columns - 1).X), 2);
    }
}
