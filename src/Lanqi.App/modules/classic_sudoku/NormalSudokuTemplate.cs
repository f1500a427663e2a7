using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// Layout of a sudoku module: the grid on the left (its background shows through the wider gaps
/// as the box lines), the number pad with delete and clear on the right, submit below them.
/// </summary>
internal static class NormalSudokuTemplate
{
    private const float GridX = -300, GridY = -30;
    private static readonly Color GridLines = Color.Hex("#5B8DB8");
    private static readonly Color GivenCell = Color.Hex("#E8F3FB");
    private static readonly Color GivenText = Palette.Text;
    private static readonly Color WrittenText = Palette.SkyDeep;

    public static UIObject Build(string rootName, SudokuGrid grid)
    {
        var parts = QuestionModuleTemplate.Build<NormalSudokuManager, NormalSudokuStartPanel, NormalSudokuQuestionPanel, NormalSudokuAnswerPanel>(
            rootName, "normalSudokuStartPanel", "normalSudokuQuestionPanel", "answerPanel");
        var manager = parts.Manager;
        var panel = parts.QuestionPanel;
        manager.normalSudokuQuestionPanel = panel;
        manager.normalSudokuStartPanel = (NormalSudokuStartPanel)parts.StartPanel;
        manager.normalSudokuStartPanel.normalSudokuManager = manager;
        var answer = (NormalSudokuAnswerPanel)parts.AnswerPanel;
        answer.sudokuQuestionPanel = panel;
        panel.normalSudokuManager = manager;
        panel.answerPanel = answer.Owner;

        var node = panel.Owner;
        var span = grid.Columns[^1] - grid.Columns[0] + grid.CellSize;
        var rows = grid.Rows ?? grid.Columns;
        var spanY = MathF.Abs(rows[0] - rows[^1]) + grid.CellSize;
        var back = Ui.Box(node, "gridBack", GridLines, 18);
        back.Owner.Place(GridX, GridY, span + 24, spanY + 24);
        back.RaycastTarget = false;
        var cells = new UIObject("NumBoxPrafabPos", node);
        cells.Place(GridX, GridY, span, spanY);
        cells.AddComponent<ToggleGroup>().AllowSwitchOff = false;
        panel.NumBoxPrafabPos = cells;

        // Every template knows the cell pictures of all three sizes; the grid picks its pair.
        panel.notHaveNumBox = CellTemplate(SudokuGrid.Four, fillable: true);
        panel.haveNumBox = CellTemplate(SudokuGrid.Four, fillable: false);
        panel.notHaveNumBox6 = CellTemplate(SudokuGrid.Six, fillable: true);
        panel.haveNumBox6 = CellTemplate(SudokuGrid.Six, fillable: false);
        panel.notHaveNumBox9 = CellTemplate(SudokuGrid.Nine, fillable: true);
        panel.haveNumBox9 = CellTemplate(SudokuGrid.Nine, fillable: false);

        BuildPad(node, panel, grid.Size);
        panel.deleteBtn = Ui.Key(node, "deleteBtn", "删除", Palette.Neutral, 330, -175, 220);
        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, 580, -175, 220);
        panel.submitBtn = Ui.Key(node, "submitBtn", "提交", Palette.Primary, 455, -290, 470);
        return parts.Root;
    }

    /// <summary>One pad key per digit of the grid size, in rows of at most three.</summary>
    private static void BuildPad(UIObject node, NormalSudokuQuestionPanel panel, int keys)
    {
        var perRow = keys == 4 ? 2 : 3;
        var rows = (keys + perRow - 1) / perRow;
        var size = rows > 2 ? 108f : 128f;
        var gap = 18f;
        var top = 215f - (3 - rows) * (size + gap) / 2;
        for (var i = 0; i < keys; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var x = 455 + (col - (perRow - 1) / 2f) * (size + gap);
            var y = top - row * (size + gap);
            var key = Ui.Key(node, "writeNumBtn_" + (i + 1), "", Palette.Secondary, x, y, size, size, FontSizes.Title);
            key.Owner.AddComponent<NumBoxManager>().numText = key.Owner.Find("Text")!.GetComponent<Label>();
            panel.writeNumBtnList.Add(key);
        }
    }

    private static Template CellTemplate(SudokuGrid grid, bool fillable) =>
        new((fillable ? "notHaveNumBox" : "haveNumBox") + grid.Size, () => BuildCell(grid, fillable));

    private static UIObject BuildCell(SudokuGrid grid, bool fillable)
    {
        var s = grid.CellSize;
        var fontSize = grid.Size == 9 ? FontSizes.Body : FontSizes.Title;
        var radius = grid.Size == 9 ? 8 : 14;
        var cell = new UIObject(fillable ? "notHaveNumBox" : "haveNumBox");
        cell.Place(0, 0, s, s);
        var face = cell.AddComponent<Image>();
        face.Sprite = Shapes.RoundedBox(radius);
        face.Type = ImageType.Sliced;
        face.Color = fillable ? Palette.Card : GivenCell;
        var text = Ui.Text(cell, "numText", "", fontSize, fillable ? WrittenText : GivenText);
        text.Owner.Stretch();
        text.Bold = true;
        cell.AddComponent<NumBoxManager>().numText = text;
        if (!fillable)
        {
            face.RaycastTarget = false;
            return cell;
        }
        // The selected cell wears a warm frame.
        var frame = Ui.Box(cell, "selected", Palette.Primary.WithAlpha(0.35f), radius);
        frame.Owner.Stretch();
        frame.RaycastTarget = false;
        frame.Owner.SiblingIndex = 0;
        var toggle = cell.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = frame;
        Ui.ApplyKeyLook(toggle);
        return cell;
    }
}
