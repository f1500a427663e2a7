using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>
/// Layout of the position-memory module. The memorise grid and the answer grid stand at the same
/// place on the left, so a text is answered where it was seen; the countdown and its end key, or
/// the option keys with delete, clear, replay and submit, stand on the right.
/// </summary>
internal static class PosMemoryTemplate
{
    /// <summary>Pitch of the grid cells in both grids.</summary>
    public const float CellPitch = 115;
    /// <summary>Option keys of the template: enough for nine options in a 3 x 3 pad.</summary>
    public const int OptionKeys = 9;

    private const float CellSize = 105;
    private const float GridX = -300, GridY = -40;
    private const float SideX = 380;

    public static UIObject Build()
    {
        var parts = QuestionModuleTemplate.Build<PosMemoryManager1103, PosMemoryStartPanel1103, PosMemoryQuestionPanel1103, PosMemoryAnswerPanel1103>(
            "question1103", "posMemoryStartPanel1103", "posMemoryQuestionPanel1103", "answerPanel");
        var show = QuestionModuleTemplate.AddMemorisePanel<PosMemoryManager1103, PosMemoryQuestionPanel1103, PosMemoryShowPanel1103>(
            parts, "posMemoryShowPanel1103");
        BuildShowPanel(show);
        BuildQuestionPanel(parts.QuestionPanel);
        return parts.Root;
    }

    private static void BuildShowPanel(PosMemoryShowPanel1103 panel)
    {
        var node = panel.Owner;
        (panel.showPanelTrans, panel.showImageBox) = GridFrame(node, "showImageBox");
        panel.showImage = new Template("showImage", MemoriseCell);

        Ui.Text(node, "timeTitle", "记忆时间（秒）", SideX, 250, 420, 56, FontSizes.Body, Palette.TextMuted);
        Ui.Dot(node, "timeBg", Palette.Accent, SideX, 110, 190);
        var time = Ui.Text(node, "timeText", "", SideX, 110, 190, 120, FontSizes.Title + 16, Palette.Text);
        time.Bold = true;
        panel.timeText = time;
        panel.nextPanelBtn = Ui.Key(node, "nextPanelBtn", "记好了", Palette.Primary, SideX, -150, 320);
    }

    private static void BuildQuestionPanel(PosMemoryQuestionPanel1103 panel)
    {
        var node = panel.Owner;
        (panel.showPanelTrans, panel.putNumBoxTrans) = GridFrame(node, "putNumBoxTrans");
        panel.notHaveNumBox = CellArt.Cell("notHaveNumBox", CellKind.Fillable, CellSize, PosMemoryQuestionPanel1103.CellFontSize);

        // Light keys, so that the coloured labels of "t1104" read well; the frame sets them off the page.
        const float size = 116, gap = 16, topY = 225;
        var span = 3 * size + 2 * gap + 24;
        CellArt.BoardFrame(node, "padBack", new Vector2(SideX, topY - size - gap), new Vector2(span, span));
        panel.writeNumBtnList.AddRange(CellArt.PadKeys(node, "writeNumBtn_", OptionKeys, 3, size, gap, SideX, topY, Palette.Card));
        foreach (var key in panel.writeNumBtnList) key.Owner.GetComponent<NumBoxManager>()!.numText!.Color = CellArt.WrittenText;

        panel.deleteBtn = Ui.Key(node, "deleteBtn", "删除", Palette.Neutral, SideX - 100, -180, 190);
        panel.clearBtn = Ui.Key(node, "clearBtn", "清空", Palette.Neutral, SideX + 100, -180, 190);
        panel.resetPlayShowBtn = Ui.Key(node, "resetPlayShowBtn", "再看一次", Palette.Secondary, SideX - 100, -295, 190);
        panel.finishBtn = Ui.Key(node, "finishBtn", "提交", Palette.Primary, SideX + 100, -295, 190);

        // The replay badge sits on the replay key's top-right corner.
        panel.showAgainNumBg = Ui.Dot(panel.resetPlayShowBtn.Owner, "showAgainNumBg", Palette.Danger, -4, -4, 50, 1, 1);
        panel.canShowAgainNumText = Ui.Text(panel.showAgainNumBg.Owner, "canShowAgainNumText", "", FontSizes.Hint, Palette.TextOnKey);
        panel.canShowAgainNumText.Owner.Stretch();
        panel.canShowAgainNumText.Bold = true;
        var counter = node.AddComponent<ReplayCounter>();
        counter.key = panel.resetPlayShowBtn;
        counter.badge = panel.showAgainNumBg;
        counter.badgeText = panel.canShowAgainNumText;
        panel.replayCounter = counter;
    }

    /// <summary>
    /// A grid frame (named "showPanelTrans", sized to the grid by the manager) with its cell
    /// container stretched across it, which lays the cells out row by row at the cell pitch.
    /// </summary>
    private static (UIObject Frame, UIObject Cells) GridFrame(UIObject parent, string cellsName)
    {
        var frame = CellArt.BoardFrame(parent, "showPanelTrans", new Vector2(GridX, GridY), new Vector2(3 * CellPitch, 3 * CellPitch)).Owner;
        QuestionModuleTemplate.MarkBoard(parent, frame);
        var cells = new UIObject(cellsName, frame);
        cells.AnchorMin = new Vector2(0, 0.5f);
        cells.AnchorMax = new Vector2(1, 0.5f);
        cells.SizeDelta = new Vector2(0, 3 * CellPitch);
        var grid = cells.AddComponent<GridLayoutGroup>();
        var margin = (CellPitch - CellSize) / 2;
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellPitch - CellSize, CellPitch - CellSize);
        grid.Padding = Padding.All(margin);
        return (frame, cells);
    }

    /// <summary>Rows of <paramref name="columns"/> cells (the content's column count; when it gives none, as many as fit).</summary>
    public static void FitColumns(UIObject cells, int columns)
    {
        var grid = cells.GetComponent<GridLayoutGroup>();
        if (grid != null) grid.ColumnCount = Math.Max(0, columns);
    }

    private static UIObject MemoriseCell()
    {
        var cell = new UIObject("showImage");
        cell.Place(0, 0, CellSize, CellSize);
        var face = cell.AddComponent<Image>();
        face.Sprite = Shapes.RoundedBox(14);
        face.Type = ImageType.Sliced;
        face.Color = Palette.Card;
        face.RaycastTarget = false;
        var text = Ui.Text(cell, "myText", "", PosMemoryQuestionPanel1103.CellFontSize, Palette.Text);
        text.Owner.Stretch();
        text.Bold = true;
        cell.AddComponent<ShowImage>().myText = text;
        return cell;
    }
}
