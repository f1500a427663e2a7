using System.Collections.Concurrent;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Counts attempts per key in a sliding time window (in memory, per instance). Used for
/// login and SMS codes, keyed by phone number and by client address.
/// </summary>
internal sealed class AttemptLimiter(TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> windows = new();
    private long calls;

    /// <summary>True when another attempt is allowed now; does not count one.</summary>
    public bool Allows(string key, int limit, TimeSpan window) => Count(key, window) < limit;

    public int Count(string key, TimeSpan window)
    {
        if (!windows.TryGetValue(key, out var queue)) return 0;
        lock (queue)
        {
            Trim(queue, clock.GetUtcNow() - window);
            return queue.Count;
        }
    }

    /// <summary>Counts one attempt and tells whether it was within the limit.</summary>
    public bool TryTake(string key, int limit, TimeSpan window)
    {
        if (Interlocked.Increment(ref calls) % 4096 == 0) Sweep(window);
        var queue = windows.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue)
        {
            var now = clock.GetUtcNow();
            Trim(queue, now - window);
            if (queue.Count >= limit) return false;
            queue.Enqueue(now);
            return true;
        }
    }

    public void Record(string key)
    {
        var queue = windows.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue) queue.Enqueue(clock.GetUtcNow());
    }

    public void Reset(string key) => windows.TryRemove(key, out _);

    private static void Trim(Queue<DateTimeOffset> queue, DateTimeOffset oldest)
    {
        while (queue.Count > 0 && queue.Peek() < oldest) queue.Dequeue();
    }

    private void Sweep(TimeSpan window)
    {
        // Drop keys that have been quiet for a day so the table does not grow without bound.
        var oldest = clock.GetUtcNow() - (window > TimeSpan.FromDays(1) ? window : TimeSpan.FromDays(1));
        foreach (var (key, queue) in windows)
        {
            lock (queue)
            {
                Trim(queue, oldest);
                if (queue.Count == 0) windows.TryRemove(key, out _);
            }
        }
    }
}
