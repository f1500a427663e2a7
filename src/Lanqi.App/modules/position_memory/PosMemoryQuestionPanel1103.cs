using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>
/// The answer grid of the same shape as the memorise grid: the child selects a cell and writes an
/// option into it (text, and for "t1104" the option's colour), may delete, clear, go back to the
/// memorise grid while replays are left, and submits. "t1104" shows its given cells from the start.
/// </summary>
public sealed class PosMemoryQuestionPanel1103 : QuestionPanelBase<PosMemoryManager1103>
{
    /// <summary>Font size of the answer cells' texts.</summary>
    public const int CellFontSize = 60;

    public PosMemoryManager1103? posMemoryManager1103;
    public PosMemoryShowPanel1103? posMemoryShowPanel1103;
    public Button? finishBtn, resetPlayShowBtn, clearBtn, deleteBtn;
    /// <summary>The answer-cell template: a selectable toggle with a <see cref="NumBoxManager"/>.</summary>
    public Template? notHaveNumBox;
    /// <summary>The container that lays the answer cells out row by row; its group holds the fillable cells.</summary>
    public UIObject? putNumBoxTrans;
    /// <summary>The answer-grid frame.</summary>
    public UIObject? showPanelTrans;
    /// <summary>"t1104": the text element of every cell, given ones included, in cell order.</summary>
    public readonly List<Label> putFontTextList = new();
    /// <summary>The option keys, in key order; each carries a <see cref="NumBoxManager"/> on its label.</summary>
    public readonly List<Button> writeNumBtnList = new();
    public Image? showAgainNumBg;
    public Label? canShowAgainNumText;
    /// <summary>Keeps the replay key and its badge in line with the replays left.</summary>
    public ReplayCounter? replayCounter;

    private CellPad? _pad;
    private CellPad Pad => _pad ??= new CellPad(Manager, SelectCounting.EveryTap, WriteCounting.EveryPress);

    /// <summary>The fillable cells, in cell order ("t1103": every cell).</summary>
    public List<NumBoxManager> canAddFontNumBox => Pad.Cells;
    /// <summary>The selected fillable cell, as an index into <see cref="canAddFontNumBox"/>.</summary>
    public int myChoiceToggleIndex => Pad.Selected;

    protected override void BuildBoard()
    {
        resetPlayShowBtn?.OnClick.AddListener(ClickResetPlayBtn);
        finishBtn?.OnClick.AddListener(ClickFinishBtn);
        clearBtn?.OnClick.AddListener(ResetBoxInfo);
        Pad.WireDeleteKey(deleteBtn);
        if (Manager.IsColoured) ClonePutTextBox1104();
        else ClonePutTextBox();
        NumBtnInitManager();
        if (replayCounter != null)
        {
            replayCounter.Count = () => Manager.canShowAgainNum;
            replayCounter.Refresh();
        }
    }

    /// <summary>"t1103": one empty fillable cell per memorised text.</summary>
    public void ClonePutTextBox()
    {
        if (!PrepareGrid()) return;
        for (var i = 0; i < Manager.mySureFontList.Count; i++) Pad.AddCell(NewCell(i));
        ToggleAddEvent();
    }

    /// <summary>"t1104": one cell per cell state; given cells show their text and colour and cannot be selected.</summary>
    public void ClonePutTextBox1104()
    {
        putFontTextList.Clear();
        if (!PrepareGrid()) return;
        var m = Manager;
        for (var i = 0; i < m.initBoxList.Count; i++)
        {
            var box = NewCell(i);
            if (m.initBoxList[i]) ShowGiven(box, i);
            else Pad.AddCell(box);
            putFontTextList.Add(box.numText!);
        }
        if (m.initBoxList.Count < m.mySureFontList.Count)
            EngineLog.Debug($"position memory: {m.initBoxList.Count} cell states for {m.mySureFontList.Count} cells");
        ToggleAddEvent();
    }

    /// <summary>Forgets the cells and sizes the answer frames; false when the template lacks its parts.</summary>
    private bool PrepareGrid()
    {
        if (putNumBoxTrans == null || notHaveNumBox == null) return false;
        Pad.Reset(putNumBoxTrans);
        Manager.ControlBoxPanelWindowScale(showPanelTrans, putNumBoxTrans, PosMemoryTemplate.CellPitch);
        PosMemoryTemplate.FitColumns(putNumBoxTrans, Manager.lieNum);
        return true;
    }

    private NumBoxManager NewCell(int i)
    {
        var node = notHaveNumBox!.Instantiate(putNumBoxTrans!);
        node.Name = "numBox_" + i;
        var box = node.GetComponent<NumBoxManager>()!;
        box.numText!.Text = "";
        box.numText.FontSize = CellFontSize;
        return box;
    }

    /// <summary>A given cell: the memorised text in its colour, its toggle disabled and outside the group.</summary>
    private void ShowGiven(NumBoxManager box, int i)
    {
        var m = Manager;
        var text = box.numText!;
        text.Text = i < m.mySureFontList.Count ? m.mySureFontList[i] : "";
        if (i < m.fontColorList.Count) text.Color = m.fontColorList[i];
        var toggle = box.GetComponent<Toggle>();
        if (toggle == null) return;
        toggle.Interactable = false;
        // Shown as a given cell, not as a faded key.
        toggle.DisabledColor = Color.White;
        if (toggle.TargetGraphic != null) toggle.TargetGraphic.Color = CellArt.GivenCell;
    }

    /// <summary>The first fillable cell selected silently, then every tap on a fillable cell selects and counts.</summary>
    public void ToggleAddEvent() => Pad.WireSelection();

    /// <summary>Labels the option keys (coloured for "t1104"); keys beyond the options stay blank and disabled.</summary>
    public void NumBtnInitManager() =>
        Pad.LabelKeys(writeNumBtnList, Manager.btnStringList, Manager.IsColoured ? Manager.writeFontColorList : null, writesColour: true);

    /// <summary>An option key: its text and colour into the selected cell; every press counts.</summary>
    public void WriteNumToBoxText(Label writeTextStr) => Pad.Write(writeTextStr.Text, writeTextStr.Color);

    public void ClickDeleteBtn() => Pad.Delete();

    /// <summary>Empties every fillable cell (with its sound); given cells and the selection stay; not counted.</summary>
    public void ResetBoxInfo() => Pad.Clear();

    /// <summary>
    /// Back to the memorise grid for a full countdown, one replay fewer (unless unlimited); the
    /// entries are cleared and the answer timer keeps running.
    /// </summary>
    public void ClickResetPlayBtn()
    {
        var m = Manager;
        if (m.canShowAgainNum == 0) return;
        m.canShowAgainNum = ReplayCounter.AfterUse(m.canShowAgainNum);
        replayCounter?.Refresh();
        posMemoryShowPanel1103?.ShowAgain();
        ResetBoxInfo();
    }

    public void ClickFinishBtn() => SubmitAnswer();

    public bool FindIsHaveErrorOrEmpty() => Check().IsRight;

    public void OpenAnswerPanel() => OpenNextPanel();

    public override void ResetForRetry() => ResetBoxInfo();

    /// <summary>
    /// Cell by cell against the memorised grid: "t1104" needs the text and the colour of every cell
    /// (given ones included), "t1103" the text. An empty cell is right only where the solution is "".
    /// The accuracy is over the fillable cells.
    /// </summary>
    protected override AnswerCheck Check()
    {
        var m = Manager;
        var solution = m.mySureFontList;
        var errors = 0;
        for (var i = 0; i < solution.Count; i++)
            if (!IsRight(i, solution[i])) errors++;
        return AnswerCheck.FromDifferences(errors, canAddFontNumBox.Count);
    }

    private bool IsRight(int i, string solution)
    {
        var m = Manager;
        if (!m.IsColoured) return i < canAddFontNumBox.Count && canAddFontNumBox[i].GetMyNumText()?.Text == solution;
        if (i >= putFontTextList.Count) return false;
        var text = putFontTextList[i];
        // A cell without a colour in the content (outside the data model) is judged by its text.
        return text.Text == solution && (i >= m.fontColorList.Count || text.Color == m.fontColorList[i]);
    }
}
