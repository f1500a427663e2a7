using System.Collections;

namespace Lanqi.Engine;

/// <summary>Runs every frame task of a stage; tasks resume in the frame loop on the UI thread.</summary>
public sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _tasks = new();
    private readonly List<FrameTask> _snapshot = new();
    private readonly FrameClock _clock;

    internal FrameTaskScheduler(FrameClock clock) => _clock = clock;

    public int Count => _tasks.Count;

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
        _snapshot.Clear();
        _snapshot.AddRange(_tasks);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var t = _snapshot[i];
            if (t.IsRunning && t.YieldFrame < _clock.FrameCount && IsReady(t)) Step(t);
        }
        _tasks.RemoveAll(static t => !t.IsRunning);
    }

    private bool IsReady(FrameTask t) => t.WaitingOn switch
    {
        null => true,
        WaitSeconds => _clock.Time >= t.ResumeAt,
        WaitUntil w => w.Condition(),
        Task task => task.IsCompleted,
        FrameTask other => !other.IsRunning,
        _ => true,
    };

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
                    t.ResumeAt = _clock.Time + ws.Duration;
                    return;
                case WaitUntil wu:
                    if (wu.Condition()) continue;
                    t.WaitingOn = wu;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    t.WaitingOn = task;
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
