using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// Layout of the two visual memory modules. Both have the grid in its soft band and the clear and
/// submit keys in a column on the right; the word grid has its picture on the left.
/// </summary>
internal static class VisualMemoryTemplate
{
    /// <summary>The board's place: between the stem (y 345) and the foot of the screen.</summary>
    private const float BoardY = -40, BoardHeight = 660;
    private const float KeyWidth = 300;

    /// <summary>The visual grid: the grid left of centre, keys on the right.</summary>
    public static UIObject Build1701()
    {
        var parts = QuestionModuleTemplate.Build<VisualMemoryManager1701, VisualMemoryStartPanel1701, VisualMemoryQuestionPanel1701,
            VisualMemoryAnswerPanel1701>("question1701", "visualMemoryStartPanel1701", "visualMemoryQuestionPanel1701", "answerPanel");
        var panel = parts.QuestionPanel;
        panel.fontBoxPrafab = VisualMemoryArt.TickCell("fontBoxPrafab", VisualMemoryQuestionPanel1701.CellPitch - VisualMemoryArt.CellGap, FontSizes.Title);
        Board(parts.QuestionNode, panel, new Vector2(-220, BoardY), new Vector2(960, BoardHeight), 480);
        return parts.Root;
    }

    /// <summary>The word grid: the picture on the left, the grid in the middle, keys on the right.</summary>
    public static UIObject Build1702()
    {
        var parts = QuestionModuleTemplate.Build<VisualMemoryManager1702, VisualMemoryStartPanel1702, VisualMemoryQuestionPanel1702,
            VisualMemoryAnswerPanel1702>("question1702", "visualMemoryStartPanel1702", "visualMemoryQuestionPanel1702", "answerPanel");
        var panel = parts.QuestionPanel;
        var node = parts.QuestionNode;
        panel.fontBoxPrafab = VisualMemoryArt.WordCell("fontBoxPrafab", VisualMemoryQuestionPanel1702.CellPitch - VisualMemoryArt.CellGap, FontSizes.Key);
        panel.whiteBoxSpr = VisualMemoryArt.WhiteBox;
        panel.blueBoxSpr = VisualMemoryArt.BlueBox;

        // The picture area: a quiet pale card that stays when the picture cannot be shown.
        var area = Ui.Card(node, "questionImageArea", -455, BoardY, 590, 460);
        area.RaycastTarget = false;
        panel.questionImageArea = area.Owner;
        var picture = new UIObject("questionImage", area.Owner);
        picture.Place(0, 0, 540, 410);
        panel.questionImage = picture.AddComponent<Image>();
        panel.questionImage.RaycastTarget = false;
        panel.questionImage.Enabled = false;

        Board(node, panel, new Vector2(130, BoardY), new Vector2(560, BoardHeight), 600, 250);
        return parts.Root;
    }

    /// <summary>The board's place with the band, the grid frame and its cell container, and the two keys.</summary>
    private static void Board<TManager, TCell>(UIObject node, VisualMemoryQuestionPanelBase<TManager, TCell> panel,
        Vector2 centre, Vector2 room, float keysX, float keyWidth = KeyWidth)
        where TManager : VisualMemoryManagerBase where TCell : VisualMemoryFontBox
    {
        var area = Ui.Node(node, "boxShowArea", centre.X, centre.Y, room.X, room.Y);
        panel.boxShowArea = area;
        QuestionModuleTemplate.MarkBoard(node, area);

        // The band: its width follows the board's place, its height the grid's (set when the grid is built).
        const float margin = VisualMemoryArt.BandMargin;
        var band = new UIObject("connectScale", area)
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(1, 0.5f),
            SizeDelta = new Vector2(-2 * margin, 0),
        };
        panel.connectScale = band;
        var bandLook = new UIObject("bandLook", band);
        bandLook.Stretch(0, -margin, 0, -margin);
        VisualMemoryArt.Frame(bandLook, VisualMemoryArt.Band, 28);

        var frame = new UIObject("boxShowPanel", band);
        frame.Place(0, 0, 0, 0);
        VisualMemoryArt.Frame(frame, VisualMemoryArt.GridBack, 18);
        panel.boxShowPanel = frame;
        var cells = new UIObject("fontBoxPrafabBox", frame);
        cells.Stretch();
        panel.fontBoxPrafabBox = cells;

        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, keysX, centre.Y + 70, keyWidth);
        panel.submitBtn = Ui.Key(node, "submitBtn", "提交", Palette.Primary, keysX, centre.Y - 70, keyWidth);
    }
}
