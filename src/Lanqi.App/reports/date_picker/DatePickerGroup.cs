namespace Lanqi.App.Reports;

/// <summary>
/// The date wheel of the date chooser: year, month and day columns that move one date between
/// 2000-01-01 and 2050-01-01. The record list reads the chosen date from <see cref="_selectTime"/>
/// when the user confirms.
/// </summary>
public sealed class DatePickerGroup : Component
{
    /// <summary>The one date wheel, set when it is created.</summary>
    public static DatePickerGroup? instance;

    /// <summary>The last selected date, read by the record list on confirm.</summary>
    public static DateTime _selectTime;

    public DateTime _minDate = new(2000, 1, 1);
    public DateTime _maxDate = new(2050, 1, 1);
    /// <summary>The date on the wheel; the columns move it.</summary>
    public DateTime _selectDate;
    /// <summary>The columns (year, month, day), set in the template.</summary>
    public List<DatePicker> _datePickerList = new();

    protected override void Awake()
    {
        instance = this;
        _minDate = new DateTime(2000, 1, 1);
        _maxDate = new DateTime(2050, 1, 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Puts <paramref name="dt"/> (time of day included) on the wheel and builds every column around it.</summary>
    public void Init(DateTime dt)
    {
        _selectDate = dt;
        _selectTime = dt;
        foreach (var picker in _datePickerList)
        {
            picker.myGroup = this;
            picker.Init();
            picker.OnDateUpdate.RemoveListener(onDateUpdate);
            picker.OnDateUpdate.AddListener(onDateUpdate);
        }
    }

    /// <summary>A column moved the date: remember it and relabel every column.</summary>
    public void onDateUpdate()
    {
        _selectTime = _selectDate;
        foreach (var picker in _datePickerList) picker.RefreshDateList();
    }

    public void ClearAllItem()
    {
        foreach (var picker in _datePickerList) picker.ClearList();
    }
}
