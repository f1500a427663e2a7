using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// Layout of a sudoku module: the grid on the left (its background shows through the wider gaps
/// as the box lines), the number pad with delete and clear on the right, submit below them.
/// </summary>
internal static class NormalSudokuTemplate
{
    private const float GridX = -300, GridY = -30;

    public static UIObject Build(string rootName, SudokuGrid grid)
    {
        var parts = QuestionModuleTemplate.Build<NormalSudokuManager, NormalSudokuStartPanel, NormalSudokuQuestionPanel, NormalSudokuAnswerPanel>(
            rootName, "normalSudokuStartPanel", "normalSudokuQuestionPanel", "answerPanel");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;
        var span = grid.Columns[^1] - grid.Columns[0] + grid.CellSize;
        var rows = grid.Rows ?? grid.Columns;
        var spanY = MathF.Abs(rows[0] - rows[^1]) + grid.CellSize;
        // The 9 x 9 frame is a thin rim, like its lines, so its cells get the room.
        var rim = grid.Size == 9 ? 6 : 24;
        var frame = CellArt.BoardFrame(node, "gridBack", new Vector2(GridX, GridY), new Vector2(span + rim, spanY + rim));
        var cells = new UIObject("NumBoxPrafabPos", node);
        cells.Place(GridX, GridY, span, spanY);
        panel.NumBoxPrafabPos = cells;
        QuestionModuleTemplate.MarkBoard(node, frame.Owner, cells);

        // Every template knows the cell pictures of all three sizes; the grid picks its pair.
        (panel.notHaveNumBox, panel.haveNumBox) = Cells(SudokuGrid.Four);
        (panel.notHaveNumBox6, panel.haveNumBox6) = Cells(SudokuGrid.Six);
        (panel.notHaveNumBox9, panel.haveNumBox9) = Cells(SudokuGrid.Nine);

        var keys = grid.Size;
        var perRow = keys == 4 ? 2 : 3;
        var padRows = (keys + perRow - 1) / perRow;
        var size = padRows > 2 ? 108f : 128f;
        const float gap = 18f;
        panel.writeNumBtnList.AddRange(CellArt.PadKeys(node, "writeNumBtn_", keys, perRow, size, gap, 455,
            215f - (3 - padRows) * (size + gap) / 2));
        panel.deleteBtn = Ui.Key(node, "deleteBtn", "删除", Palette.Neutral, 330, -175, 220);
        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, 580, -175, 220);
        panel.submitBtn = Ui.Key(node, "submitBtn", "提交", Palette.Primary, 455, -290, 470);
        return parts.Root;
    }

    private static (Template Empty, Template Given) Cells(SudokuGrid grid)
    {
        var fontSize = grid.Size == 9 ? FontSizes.Body : FontSizes.Title;
        var radius = grid.Size == 9 ? 8 : 14;
        return (CellArt.Cell("notHaveNumBox" + grid.Size, CellKind.Fillable, grid.CellSize, fontSize, radius),
                CellArt.Cell("haveNumBox" + grid.Size, CellKind.Given, grid.CellSize, fontSize, radius));
    }
}
