using System.Collections;

namespace Lanqi.Engine;

/// <summary>Runs every frame task of a stage; tasks resume in the frame loop on the UI thread.</summary>
public sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _tasks = new();
    private readonly List<FrameTask> _snapshot = new();
    private readonly FrameClock _clock;

    internal FrameTaskScheduler(FrameClock clock) => _clock = clock;

    /// <summary>Called (on any thread) when a task a frame task waits on ends.</summary>
    internal Action? Arrived;

    public int Count => _tasks.Count;

    /// <summary>
    /// The routine's first part runs before this returns, so the task may already have ended. It is
    /// listed first so that StopAll called from inside the routine finds it.
    /// </summary>
    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine) { Scheduler = this };
        _tasks.Add(task);
        Step(task);
        return task;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) _tasks[i].Stop();
    }

    /// <summary>Advances every task whose wait is over. Called once per frame.</summary>
    internal void Tick()
    {
        // Iterating over a copy lets a routine start tasks, which adds to _tasks, during the loop.
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var t = _snapshot[i];
            // The frame check keeps a task that already ran this frame from running again in it.
            // IsRunning is read twice because a wait condition can stop its own task.
            if (t.IsRunning && t.YieldFrame < _clock.FrameCount && IsReady(t) && t.IsRunning) Step(t);
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private bool IsReady(FrameTask t)
    {
        switch (t.WaitingOn)
        {
            case WaitSeconds: return _clock.HasReached(t.ResumeAt);
            case WaitUntil w: return Holds(t, w);
            // Failed and cancelled tasks count as completed too, so the routine resumes and must
            // check the outcome itself.
            case Task task: return task.IsCompleted;
            case FrameTask other: return !other.IsRunning;
            default: return true;
        }
    }

    /// <summary>Evaluates a wait condition; one that throws ends its task (logged), not the frame.</summary>
    private static bool Holds(FrameTask t, WaitUntil w)
    {
        try { return w.Condition(); }
        catch (Exception ex)
        {
            EngineLog.Error($"wait condition of a frame task of '{t.Owner?.Name}' failed: {ex}");
            t.Stop();
            return false;
        }
    }

    /// <summary>Runs the task until its next wait (or its end).</summary>
    private void Step(FrameTask t)
    {
        t.WaitingOn = null;
        t.YieldFrame = _clock.FrameCount;
        while (t.IsRunning && t.Frames.Count > 0)
        {
            var top = t.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                EngineLog.Error($"frame task of '{t.Owner?.Name}' failed: {ex}");
                t.Stop();
                return;
            }
            if (!t.IsRunning) return;
            if (!moved)
            {
                t.Frames.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    t.Frames.Push(nested);
                    continue;
                case WaitSeconds ws:
                    t.WaitingOn = ws;
                    t.ResumeAt = _clock.PreciseTime + ws.Duration;
                    return;
                case WaitUntil wu:
                    if (Holds(t, wu)) continue;
                    if (!t.IsRunning) return;
                    t.WaitingOn = wu;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    t.WaitingOn = task;
                    if (Arrived is { } arrived)
                        task.ContinueWith(static (_, a) => ((Action)a!)(), arrived, CancellationToken.None,
                            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                    return;
                case FrameTask other:
                    if (!other.IsRunning) continue;
                    t.WaitingOn = other;
                    return;
                default:
                    t.WaitingOn = null; // null and anything else: next frame
                    return;
            }
        }
        t.IsRunning = false;
    }
}
