using System.Collections;

namespace Lanqi.Engine;

/// <summary>A resumable routine advanced by the frame loop, owned by a component.</summary>
public sealed class FrameTask
{
    internal static readonly FrameTask Finished = new(null, null) { IsRunning = false };

    internal readonly Stack<IEnumerator> Frames = new();
    internal object? WaitingOn;
    internal double ResumeAt;
    internal long YieldFrame;
    internal FrameTaskScheduler? Scheduler;

    internal FrameTask(Component? owner, IEnumerator? routine)
    {
        Owner = owner;
        if (routine != null) Frames.Push(routine);
        IsRunning = routine != null;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; }

    /// <summary>Ends the task without running any more of it.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Frames.Clear();
        WaitingOn = null;
    }
}
