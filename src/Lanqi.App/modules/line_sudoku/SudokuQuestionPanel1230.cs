using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>
/// The line sudoku board: a grid of given cells, fillable cells and holes at a 120-unit pitch, the
/// lines between pairs of places drawn behind the cells, the pad, delete, clear and submit. The
/// grid is right when it equals any one accepted solution; the lines take no part in the check.
/// </summary>
public sealed class SudokuQuestionPanel1230 : QuestionPanelBase<SudokuManager1230>
{
    /// <summary>Distance between neighbouring places, in UI units.</summary>
    public const float Pitch = 120;
    /// <summary>Fill of a line per cell step of its length.</summary>
    public const float FillPerStep = 0.24f;
    /// <summary>A line bar's length at fill 1: fill 0.24 reaches the neighbouring place's centre.</summary>
    public const float LineLength = Pitch / FillPerStep;

    /// <summary>Text of every place (cells and holes), in grid order.</summary>
    public readonly List<Label> boxTextList = new();
    /// <summary>Every place, in grid order.</summary>
    public readonly List<NumBox1230Manager> allPrafabList = new();
    /// <summary>(row, column) of every place; a point's index here is the place's grid index.</summary>
    public readonly List<Vector2> posList = new();
    /// <summary>The fillable cells, in grid order.</summary>
    public readonly List<NumBox1230Manager> writePrafabList = new();
    /// <summary>Grid index of each line end point (−1 where the point names no place), parallel to the manager's lineList.</summary>
    public readonly List<int> posIndex = new();
    public readonly List<Button> writeNumBtnList = new();
    public Button? deleteBtn, clearBtn, submitBtn;
    public Template? notHaveNumBox, haveNumBox, emptyNumBox, lineImage;
    /// <summary>Grid container; its selection group keeps exactly one fillable cell selected.</summary>
    public UIObject? NumBoxPrafabPos;
    /// <summary>The board frame around the grid.</summary>
    public UIObject? boxShowPanel;
    /// <summary>Layer behind the grid container holding every place's lineBox, so lines lie behind all cells.</summary>
    public UIObject? lineLayer;
    /// <summary>The node holding frame, lines and grid; shrunk when the grid is larger than <see cref="boardRoom"/>.</summary>
    public UIObject? boardArea;
    /// <summary>Room the layout leaves for the board, in UI units.</summary>
    public Vector2 boardRoom = new(960, 720);

    private CellPad? _pad;
    private CellPad Pad => _pad ??= new CellPad(Manager, SelectCounting.ChangesOnly, WriteCounting.ChangesOnly);

    /// <summary>The selected fillable cell, as an index into <see cref="writePrafabList"/>.</summary>
    public int choiceNum => Pad.Selected;

    private int Rows => Math.Max(0, Manager.hangNum);
    private int Columns => Math.Max(0, Manager.lieNum);

    protected override void BuildBoard()
    {
        ControlWindowScale();
        CloneNumBox();
        GiveBtnAddData();
        Pad.WireDeleteKey(deleteBtn);
        clearBtn?.OnClick.AddListener(ClickAllClearBtn);
        submitBtn?.OnClick.AddListener(SubmitAnswer);
    }

    /// <summary>
    /// Sizes the board for places of 120 x 120: the frame to the whole grid, the grid container to
    /// its height. A grid larger than the room the layout leaves is shrunk as a whole to fit.
    /// </summary>
    public void ControlWindowScale()
    {
        var size = new Vector2(Columns * Pitch, Rows * Pitch);
        if (boxShowPanel != null) boxShowPanel.SizeDelta = size;
        if (NumBoxPrafabPos != null) NumBoxPrafabPos.SizeDelta = new Vector2(0, size.Y);
        if (lineLayer != null) lineLayer.SizeDelta = new Vector2(0, size.Y);
        if (boardArea == null) return;
        var scale = MathF.Min(1, MathF.Min(boardRoom.X / MathF.Max(1, size.X), boardRoom.Y / MathF.Max(1, size.Y)));
        boardArea.LocalScale = new Vector2(scale, scale);
    }

    /// <summary>Centre of the place at (row, column) in the grid container, rows from the top.</summary>
    public Vector2 PlaceCentre(int row, int column) =>
        new((column - (Columns - 1) / 2f) * Pitch, ((Rows - 1) / 2f - row) * Pitch);

    /// <summary>
    /// Builds every place row by row: a fillable cell ("0", empty and selectable), a hole ("*",
    /// nothing to show or select) or a given cell; each with a lineBox at its centre in the line
    /// layer. Then the selection and the lines.
    /// </summary>
    public void CloneNumBox()
    {
        boxTextList.Clear();
        writePrafabList.Clear();
        posList.Clear();
        allPrafabList.Clear();
        if (NumBoxPrafabPos == null || notHaveNumBox == null || haveNumBox == null || emptyNumBox == null) return;
        Pad.Reset(NumBoxPrafabPos);
        var init = Manager.initBoxList;
        if (init.Count != Rows * Columns)
            EngineLog.Debug($"line sudoku: {init.Count} cell entries for {Rows} x {Columns} places; missing places are holes");
        for (var i = 0; i < Rows; i++)
        for (var j = 0; j < Columns; j++)
        {
            var index = i * Columns + j;
            var e = index < init.Count ? init[index] : "*";
            var template = e == "0" ? notHaveNumBox : e == "*" ? emptyNumBox : haveNumBox;
            var place = template.Instantiate(NumBoxPrafabPos);
            place.Name = "numBox_" + index;
            place.AnchoredPosition = PlaceCentre(i, j);
            var box = place.GetComponent<NumBox1230Manager>()!;
            box.numText!.Text = "";
            box.myPosV2 = new Vector2(i, j);
            box.boxPosIndex = new Vector2(j, -i);
            if (lineLayer != null)
            {
                box.lineBox = new UIObject("lineBox_" + index, lineLayer);
                box.lineBox.Place(place.AnchoredPosition.X, place.AnchoredPosition.Y, Pitch, Pitch);
            }
            posList.Add(box.myPosV2);
            allPrafabList.Add(box);
            boxTextList.Add(box.numText);
            if (e == "0")
            {
                Pad.AddCell(place.GetComponent<NumBoxManager>()!);
                writePrafabList.Add(box);
            }
            else if (e != "*") box.numText.Text = e;
        }
        ToggleAddEvent();
        FindLineStartAndOverPosBox();
    }

    /// <summary>Selects the first fillable cell silently; later selections sound, and count only when they change the cell.</summary>
    public void ToggleAddEvent() => Pad.WireSelection();

    /// <summary>The grid index of every line end point, in order; −1 for a point that names no place.</summary>
    public void FindLinePos()
    {
        posIndex.Clear();
        foreach (var point in Manager.lineList) posIndex.Add(posList.IndexOf(point));
    }

    /// <summary>
    /// Draws the lines: for points 0-1, 2-3, …, a bar from the first place towards the second,
    /// filled to 0.24 per cell step of their distance and turned to point at it. A pair with a
    /// point outside the grid, and an unpaired last point, draw nothing.
    /// </summary>
    public void FindLineStartAndOverPosBox()
    {
        FindLinePos();
        if (posIndex.Count % 2 != 0) EngineLog.Debug($"line sudoku: {posIndex.Count} line points; the last one has no partner");
        if (lineImage == null) return;
        for (var m = 0; 2 * m + 1 < posIndex.Count; m++)
        {
            int a = posIndex[2 * m], b = posIndex[2 * m + 1];
            if (a < 0 || b < 0)
            {
                EngineLog.Debug($"line sudoku: line {m} names a point outside the grid; not drawn");
                continue;
            }
            var from = allPrafabList[a];
            var to = allPrafabList[b];
            if (from.lineBox == null) continue;
            var line = lineImage.Instantiate(from.lineBox);
            line.Name = "lineImage_" + m;
            var fill = LineFill(from.myPosV2, to.myPosV2);
            // A line longer than one bar (over 4 1/6 steps) keeps fill 1 and gets a longer bar,
            // so it still ends at its second place.
            if (fill > 1) line.SizeDelta = new Vector2(LineLength * fill, line.SizeDelta.Y);
            line.GetComponent<Image>()!.FillAmount = MathF.Min(1, fill);
            line.LocalRotation = LineAngle(from.boxPosIndex, to.boxPosIndex);
        }
    }

    /// <summary>Fill of a line between two places given as (row, column): 0.24 per step of straight-line distance.</summary>
    public static float LineFill(Vector2 from, Vector2 to) => FillPerStep * Vector2.Distance(from, to);

    /// <summary>Direction in degrees between two places given as (column, −row): 0° right, 90° up.</summary>
    public static float LineAngle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    /// <summary>Labels the pad: one key per label, the rest blank and disabled.</summary>
    public void GiveBtnAddData() => Pad.LabelKeys(writeNumBtnList, Manager.writeBtnStringList);

    /// <summary>A pad key: writes its label into the selected cell; the value it already shows counts nothing.</summary>
    public void WriteNumToBoxText(string writeStr) => Pad.Write(writeStr);

    public void ClickDeleteBtn() => Pad.Delete();

    /// <summary>Empties every fillable cell; given cells, holes, lines and the selection stay; not counted.</summary>
    public void ClickAllClearBtn() => Pad.Clear();

    public override void ResetForRetry() => ClickAllClearBtn();

    /// <summary>
    /// Right when the grid equals an accepted solution exactly; the accuracy is over the fillable
    /// cells against the closest solution. With no solution the differences stay 100 and the
    /// accuracy falls below 0, which the submit takes as 0.
    /// </summary>
    protected override AnswerCheck Check() =>
        AnswerCheck.FromDifferences(FewestDifferences(boxTextList.Select(t => t.Text).ToList(), Manager.sureAnswerNumLinst),
            writePrafabList.Count);

    /// <summary>
    /// The fewest places (holes included) whose text differs from a solution, looking at the
    /// solutions in order and stopping at the first exact match; 100 when there is none. A solution
    /// without an entry for a place counts that place as a difference.
    /// </summary>
    public static int FewestDifferences(IReadOnlyList<string> grid, IEnumerable<IReadOnlyList<string>> solutions)
    {
        var best = 100;
        foreach (var solution in solutions)
        {
            var count = 0;
            for (var p = 0; p < grid.Count; p++)
                if (p >= solution.Count || grid[p] != solution[p]) count++;
            if (count == 0) return 0;
            if (count < best) best = count;
        }
        return best;
    }
}
