/*
 * Holds named actions until the frame clock reaches their due time, then runs them from Tick. Add
 * stores an entry in _entries; Tick moves the due ones to _due, sorts them and runs them by index.
 * Cancelling and IsPending therefore look in both lists, with _runningIndex marking which due
 * calls are still to come. The lists have no lock, so all use must stay on one thread.
 */
namespace Lanqi.Engine;

/// <summary>Calls of named operations after a delay, run in the frame loop.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double DueAt;
        public long Order;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly FrameClock _clock;
    private long _nextOrder;

    internal DelayedCalls(FrameClock clock) => _clock = clock;

    public int Count => _entries.Count;

    /// <summary>
    /// The delay counts from the clock's current frame time: 0.5 seconds asked for at 2.0 falls due
    /// at 2.5. Negative, NaN and infinite delays become 0, so the call is due at the next Tick.
    /// </summary>
    internal void Add(Component owner, string name, Action action, float seconds) =>
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Action = action, Order = _nextOrder++,
            DueAt = _clock.PreciseTime + (float.IsFinite(seconds) ? Math.Max(0, seconds) : 0),
        });

    // While due calls run, the ones after the running call are still pending: a call may cancel them.
    private int _runningIndex = -1;

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        // Entries in _due are only flagged, since removing one would shift the indexes of the
        // running loop. Outside Tick the index is -1 and the loop ends at once.
        for (var i = _runningIndex + 1; _runningIndex >= 0 && i < _due.Count; i++)
            if (_due[i].Owner == owner && _due[i].Name == name) _due[i].Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
        for (var i = _runningIndex + 1; _runningIndex >= 0 && i < _due.Count; i++)
            if (_due[i].Owner == owner) _due[i].Cancelled = true;
        _entries.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>
    /// The call running now no longer counts as pending; only another entry with its name does.
    /// </summary>
    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name && !e.Cancelled) return true;
        for (var i = _runningIndex + 1; _runningIndex >= 0 && i < _due.Count; i++)
            if (_due[i].Owner == owner && _due[i].Name == name && !_due[i].Cancelled) return true;
        return false;
    }

    /// <summary>Runs the calls that are due, in the order they fall due.</summary>
    internal void Tick()
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && _clock.HasReached(e.DueAt)) _due.Add(e);
        if (_due.Count == 0) return;
        // Earliest first; calls due at the same moment run in the order they were asked for.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        // Taken out before any action runs, so an action may add itself again: the new entry waits
        // for a later Tick, even with no delay.
        foreach (var e in _due) _entries.Remove(e);
        try
        {
            for (_runningIndex = 0; _runningIndex < _due.Count; _runningIndex++)
            {
                var e = _due[_runningIndex];
                // An earlier action of this batch may have cancelled this call or destroyed its
                // owner.
                if (e.Cancelled || e.Owner.IsDestroyed) continue;
                try { e.Action(); }
                catch (Exception ex) { EngineLog.Error($"delayed call {e.Name} failed: {ex}"); }
            }
        }
        finally
        {
            _runningIndex = -1;
            _due.Clear();
        }
    }
}
