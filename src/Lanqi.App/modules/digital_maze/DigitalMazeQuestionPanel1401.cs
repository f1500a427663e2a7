using System.Globalization;
using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>
/// The maze board: the 3 x 3 grid of given and fillable cells, the entrance and exit arrows on its
/// border, the number pad, delete, clear and submit. The cell texts are the only record of what
/// the child wrote; submit compares them with the solution cell by cell (the path rule itself is
/// not checked, and the arrows only show where the walk begins and ends).
/// </summary>
public sealed class DigitalMazeQuestionPanel1401 : QuestionPanelBase<DigitalMazeManager1401>
{
    /// <summary>Cells of the grid: 3 x 3, 148 units apart, cell 0 top left.</summary>
    public const int Columns = 3, CellCount = 9;
    public const float Pitch = 148;

    /// <summary>Which cell each arrow slot stands beside, and on which side (0 top, 1 left, 2 right, 3 bottom).</summary>
    public static readonly (int Cell, int Side)[] ArrowSlots =
    [
        (0, 0), (0, 1), (1, 0), (2, 0), (2, 2), (3, 1), (5, 2), (6, 1), (6, 3), (7, 3), (8, 2), (8, 3),
    ];

    public readonly List<Label> boxTextList = new();
    public readonly List<Button> writeNumBtnList = new();
    public Button? deleteBtn, clearBtn, submitBtn;
    public Template? notHaveNumBox, haveNumBox;
    /// <summary>Grid container; its selection group keeps exactly one fillable cell selected.</summary>
    public UIObject? NumBoxPrafabPos;
    /// <summary>The twelve arrow slots around the grid, in slot order.</summary>
    public readonly List<Image> arrowImageList = new();
    /// <summary>Entrance and exit arrow pictures by side: top, left, right, bottom.</summary>
    public List<Sprite> arrowIntoSpriteList = new();
    public List<Sprite> arrowOutSpriteList = new();

    private CellPad? _pad;
    private CellPad Pad => _pad ??= new CellPad(Manager, SelectCounting.ChangesOnly, WriteCounting.ChangesOnly);

    /// <summary>The fillable cells, in grid order.</summary>
    public List<NumBoxManager> canWriteNumBoxList => Pad.Cells;
    /// <summary>The selected fillable cell, as an index into <see cref="canWriteNumBoxList"/>.</summary>
    public int choiceNum => Pad.Selected;
    public CanvasGroup canvasGroup => GetCanvasGroup();

    /// <summary>Where cell <paramref name="n"/> lies in the grid container (y up).</summary>
    public static Vector2 CellPosition(int n) => new(-Pitch + Pitch * (n % Columns), Pitch - Pitch * (n / Columns));

    protected override void BuildBoard()
    {
        ControlShowNumBoxPanel();
        // Key k writes k + 1.
        Pad.LabelKeys(writeNumBtnList,
            Enumerable.Range(1, writeNumBtnList.Count).Select(k => k.ToString(CultureInfo.InvariantCulture)).ToList());
        Pad.WireDeleteKey(deleteBtn);
        clearBtn?.OnClick.AddListener(ClickAllClearBtn);
        submitBtn?.OnClick.AddListener(ClickSubmitBtn);
    }

    /// <summary>Builds the grid from the starting list, then wires the selection and shows the two arrows.</summary>
    public void ControlShowNumBoxPanel()
    {
        boxTextList.Clear();
        if (NumBoxPrafabPos != null && notHaveNumBox != null && haveNumBox != null)
        {
            Pad.Reset(NumBoxPrafabPos);
            var init = Manager.initBoxList;
            if (init.Count > CellCount) EngineLog.Debug($"maze: {init.Count} cells given, the grid holds {CellCount}");
            for (var n = 0; n < Math.Min(init.Count, CellCount); n++)
            {
                var isEmpty = init[n] == 0;
                var cell = (isEmpty ? notHaveNumBox : haveNumBox).Instantiate(NumBoxPrafabPos);
                cell.Name = "numBox_" + n;
                var box = cell.GetComponent<NumBoxManager>()!;
                if (isEmpty) Pad.AddCell(box);
                else box.numText!.Text = init[n].ToString(CultureInfo.InvariantCulture);
                cell.AnchoredPosition = CellPosition(n);
                boxTextList.Add(box.numText!);
            }
            ToggleAddEvent();
        }
        ControlShowArrowImage();
    }

    /// <summary>
    /// The first fillable cell selected silently; then choosing another cell sounds and counts one,
    /// touching the selected one counts nothing.
    /// </summary>
    public void ToggleAddEvent() => Pad.WireSelection();

    /// <summary>Hides every arrow slot, then shows the entrance and the exit, each with the picture of its side.</summary>
    public void ControlShowArrowImage()
    {
        foreach (var slot in arrowImageList) slot.Owner.SetActive(false);
        ShowArrow(FindArrowImageIndex(Manager.intoBoxNum, Manager.intoBoxArrow), arrowIntoSpriteList, isInto: true);
        ShowArrow(FindArrowImageIndex(Manager.outBoxNum, Manager.outBoxArrow), arrowOutSpriteList, isInto: false);
    }

    private void ShowArrow(int slotIndex, List<Sprite> sprites, bool isInto)
    {
        var spriteIndex = GetArrowImageSpriteIndex(slotIndex);
        if (slotIndex < 0 || slotIndex >= arrowImageList.Count || spriteIndex < 0 || spriteIndex >= sprites.Count)
        {
            EngineLog.Debug($"maze: no arrow slot {slotIndex} for the {(isInto ? "entrance" : "exit")}");
            return;
        }
        var slot = arrowImageList[slotIndex];
        slot.Sprite = sprites[spriteIndex];
        slot.Owner.Find("arrowIntoText")?.SetActive(isInto);
        slot.Owner.Find("arrowOutText")?.SetActive(!isInto);
        slot.Owner.SetActive(true);
    }

    /// <summary>
    /// The arrow slot of a cell and a side. Corner cells have two slots and read the side; the
    /// middle cells of the border have one and do not. −1 for the centre and any other index.
    /// </summary>
    public int FindArrowImageIndex(int boxIndex, string? sideIndexStr) => boxIndex switch
    {
        0 => sideIndexStr == "Top" ? 0 : 1,
        1 => 2,
        2 => sideIndexStr == "Top" ? 3 : 4,
        3 => 5,
        5 => 6,
        6 => sideIndexStr == "Down" ? 8 : 7,
        7 => 9,
        8 => sideIndexStr == "Right" ? 10 : 11,
        _ => -1,
    };

    /// <summary>The picture of a slot by the side it stands on: 0 top, 1 left, 2 right, 3 bottom; −1 for no slot.</summary>
    public int GetArrowImageSpriteIndex(int arrowImageIndex) =>
        arrowImageIndex >= 0 && arrowImageIndex < ArrowSlots.Length ? ArrowSlots[arrowImageIndex].Side : -1;

    /// <summary>Writes the number into the selected cell; writing the number it already shows changes and counts nothing.</summary>
    public void WriteNumToBoxText(int index) => Pad.Write(index.ToString(CultureInfo.InvariantCulture));

    public void ClickDeleteBtn() => Pad.Delete();

    /// <summary>Empties every fillable cell; given cells and the selection stay; not counted.</summary>
    public void ClickAllClearBtn() => Pad.Clear();

    public void ClickSubmitBtn() => SubmitAnswer();

    /// <summary>A retry clears the written numbers (with the clear sound); givens, arrows and selection stay.</summary>
    public override void ResetForRetry() => ClickAllClearBtn();

    /// <summary>Whether every cell shows its solution number.</summary>
    public bool FindHaveErrorOrEmpty() => Check().IsRight;

    /// <summary>
    /// Compares every cell with the decimal text of its solution number; an empty cell always
    /// differs. The accuracy is over the fillable cells.
    /// </summary>
    protected override AnswerCheck Check()
    {
        var solution = Manager.sureAnswerNumLinst;
        var differences = 0;
        for (var n = 0; n < boxTextList.Count; n++)
            if (n >= solution.Count || boxTextList[n].Text != solution[n].ToString(CultureInfo.InvariantCulture)) differences++;
        var check = AnswerCheck.FromDifferences(differences, canWriteNumBoxList.Count);
        return check with { IsRight = check.IsRight && boxTextList.Count > 0 };
    }
}
