/*
 * Checks the year, month and day columns of a date wheel on a headless stage, moved by direct
 * steps, mouse wheel notches and drags. The nested Wheel instantiates the panel template, finds
 * its DatePickerGroup and calls Init with a start date; the tests then pick columns by DateType.
 * Results are read from the group's own _selectDate or from DatePickerGroup._selectTime, which is
 * static and so shared between groups: create the Wheel first, then read it.
 */
using System.Numerics;
using Lanqi.App.Reports;
using Lanqi.Engine.Headless;

namespace Lanqi.App.Tests.Reports;

/// <summary>The date chooser's wheel alone on a stage: steps, the month's length, the range, the wheel and drags.</summary>
public sealed class DateWheelTests
{
    private sealed class Wheel
    {
        public readonly HeadlessHost Host = new();
        public readonly DatePickerGroup Group;

        public Wheel(DateTime date)
        {
            // Registration has to come before Templates.Get, whose result is used without a null
            // check.
            AppTemplates.RegisterAll();
            var overlay = Templates.Get("GameRoom/SetTimePanel")!.Instantiate(Host.Stage.Root);
            Host.Step();
            Group = overlay.GetComponentInChildren<DatePickerGroup>()!;
            Group.Init(date);
            Host.Step();
        }

        /// <summary>
        /// Single throws unless exactly one column has the type, so a missing or doubled column
        /// fails here.
        /// </summary>
        public DatePicker Column(DateType type) => Group._datePickerList.Single(p => p.type == type);

        public string[] Labels(DateType type) => Column(type).Items.Select(l => l.Text).ToArray();

        public Vector2 CentreOf(DateType type) => Host.ScreenCenterOf(Column(type).Owner);
    }

    /// <summary>
    /// The last row crosses the year's end: December plus one gives January of 2026, and the day
    /// stays 15.
    /// </summary>
    [Theory]
    [InlineData("2025-01-31 00:00:00", 1, "2025-02-28 00:00:00")]     // the day is held within February
    [InlineData("2024-01-31 00:00:00", 1, "2024-02-29 00:00:00")]     // a leap year's February
    [InlineData("2025-03-31 23:59:59", -1, "2025-02-28 23:59:59")]    // the time of day stays
    [InlineData("2025-12-15 00:00:00", 1, "2026-01-15 00:00:00")]
    public void A_month_step_keeps_the_day_within_the_month_s_length(string from, int steps, string to)
    {
        var wheel = new Wheel(DateTime.Parse(from));
        Assert.True(wheel.Column(DateType._month).Step(steps));
        Assert.Equal(to, ServiceTime.Text(DatePickerGroup._selectTime));
        // Every column shows the new date in its middle.
        var date = DateTime.Parse(to);
        Assert.Equal(date.Year.ToString(), wheel.Column(DateType._year).SelectedText);
        Assert.Equal(date.Month.ToString(), wheel.Column(DateType._month).SelectedText);
        Assert.Equal(date.Day.ToString(), wheel.Column(DateType._day).SelectedText);
    }

    [Fact]
    public void Labels_run_around_the_chosen_date_and_a_year_step_from_29_February_lands_on_28()
    {
        var wheel = new Wheel(new DateTime(2024, 2, 28));
        // The chosen value sits in the middle of five labels, and the days run on into March after
        // the 29th.
        Assert.Equal(["26", "27", "28", "29", "1"], wheel.Labels(DateType._day));
        Assert.Equal(["12", "1", "2", "3", "4"], wheel.Labels(DateType._month));
        // The day step reaches 29 February 2024; the year step then meets a 28-day February and
        // holds the day at 28.
        wheel.Column(DateType._day).Step(1);
        wheel.Column(DateType._year).Step(1);
        Assert.Equal(new DateTime(2025, 2, 28), DatePickerGroup._selectTime);
    }

    [Fact]
    public void The_wheel_never_leaves_2000_to_2050_and_shows_blanks_beyond()
    {
        var wheel = new Wheel(new DateTime(2000, 1, 1));
        // The two places before 1 January 2000 are out of range and read as empty text.
        Assert.Equal(["", "", "1", "2", "3"], wheel.Labels(DateType._day));
        Assert.Equal(["", "", "2000", "2001", "2002"], wheel.Labels(DateType._year));
        Assert.False(wheel.Column(DateType._day).Step(-1));
        Assert.False(wheel.Column(DateType._year).Step(-1));
        Assert.Equal(new DateTime(2000, 1, 1), wheel.Group._selectDate);
        // A step to 2051 is refused whole, not cut to 2050: the step of 50 that follows still
        // starts from 2000.
        Assert.False(wheel.Column(DateType._year).Step(51));
        Assert.True(wheel.Column(DateType._year).Step(50));
        Assert.Equal(new DateTime(2050, 1, 1), wheel.Group._selectDate);
    }

    [Fact]
    public void The_mouse_wheel_steps_once_a_notch_and_a_drag_steps_once_an_entry_then_snaps()
    {
        var wheel = new Wheel(new DateTime(2025, 3, 15));
        var day = wheel.CentreOf(DateType._day);
        wheel.Host.Stage.Scroll(day, -1);     // towards the user: the next day
        wheel.Host.Stage.Scroll(day, -1);
        wheel.Host.Stage.Scroll(day, 1);
        // Two notches forward and one back: 15 + 2 - 1 = 16.
        Assert.Equal(new DateTime(2025, 3, 16), DatePickerGroup._selectTime);

        // A drag upwards of two entries' height (less a little) brings the day two on to the middle.
        var column = wheel.Column(DateType._day);
        // Falling 20 short of two entries still counts as two, so 16 becomes 18.
        var up = column.itemHeight * 2 - 20;
        wheel.Host.Drag(day, day - new Vector2(0, up));
        Assert.Equal(new DateTime(2025, 3, 18), DatePickerGroup._selectTime);
        // The date is settled when the drag ends, but the middle label is still off its place;
        // half a second of host time brings it to 0.
        Assert.NotEqual(0, column.Items[2].Owner.AnchoredPosition.Y);
        wheel.Host.RunFor(0.5f);
        Assert.Equal(0, column.Items[2].Owner.AnchoredPosition.Y);
        Assert.Equal("18", column.SelectedText);

        // Dragging the month column down goes back a month.
        var month = wheel.CentreOf(DateType._month);
        // The day column's itemHeight serves as the length of one entry in the month column.
        wheel.Host.Drag(month, month + new Vector2(0, column.itemHeight));
        Assert.Equal(new DateTime(2025, 2, 18), DatePickerGroup._selectTime);
    }
}
