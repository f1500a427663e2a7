using System.Globalization;
using System.Numerics;

namespace Lanqi.App.Reports;

/// <summary>Which part of the date a wheel column moves.</summary>
public enum DateType { _year, _month, _day, _hour, _minute, _second }

/// <summary>
/// One column of the date wheel: the values of one part of the date above and below the chosen
/// one. Dragging it moves the items with the finger and steps the date by one unit each time an
/// item passes the middle; a wheel notch steps once; on release the items snap back to rest on an
/// entry. A step never leaves the group's date range; values outside it show blank.
/// </summary>
public sealed class DatePicker : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DateType type;
    public DatePickerGroup? myGroup;
    /// <summary>Items shown above and below the chosen one.</summary>
    public int itemsAround = 2;
    /// <summary>Height of one item in canvas units; a drag of this length steps once.</summary>
    public float itemHeight = 72;
    public int fontSize = FontSizes.Body;

    /// <summary>Raised after the user moved the column (a step of the date).</summary>
    public UIEvent OnDateUpdate { get; } = new();

    private readonly List<Label> _items = new();
    private float _offset;
    private bool _dragging;
    private const float SnapSpeed = 900;

    public IReadOnlyList<Label> Items => _items;

    /// <summary>Builds the column's items around the group's date.</summary>
    public void Init()
    {
        ClearList();
        for (var k = -itemsAround; k <= itemsAround; k++)
        {
            var label = Ui.Text(Owner, "item_" + (k + itemsAround), "", fontSize, k == 0 ? Palette.Text : Palette.TextMuted);
            label.Owner.Place(0, 0, Owner.Size.X, itemHeight);
            label.Bold = k == 0;
            label.Wrap = false;
            _items.Add(label);
        }
        _offset = 0;
        RefreshDateList();
    }

    public void ClearList()
    {
        foreach (var item in _items) UIObject.Destroy(item.Owner);
        _items.Clear();
        _offset = 0;
        _dragging = false;
    }

    /// <summary>Relabels the items after the group's date changed, and places them at the current offset.</summary>
    public void RefreshDateList()
    {
        if (myGroup == null) return;
        for (var i = 0; i < _items.Count; i++)
        {
            var k = i - itemsAround;
            var value = Shift(myGroup._selectDate, type, k);
            _items[i].Text = value is { } v && InRange(v) ? Part(v, type) : "";
        }
        PlaceItems();
    }

    /// <summary>The text of the chosen item (the middle one).</summary>
    public string SelectedText => _items.Count > itemsAround ? _items[itemsAround].Text : "";

    private void PlaceItems()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var k = i - itemsAround;
            // Larger values lie below the middle; a drag upwards (positive offset) lifts them up.
            _items[i].Owner.AnchoredPosition = new Vector2(0, -k * itemHeight + _offset);
        }
    }

    private bool InRange(DateTime d) => myGroup != null && d >= myGroup._minDate && d <= myGroup._maxDate;

    /// <summary>Moves the group's date by <paramref name="steps"/> units of this column; false when that leaves the range.</summary>
    public bool Step(int steps)
    {
        if (myGroup == null || steps == 0) return false;
        if (Shift(myGroup._selectDate, type, steps) is not { } next || !InRange(next)) return false;
        myGroup._selectDate = next;
        OnDateUpdate.Invoke();
        RefreshDateList();
        return true;
    }

    /// <summary>The date moved by whole units of one part; months and years keep the day within the month's length.</summary>
    public static DateTime? Shift(DateTime d, DateType type, int n)
    {
        try
        {
            return type switch
            {
                DateType._year => d.AddYears(n),
                DateType._month => d.AddMonths(n),
                DateType._day => d.AddDays(n),
                DateType._hour => d.AddHours(n),
                DateType._minute => d.AddMinutes(n),
                _ => d.AddSeconds(n),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static string Part(DateTime d, DateType type) => (type switch
    {
        DateType._year => d.Year,
        DateType._month => d.Month,
        DateType._day => d.Day,
        DateType._hour => d.Hour,
        DateType._minute => d.Minute,
        _ => d.Second,
    }).ToString(CultureInfo.InvariantCulture);

    public void OnScroll(PointerEvent e)
    {
        // A notch away from the user shows the earlier value, as the list above scrolls down.
        if (e.ScrollDelta > 0) Step(-1);
        else if (e.ScrollDelta < 0) Step(1);
    }

    public void OnBeginDrag(PointerEvent e) => _dragging = true;

    public void OnDrag(PointerEvent e)
    {
        if (_items.Count == 0) return;
        _offset += e.Delta.Y;
        while (_offset > itemHeight / 2)
        {
            if (!Step(1)) { _offset = itemHeight / 2; break; }
            _offset -= itemHeight;
        }
        while (_offset < -itemHeight / 2)
        {
            if (!Step(-1)) { _offset = -itemHeight / 2; break; }
            _offset += itemHeight;
        }
        PlaceItems();
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    // After a drag the items glide back to rest on the chosen entry.
    protected override void Update()
    {
        if (_dragging || _offset == 0 || Stage == null) return;
        var move = SnapSpeed * Stage.Clock.DeltaTime;
        _offset = MathF.Abs(_offset) <= move ? 0 : _offset - MathF.Sign(_offset) * move;
        PlaceItems();
    }
}
