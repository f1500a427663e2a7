namespace Lanqi.App.Modules.Shared;

/// <summary>How taps on the cells count as operations.</summary>
public enum SelectCounting
{
    /// <summary>Choosing another cell counts one; touching the selected cell counts nothing.</summary>
    ChangesOnly,
    /// <summary>Every tap on a cell counts one, also on the cell already selected.</summary>
    EveryTap,
}

/// <summary>How presses of the option keys count as operations.</summary>
public enum WriteCounting
{
    /// <summary>Every press counts one, also when the cell already held that option.</summary>
    EveryPress,
    /// <summary>A press that writes what the cell already shows changes and counts nothing.</summary>
    ChangesOnly,
}

/// <summary>
/// The fillable cells of a grid board and its key pad: one selected cell at a time (the
/// container's one-of-many group), keys labelled from the content with the rest blank and
/// disabled, and write, delete and clear with their sounds. The grid modules differ only in how
/// taps and presses count, which the two rules say.
/// </summary>
public sealed class CellPad(QuestionManager manager, SelectCounting selectCounting, WriteCounting writeCounting)
{
    private ToggleGroup? _group;
    private readonly List<Button> _keys = new();
    private Button? _deleteKey;

    /// <summary>The fillable cells, in grid order.</summary>
    public List<NumBoxManager> Cells { get; } = new();

    /// <summary>The selected cell, as an index into <see cref="Cells"/>.</summary>
    public int Selected { get; private set; }

    /// <summary>Forgets the cells (before the board is built).</summary>
    public void Reset(UIObject container)
    {
        Cells.Clear();
        Selected = 0;
        _group = container.GetOrAddComponent<ToggleGroup>();
        _group.AllowSwitchOff = false;
        container.GetOrAddComponent<KeyShortcuts>().Resolve = KeyFor;
    }

    /// <summary>
    /// The keyboard on the board: a digit presses the enabled pad key labelled with that digit,
    /// Backspace and Delete press the delete key; pressed as a tap, so sounds and counting are the
    /// pad's own, and only while a tap there would reach the key (not on a locked or covered board).
    /// </summary>
    private Selectable? KeyFor(Key key)
    {
        if (key is Key.Backspace or Key.Delete) return _deleteKey;
        var digit = KeyDigits.DigitOf(key);
        if (digit < 0) return null;
        var label = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var k in _keys)
            if (k.IsInteractable() && k.Owner.GetComponent<NumBoxManager>()?.numText?.Text.Trim() == label) return k;
        return null;
    }

    /// <summary>The board's delete key: empties the selected cell when tapped, and on Backspace or Delete.</summary>
    public void WireDeleteKey(Button? key)
    {
        if (key == null) return;
        key.OnClick.AddListener(Delete);
        _deleteKey = key;
    }

    /// <summary>A fillable cell: empty, in the selection group, last in the list.</summary>
    public void AddCell(NumBoxManager cell)
    {
        if (cell.numText != null) cell.numText.Text = "";
        var toggle = cell.GetComponent<Toggle>();
        if (toggle != null) toggle.Group = _group;
        Cells.Add(cell);
    }

    /// <summary>
    /// Selects the first cell (silently: no handler is attached yet, so it neither sounds nor
    /// counts), then attaches the selection handlers of the counting rule.
    /// </summary>
    public void WireSelection()
    {
        Selected = 0;
        if (Cells.Count == 0) return;
        Cells[0].GetComponent<Toggle>()!.IsOn = true;
        for (var k = 0; k < Cells.Count; k++)
        {
            var index = k;
            var toggle = Cells[k].GetComponent<Toggle>()!;
            if (selectCounting == SelectCounting.EveryTap)
                toggle.OnClicked.AddListener(() =>
                {
                    GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.EmptyCell);
                    Selected = index;
                    manager.CountOperation();
                });
            else
                toggle.OnValueChanged.AddListener(isOn =>
                {
                    if (isOn) GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.EmptyCell);
                    if (Selected == index) return;
                    Selected = index;
                    manager.CountOperation();
                });
        }
    }

    /// <summary>
    /// Labels the keys: every key first blank and disabled, then one key per label (with its colour
    /// where the content gives colours). A key writes its own current label into the selected cell.
    /// </summary>
    public void LabelKeys(IReadOnlyList<Button> keys, IReadOnlyList<string> labels, IReadOnlyList<Color>? colours = null,
        bool writesColour = false)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        foreach (var key in keys)
        {
            var text = key.Owner.GetComponent<NumBoxManager>()?.numText;
            if (text != null) text.Text = "";
            key.OnClick.AddListener(() => { if (text != null) Write(text.Text, writesColour ? text.Color : null); });
            key.Interactable = false;
        }
        for (var b = 0; b < labels.Count && b < keys.Count; b++)
        {
            keys[b].Interactable = true;
            var text = keys[b].Owner.GetComponent<NumBoxManager>()?.numText;
            if (text == null) continue;
            text.Text = labels[b];
            if (colours != null && b < colours.Count) text.Color = colours[b];
        }
    }

    /// <summary>The selected cell's text element; null when there is no fillable cell.</summary>
    public Label? SelectedText => Selected >= 0 && Selected < Cells.Count ? Cells[Selected].GetMyNumText() : null;

    /// <summary>An option key: writes its label (and colour) into the selected cell and counts by the rule.</summary>
    public void Write(string label, Color? colour = null)
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.NumberKey);
        var text = SelectedText;
        if (text == null) return;
        if (text.Text == label && writeCounting == WriteCounting.ChangesOnly) return;
        text.Text = label;
        if (colour is { } c) text.Color = c;
        manager.CountOperation();
    }

    /// <summary>Empties the selected cell; not counted.</summary>
    public void Delete()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.Delete);
        var text = SelectedText;
        if (text != null && text.Text != "") text.Text = "";
    }

    /// <summary>Empties every fillable cell; given cells and the selection stay; not counted.</summary>
    public void Clear()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.Clear);
        foreach (var cell in Cells)
        {
            var text = cell.GetMyNumText();
            if (text != null) text.Text = "";
        }
    }
}
