namespace Lanqi.Engine;

/// <summary>Time as the frame loop sees it: the running time and the duration of the current frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds since the stage started, advanced once per frame.</summary>
    public float Time { get; private set; }
    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = Math.Max(0, dt);
        Time += DeltaTime;
        FrameCount++;
    }
}
