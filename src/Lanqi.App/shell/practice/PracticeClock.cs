using System.Diagnostics;

namespace Lanqi.App.Shell;

/// <summary>
/// The time practice time is told by: the local date-time that decides the day, and how fast practice
/// seconds run against frame seconds (1 in use; a test may speed it up instead of waiting).
/// </summary>
public interface IPracticeClock
{
    DateTime LocalNow { get; }
    double Speed { get; }
}

/// <summary>
/// The computer's clock. With a speed or a start moment (test-only settings) the day moves on from
/// that start at that speed, so a test sees the next day without waiting for it.
/// </summary>
public sealed class SystemPracticeClock : IPracticeClock
{
    private readonly DateTime? _start;
    private readonly Stopwatch _since = Stopwatch.StartNew();

    public SystemPracticeClock(double speed = 1, DateTime? start = null)
    {
        Speed = double.IsFinite(speed) && speed > 0 ? speed : 1;
        _start = start;
    }

    public double Speed { get; }

    public DateTime LocalNow =>
        _start == null && Speed == 1 ? DateTime.Now : (_start ?? DateTime.Now) + _since.Elapsed * Speed;
}
