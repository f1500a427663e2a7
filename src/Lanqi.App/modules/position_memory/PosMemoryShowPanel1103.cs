using Lanqi.App.Modules.Shared;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>
/// The memorise panel: the grid of texts (coloured for "t1104") under a 120-second countdown, and
/// a key that ends the phase early. When the phase ends the question panel comes up.
/// </summary>
public sealed class PosMemoryShowPanel1103 : CountdownMemorisePanel<PosMemoryManager1103>
{
    /// <summary>Seconds of every memorise phase, the first and each replay alike.</summary>
    public const float MemoriseSeconds = 120;

    public PosMemoryManager1103? posMemoryManager1103;
    public PosMemoryQuestionPanel1103? questionPanel;
    /// <summary>The grid frame.</summary>
    public UIObject? showPanelTrans;
    /// <summary>The container that lays the memorise cells out row by row.</summary>
    public UIObject? showImageBox;
    /// <summary>The memorise-cell template.</summary>
    public Template? showImage;

    /// <summary>The memorise cells, in cell order.</summary>
    public readonly List<ShowImage> showImageList = new();

    protected override float CountdownSeconds => MemoriseSeconds;

    /// <summary>First time the panel is up (when the module is first shown): wire the key, build the grid.</summary>
    protected override void Awake()
    {
        base.Awake();
        ClonePutTextBox();
    }

    /// <summary>One memorise cell per solution text, with its colour for "t1104".</summary>
    public void ClonePutTextBox()
    {
        showImageList.Clear();
        var m = Manager;
        m.ControlBoxPanelWindowScale(showPanelTrans, showImageBox, PosMemoryTemplate.CellPitch);
        if (showImageBox == null || showImage == null) return;
        PosMemoryTemplate.FitColumns(showImageBox, m.lieNum);
        var texts = m.GetMySureFontList();
        var colours = m.GetMyFontColorList();
        for (var i = 0; i < texts.Count; i++)
        {
            var node = showImage.Instantiate(showImageBox);
            node.Name = "showImage_" + i;
            var cell = node.GetComponent<ShowImage>()!;
            showImageList.Add(cell);
            var text = cell.GetMyText();
            if (text == null) continue;
            text.Text = texts[i];
            if (m.IsColoured && i < colours.Count) text.Color = colours[i];
        }
    }
}
