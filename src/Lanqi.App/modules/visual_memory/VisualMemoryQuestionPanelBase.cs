using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// The board both visual memory grids share: the grid frame and its outer band sized from the grid
/// at the module's pitch, one cell per grid place laid out row by row, the clear key and the submit
/// key. A module adds what its cells do when tapped, what clearing takes off, and its check.
/// </summary>
public abstract class VisualMemoryQuestionPanelBase<TManager, TCell> : QuestionPanelBase<TManager>
    where TManager : VisualMemoryManagerBase
    where TCell : VisualMemoryFontBox
{
    /// <summary>Cell template.</summary>
    public Template? fontBoxPrafab;
    /// <summary>The cells are created in it and laid out row by row, <c>widthNum</c> per row.</summary>
    public UIObject? fontBoxPrafabBox;
    /// <summary>The cells, in cell order.</summary>
    public readonly List<TCell> box1701TextList = new();
    /// <summary>The grid frame and its outer band.</summary>
    public UIObject? boxShowPanel, connectScale;
    /// <summary>The place the board is given in the layout; a grid larger than it is shown smaller.</summary>
    public UIObject? boxShowArea;
    public Button? clearBtn, submitBtn;

    /// <summary>Distance from one cell to the next, in UI units.</summary>
    protected abstract float Pitch { get; }

    protected override void BuildBoard()
    {
        InitMyBoxPanel(Manager.widthNum, Manager.heightNum);
        ControlShowNumBoxPanel();
        clearBtn?.OnClick.AddListener(ClickAllClearBtn);
        submitBtn?.OnClick.AddListener(ClickSubmitBtn);
    }

    /// <summary>
    /// Sizes the grid frame to width × pitch by height × pitch and the band to height × pitch (its
    /// width follows its anchors), and lays the cells out <paramref name="width"/> to a row.
    /// </summary>
    public void InitMyBoxPanel(int width, int height)
    {
        var size = new Vector2(Math.Max(0, width) * Pitch, Math.Max(0, height) * Pitch);
        if (boxShowPanel != null) boxShowPanel.Size = size;
        if (connectScale != null) connectScale.Height = size.Y;
        if (fontBoxPrafabBox != null)
        {
            var grid = fontBoxPrafabBox.GetOrAddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(Pitch - VisualMemoryArt.CellGap, Pitch - VisualMemoryArt.CellGap);
            grid.Spacing = new Vector2(VisualMemoryArt.CellGap, VisualMemoryArt.CellGap);
            grid.Padding = Padding.All(VisualMemoryArt.CellGap / 2);
            grid.ColumnCount = Math.Max(1, width);
        }
        FitBoard(size);
    }

    /// <summary>A grid too large for its place is shown smaller as a whole, so no cell or key leaves the screen.</summary>
    private void FitBoard(Vector2 size)
    {
        if (connectScale == null || boxShowArea == null || size.X <= 0 || size.Y <= 0) return;
        // The band is inset from the place and the grid from the band; the band reaches past the grid's top and foot.
        var room = boxShowArea.Size - new Vector2(4, 2) * VisualMemoryArt.BandMargin;
        var scale = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (scale < 1) EngineLog.Debug($"grid of {Manager.widthNum} x {Manager.heightNum} shown at {scale:0.00} of its size");
        connectScale.LocalScale = new Vector2(MathF.Max(scale, 0.01f));
    }

    /// <summary>
    /// One cell per grid place, in order, with its text; a list shorter than the grid gives only the
    /// cells it has texts for (the rest of the grid stays empty).
    /// </summary>
    public virtual void ControlShowNumBoxPanel()
    {
        box1701TextList.Clear();
        if (fontBoxPrafabBox == null || fontBoxPrafab == null) return;
        for (var i = fontBoxPrafabBox.ChildCount - 1; i >= 0; i--) UIObject.Destroy(fontBoxPrafabBox.GetChild(i));
        var places = (long)Math.Max(0, Manager.widthNum) * Math.Max(0, Manager.heightNum);
        var texts = Manager.fontList;
        if (texts.Count < places) EngineLog.Debug($"{texts.Count} cell texts for a grid of {places} places: only those cells are built");
        var count = (int)Math.Min(places, texts.Count);
        for (var i = 0; i < count; i++)
        {
            var cell = fontBoxPrafab.Instantiate<TCell>(fontBoxPrafabBox);
            cell.Owner.Name = "fontBox_" + i;
            if (cell.myText != null)
            {
                cell.myText.Text = texts[i];
                FitText(cell.myText, Pitch - VisualMemoryArt.CellGap - 12);
            }
            SetUpCell(cell, i);
            box1701TextList.Add(cell);
        }
    }

    /// <summary>What a module does with a new cell (its state, colour, handler).</summary>
    protected abstract void SetUpCell(TCell cell, int index);

    /// <summary>The clear key (and the retry): its sound, then the module takes every tick or mark off.</summary>
    public void ClickAllClearBtn()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.Clear);
        ClearCells();
    }

    /// <summary>Takes every tick or mark off, as the module's clearing rule says.</summary>
    protected abstract void ClearCells();

    public override void ResetForRetry() => ClickAllClearBtn();

    /// <summary>The submit key: its sound, the check and the verdict; always allowed and not counted.</summary>
    public void ClickSubmitBtn() => SubmitAnswer();

    /// <summary>
    /// The largest text size, up to the template's, at which the text fits the cell on one line; a
    /// text too long even at the smallest size wraps.
    /// </summary>
    private static void FitText(Label text, float width)
    {
        text.Wrap = false;
        for (var size = text.FontSize; ; size -= 2)
        {
            text.FontSize = size;
            if (size <= FontSizes.Hint || text.PreferredWidth <= width) break;
        }
        text.Wrap = text.PreferredWidth > width;
    }
}
