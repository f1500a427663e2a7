namespace Lanqi.Engine;

/// <summary>Time as the frame loop sees it: the running time and the duration of the current frame.</summary>
public sealed class FrameClock
{
    // Kept in double so that long runs do not lose the precision that short waits need.
    private double _time;

    /// <summary>Seconds since the stage started, advanced once per frame.</summary>
    public float Time => (float)_time;
    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal double PreciseTime => _time;

    /// <summary>
    /// Whether a moment has come. Frame durations add up with rounding, so a wait that ends within a
    /// tenth of a millisecond of now counts as over (two seconds of 1/60 s frames end on frame 120).
    /// </summary>
    internal bool HasReached(double moment) => _time >= moment - 1e-4;

    internal void Advance(float dt)
    {
        DeltaTime = float.IsFinite(dt) ? Math.Max(0, dt) : 0;
        _time += DeltaTime;
        FrameCount++;
    }
}
