using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// The sudoku board: the grid of given and fillable cells, the number pad, delete, clear and
/// submit. The cell texts are the only record of what the child wrote; submit compares them with
/// the solution cell by cell.
/// </summary>
public sealed class NormalSudokuQuestionPanel : QuestionPanelBase<NormalSudokuManager>
{
    public readonly List<Label> boxTextList = new();
    public readonly List<Button> writeNumBtnList = new();
    public Button? deleteBtn, clearBtn, submitBtn;
    public Template? notHaveNumBox, haveNumBox, notHaveNumBox6, haveNumBox6, notHaveNumBox9, haveNumBox9;
    /// <summary>Grid container; its selection group keeps exactly one fillable cell selected.</summary>
    public UIObject? NumBoxPrafabPos;
    public List<float> posFloat = new();
    public List<float> yPosFloat = new();

    private CellPad? _pad;
    private CellPad Pad => _pad ??= new CellPad(Manager, SelectCounting.ChangesOnly, WriteCounting.EveryPress);

    /// <summary>The fillable cells, in grid order.</summary>
    public List<NumBoxManager> writePrafabList => Pad.Cells;
    /// <summary>The selected fillable cell, as an index into <see cref="writePrafabList"/>.</summary>
    public int choiceNum => Pad.Selected;

    protected override void BuildBoard()
    {
        CloneNumBox();
        Pad.LabelKeys(writeNumBtnList, Manager.writeBtnStringList);
        Pad.WireDeleteKey(deleteBtn);
        clearBtn?.OnClick.AddListener(ClickAllClearBtn);
        submitBtn?.OnClick.AddListener(SubmitAnswer);
    }

    /// <summary>Builds the grid from the starting list: fillable cells empty and selectable, given cells as they stand.</summary>
    public void CloneNumBox()
    {
        boxTextList.Clear();
        if (NumBoxPrafabPos == null) return;
        Pad.Reset(NumBoxPrafabPos);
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
            if (isEmpty) Pad.AddCell(box);
            else box.numText!.Text = Manager.initBoxList[a];
            var y = type == "t1202" ? yPosFloat[a / k] : posFloat[k - 1 - a / k];
            cell.AnchoredPosition = new Vector2(posFloat[a % k], y);
            boxTextList.Add(box.numText!);
        }
        Pad.WireSelection();
    }

    /// <summary>A pad key: writes its label into the selected cell; every press counts, the same digit again too.</summary>
    public void WriteNumToBoxText(string writeStr) => Pad.Write(writeStr);

    public void ClickDeleteBtn() => Pad.Delete();

    /// <summary>Empties every fillable cell; given cells and the selection stay; not counted.</summary>
    public void ClickAllClearBtn() => Pad.Clear();

    public override void ResetForRetry() => Pad.Clear();

    /// <summary>
    /// Compares every cell with the solution (exact text); an empty cell is always a difference.
    /// The accuracy is over the fillable cells.
    /// </summary>
    protected override AnswerCheck Check()
    {
        var solution = Manager.sureAnswerNumLinst;
        var differences = 0;
        for (var a = 0; a < boxTextList.Count; a++)
            if (a >= solution.Count || boxTextList[a].Text != solution[a]) differences++;
        var check = AnswerCheck.FromDifferences(differences, writePrafabList.Count);
        return check with { IsRight = check.IsRight && boxTextList.Count > 0 };
    }
}
