using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// The sudoku board: the grid of given and fillable cells, the number pad, delete, clear and
/// submit. The cell texts are the only record of what the child wrote; submit compares them with
/// the solution cell by cell.
/// </summary>
public sealed class NormalSudokuQuestionPanel : QuestionPanelBase
{
    public NormalSudokuManager? normalSudokuManager;
    public readonly List<Label> boxTextList = new();
    public readonly List<NumBoxManager> writePrafabList = new();
    public int choiceNum;
    public readonly List<Button> writeNumBtnList = new();
    public Button? deleteBtn, clearBtn, submitBtn;
    public Template? notHaveNumBox, haveNumBox, notHaveNumBox6, haveNumBox6, notHaveNumBox9, haveNumBox9;
    /// <summary>Grid container; its selection group keeps exactly one fillable cell selected.</summary>
    public UIObject? NumBoxPrafabPos;
    public List<float> posFloat = new();
    public List<float> yPosFloat = new();
    public UIObject? answerPanel;

    private NormalSudokuManager Manager => normalSudokuManager!;

    protected override void BuildBoard()
    {
        CloneNumBox();
        ControlClickBtn();
        deleteBtn?.OnClick.AddListener(ClickDeleteBtn);
        clearBtn?.OnClick.AddListener(ClickAllClearBtn);
        submitBtn?.OnClick.AddListener(ClickSubmitBtn);
    }

    /// <summary>Builds the grid from the starting list: fillable cells empty and selectable, given cells as they stand.</summary>
    public void CloneNumBox()
    {
        boxTextList.Clear();
        writePrafabList.Clear();
        if (NumBoxPrafabPos == null || normalSudokuManager == null) return;
        var type = Manager.myQuestionType;
        var grid = SudokuGrid.For(type);
        posFloat = grid.Columns.ToList();
        yPosFloat = grid.Rows?.ToList() ?? new List<float>();
        var (emptyTemplate, givenTemplate) = grid.Size switch
        {
            4 => (notHaveNumBox, haveNumBox),
            6 => (notHaveNumBox6, haveNumBox6),
            _ => (notHaveNumBox9, haveNumBox9),
        };
        if (emptyTemplate == null || givenTemplate == null) return;
        var group = NumBoxPrafabPos.GetOrAddComponent<ToggleGroup>();
        var k = posFloat.Count;
        // As many cells as the content has, never more than the grid holds.
        var cells = Math.Min(Math.Max(0, Manager.hangNum) * Math.Max(0, Manager.lieNum), Manager.initBoxList.Count);
        cells = Math.Min(cells, k * k);
        for (var a = 0; a < cells; a++)
        {
            var isEmpty = Manager.initBoxList[a] == "0";
            var cell = (isEmpty ? emptyTemplate : givenTemplate).Instantiate(NumBoxPrafabPos);
            cell.Name = "numBox_" + a;
            var box = cell.GetComponent<NumBoxManager>()!;
            var text = box.GetMyNumText()!;
            if (isEmpty)
            {
                text.Text = "";
                cell.GetComponent<Toggle>()!.Group = group;
                writePrafabList.Add(box);
            }
            else text.Text = Manager.initBoxList[a];
            var y = type == "t1202" ? yPosFloat[a / k] : posFloat[k - 1 - a / k];
            cell.AnchoredPosition = new Vector2(posFloat[a % k], y);
            boxTextList.Add(text);
        }
        ToggleAddEvent();
    }

    /// <summary>Labels the pad from the option list; keys beyond it stay blank and cannot be used.</summary>
    public void ControlClickBtn()
    {
        foreach (var key in writeNumBtnList)
        {
            var box = key.Owner.GetComponent<NumBoxManager>();
            if (box?.numText != null) box.numText.Text = "";
            key.OnClick.AddListener(() => WriteNumToBoxText(box?.numText?.Text ?? ""));
            key.Interactable = false;
        }
        var labels = Manager.writeBtnStringList;
        for (var b = 0; b < labels.Count && b < writeNumBtnList.Count; b++)
        {
            var key = writeNumBtnList[b];
            key.Interactable = true;
            var text = key.Owner.GetComponent<NumBoxManager>()?.numText;
            if (text != null) text.Text = labels[b];
        }
    }

    /// <summary>
    /// Selects the first fillable cell, then counts every change of selection: choosing another
    /// cell plays the cell sound and adds one operation; touching the selected cell adds nothing.
    /// </summary>
    public void ToggleAddEvent()
    {
        if (writePrafabList.Count == 0) return;
        choiceNum = 0;
        writePrafabList[0].GetComponent<Toggle>()!.IsOn = true;
        for (var k = 0; k < writePrafabList.Count; k++)
        {
            var index = k;
            writePrafabList[k].GetComponent<Toggle>()!.OnValueChanged.AddListener(isOn =>
            {
                if (isOn) GameStudentManager.InstanceOrNull?.PlaySound(2);
                if (choiceNum == index) return;
                choiceNum = index;
                Manager.CountOperation();
            });
        }
    }

    private Label? SelectedText =>
        choiceNum >= 0 && choiceNum < writePrafabList.Count ? writePrafabList[choiceNum].GetMyNumText() : null;

    /// <summary>A pad key: writes its label into the selected cell; every press counts, the same digit again too.</summary>
    public void WriteNumToBoxText(string writeStr)
    {
        GameStudentManager.InstanceOrNull?.PlaySound(3);
        var text = SelectedText;
        if (text == null) return;
        if (text.Text != writeStr) text.Text = writeStr;
        Manager.CountOperation();
    }

    /// <summary>Empties the selected cell; not counted.</summary>
    public void ClickDeleteBtn()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(5);
        var text = SelectedText;
        if (text != null && text.Text != "") text.Text = "";
    }

    /// <summary>Empties every fillable cell; given cells and the selection stay; not counted.</summary>
    public void ClickAllClearBtn()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(4);
        foreach (var box in writePrafabList)
        {
            var text = box.GetMyNumText();
            if (text != null) text.Text = "";
        }
    }

    public void ClickSubmitBtn()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(6);
        var isSure = FindIsHaveErrorOrEmpty();
        Manager.Submit(isSure, Manager.accuracy);
    }

    /// <summary>
    /// Compares every cell with the solution (exact text); an empty cell is always a difference.
    /// Sets the accuracy over the fillable cells and answers whether nothing differs.
    /// </summary>
    public bool FindIsHaveErrorOrEmpty()
    {
        Manager.isAnswerIsSure = false;
        var solution = Manager.sureAnswerNumLinst;
        var differences = 0;
        for (var a = 0; a < boxTextList.Count; a++)
            if (a >= solution.Count || boxTextList[a].Text != solution[a]) differences++;
        var fillable = writePrafabList.Count;
        Manager.accuracy = fillable > 0 ? Math.Max(0f, 1f - differences / (float)fillable) : differences == 0 ? 1f : 0f;
        return differences == 0 && boxTextList.Count > 0;
    }
}
