namespace Lanqi.App.Tests.Practice;

/// <summary>A practice clock the test sets: the local date-time, and practice seconds per frame second.</summary>
public sealed class ManualClock(DateTime now, double speed = 1) : IPracticeClock
{
    public DateTime LocalNow { get; set; } = now;
    public double Speed { get; set; } = speed;
}
