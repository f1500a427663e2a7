using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>
/// Layout of the line sudoku: the board on the left (frame, then the line layer, then the grid, so
/// every line lies behind every cell and shows in the gaps and across holes), the pad with delete
/// and clear on the right, submit below them.
/// </summary>
internal static class LineSudokuTemplate
{
    private const float BoardX = -290, BoardY = -60;
    /// <summary>Cells are smaller than the pitch, so the lines show in the gaps between them.</summary>
    private const float CellSize = 100;
    private const float LineThickness = 12;
    private const int PadKeys = 6;
    private static readonly Color LineColour = Palette.Primary;

    public static UIObject Build(string rootName)
    {
        var parts = QuestionModuleTemplate.Build<SudokuManager1230, SudokuStartPanel1230, SudokuQuestionPanel1230, SudokuAnswerPanel1230>(
            rootName, "sudokuStartPanel1230", "sudokuQuestionPanel1230", "answerPanel");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;

        var board = Ui.Node(node, "boardArea", BoardX, BoardY, panel.boardRoom.X, panel.boardRoom.Y);
        panel.boardArea = board;
        QuestionModuleTemplate.MarkBoard(node, board);
        panel.boxShowPanel = CellArt.BoardFrame(board, "boxShowPanel", Vector2.Zero, Vector2.Zero).Owner;
        panel.lineLayer = Ui.Node(board, "lineLayer", 0, 0, 0, 0);
        panel.NumBoxPrafabPos = Ui.Node(board, "NumBoxPrafabPos", 0, 0, 0, 0);

        panel.notHaveNumBox = Place("notHaveNumBox", CellKind.Fillable);
        panel.haveNumBox = Place("haveNumBox", CellKind.Given);
        panel.emptyNumBox = Place("emptyNumBox", CellKind.Hole);
        panel.lineImage = new Template("lineImage", Line);

        const float size = 128f, gap = 18f;
        panel.writeNumBtnList.AddRange(CellArt.PadKeys(node, "writeNumBtn_", PadKeys, 3, size, gap, 455, 142));
        panel.deleteBtn = Ui.Key(node, "deleteBtn", "删除", Palette.Neutral, 330, -175, 220);
        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, 580, -175, 220);
        panel.submitBtn = Ui.Key(node, "submitBtn", "提交", Palette.Primary, 455, -290, 470);
        return parts.Root;
    }

    private static Template Place(string name, CellKind kind) =>
        CellArt.Cell(name, kind, CellSize, FontSizes.Title, decorate: cell =>
            cell.AddComponent<NumBox1230Manager>().numText = cell.GetComponent<NumBoxManager>()!.numText);

    /// <summary>
    /// One line: a bar from the centre of its place, filling from its start; at fill 1 it is
    /// <see cref="SudokuQuestionPanel1230.LineLength"/> long, so 0.24 reaches the next place's centre.
    /// </summary>
    private static UIObject Line()
    {
        var line = new UIObject("lineImage");
        line.Place(0, 0, SudokuQuestionPanel1230.LineLength, LineThickness);
        line.Pivot = new Vector2(0, 0.5f);
        var image = line.AddComponent<Image>();
        image.Color = LineColour;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = 0;
        image.RaycastTarget = false;
        return line;
    }
}
