using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>The colours that tell the two maze templates apart: the board behind the cells and the given cells.</summary>
public sealed record MazeLook(Color Board, Color Given)
{
    public static readonly MazeLook Blue = new(CellArt.GridLines, CellArt.GivenCell);
    public static readonly MazeLook Violet = new(Color.Hex("#8A6CC6"), Color.Hex("#F1EAFB"));
}

/// <summary>
/// Layout of a maze module: the 3 x 3 grid on the left with the twelve arrow slots around its
/// border (each with its "入口" and "出口" label on the far side of the arrow), the number pad
/// with delete and clear on the right, submit below them. Both maze templates use it, each with
/// its own look.
/// </summary>
internal static class DigitalMazeTemplate
{
    // The module lies below the 120-unit title band: y from about −390 (foot of the window) up to
    // the stem at 345. The grid with an arrow and its label above and below fills y in [−379, 303].
    private const float GridX = -300, GridY = -38;
    private const float CellSize = 136;
    private const float ArrowSize = 76;
    /// <summary>From a border cell's centre to the centre of an arrow beside it.</summary>
    private const float ArrowOffset = CellSize / 2 + 12 + 4 + ArrowSize / 2;

    // Side offsets in slot-side order: top, left, right, bottom.
    private static readonly Vector2[] Outward = [new(0, 1), new(-1, 0), new(1, 0), new(0, -1)];

    public static UIObject Build(string rootName, MazeLook look)
    {
        var parts = QuestionModuleTemplate.Build<DigitalMazeManager1401, DigitalMazeStartPanel1401, DigitalMazeQuestionPanel1401, DigitalMazeAnswerPanel1401>(
            rootName, "dM_StartPanel1401", "dM_QuestionPanel1401", "answerPanel");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;

        var span = 2 * DigitalMazeQuestionPanel1401.Pitch + CellSize;
        var frame = CellArt.BoardFrame(node, "gridBack", new Vector2(GridX, GridY), new Vector2(span + 24, span + 24), look.Board);
        var cells = new UIObject("NumBoxPrafabPos", node);
        cells.Place(GridX, GridY, span, span);
        panel.NumBoxPrafabPos = cells;
        QuestionModuleTemplate.MarkBoard(node, frame.Owner, cells);
        panel.notHaveNumBox = CellArt.Cell("notHaveNumBox", CellKind.Fillable, CellSize, FontSizes.Title);
        panel.haveNumBox = CellArt.Cell("haveNumBox", CellKind.Given, CellSize, FontSizes.Title,
            decorate: cell => cell.GetComponent<Image>()!.Color = look.Given);

        BuildArrowSlots(node, panel);

        panel.writeNumBtnList.AddRange(CellArt.PadKeys(node, "writeNumBtn_", 9, 3, 108, 18, 455, 215));
        panel.deleteBtn = Ui.Key(node, "deleteBtn", "删除", Palette.Neutral, 330, -175, 220);
        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, 580, -175, 220);
        panel.submitBtn = Ui.Key(node, "submitBtn", "提交", Palette.Primary, 455, -290, 470);
        return parts.Root;
    }

    /// <summary>The twelve slots, hidden until the panel shows the two it needs, with the entrance and exit pictures.</summary>
    private static void BuildArrowSlots(UIObject node, DigitalMazeQuestionPanel1401 panel)
    {
        var arrows = new UIObject("arrowImageList", node);
        arrows.Place(GridX, GridY, 0, 0);
        QuestionModuleTemplate.MarkBoard(node, arrows);
        for (var s = 0; s < DigitalMazeQuestionPanel1401.ArrowSlots.Length; s++)
        {
            var (cell, side) = DigitalMazeQuestionPanel1401.ArrowSlots[s];
            var outward = Outward[side];
            var at = DigitalMazeQuestionPanel1401.CellPosition(cell) + outward * ArrowOffset;
            var slot = new UIObject("arrowImage_" + s, arrows);
            slot.Place(at.X, at.Y, ArrowSize, ArrowSize);
            var image = slot.AddComponent<Image>();
            image.RaycastTarget = false;
            // The label sits beyond the arrow, away from the grid, so it never covers a cell or a neighbour's arrow.
            var labelAt = outward * (outward.Y != 0 ? ArrowSize / 2 + 17 : ArrowSize / 2 + 40);
            AddLabel(slot, "arrowIntoText", "入口", MazeArrowArt.IntoInk, labelAt);
            AddLabel(slot, "arrowOutText", "出口", MazeArrowArt.OutInk, labelAt);
            slot.SetActive(false);
            panel.arrowImageList.Add(image);
        }
        panel.arrowIntoSpriteList = MazeArrowArt.IntoSprites();
        panel.arrowOutSpriteList = MazeArrowArt.OutSprites();
    }

    private static void AddLabel(UIObject slot, string name, string text, Color colour, Vector2 at)
    {
        var label = Ui.Text(slot, name, text, at.X, at.Y, 80, 32, FontSizes.Small, colour);
        label.Bold = true;
        label.Owner.SetActive(false);
    }
}
