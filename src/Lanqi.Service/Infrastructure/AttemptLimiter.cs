using System.Security.Cryptography;
using System.Text;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Counts attempts per key in a sliding time window (in memory, per instance). Used for
/// login, sign-up and SMS codes, keyed by phone number and by client address.
/// The table is bounded in entries and in approximate bytes: when either bound is passed, the
/// keys used least recently are dropped first, so a flood of new keys costs a fixed amount of
/// memory. Every operation takes one lock; the callers are the account endpoints, whose own
/// work (a password hash, a store write) costs far more.
/// </summary>
internal sealed class AttemptLimiter : IAttemptCounter
{
    /// <summary>Keys longer than this are kept as a hash of themselves.</summary>
    public const int MaxKeyLength = 128;
    // A rough size of one entry besides its key: the table slot, the list node, the queue.
    private const int EntryOverhead = 200;
    private const int StampBytes = 8;
    // A held place: its slot in the entry's small table.
    private const int HeldBytes = 40;

    private readonly TimeProvider clock;
    private readonly int maxEntries;
    private readonly long maxBytes;
    private readonly object gate = new();
    private readonly Dictionary<string, LinkedListNode<Entry>> entries = new(StringComparer.Ordinal);
    // Least recently used first.
    private readonly LinkedList<Entry> byUse = new();
    private long bytes;
    private long calls;

    public AttemptLimiter(TimeProvider clock, ServiceSettings settings)
    {
        this.clock = clock;
        maxEntries = Math.Max(1, settings.LimiterMaxEntries);
        maxBytes = Math.Max(EntryOverhead, settings.LimiterMaxBytes);
    }

    private sealed class Entry(string key)
    {
        public readonly string Key = key;
        public readonly Queue<DateTimeOffset> Stamps = new();
        // Places held by attempts still being checked, and since when; made on the first hold.
        public Dictionary<long, DateTimeOffset>? Held;
        public long Cost;

        public int Count => Stamps.Count + (Held?.Count ?? 0);
    }

    /// <summary>Keys in the table now.</summary>
    public int Entries { get { lock (gate) return entries.Count; } }

    /// <summary>Approximate bytes of the table now.</summary>
    public long Bytes { get { lock (gate) return bytes; } }

    ValueTask<bool> IAttemptCounter.TryTakeAsync(string key, int limit, TimeSpan window, CancellationToken ct) =>
        ValueTask.FromResult(TryTake(key, limit, window));

    ValueTask<bool> IAttemptCounter.AllowsAsync(string key, int limit, TimeSpan window, CancellationToken ct) =>
        ValueTask.FromResult(Allows(key, limit, window));

    ValueTask IAttemptCounter.RecordAsync(string key, CancellationToken ct)
    {
        Record(key);
        return ValueTask.CompletedTask;
    }

    ValueTask<AttemptHold> IAttemptCounter.TryHoldAsync(string key, int limit, TimeSpan window, CancellationToken ct) =>
        ValueTask.FromResult(TryHold(key, limit, window));

    ValueTask IAttemptCounter.SettleAsync(string key, long place, CancellationToken ct)
    {
        Settle(key, place);
        return ValueTask.CompletedTask;
    }

    ValueTask IAttemptCounter.ClearAsync(string key, long place, CancellationToken ct)
    {
        Clear(key, place);
        return ValueTask.CompletedTask;
    }

    /// <summary>True when another attempt is allowed now; does not count one.</summary>
    public bool Allows(string key, int limit, TimeSpan window) => Count(key, window) < limit;

    public int Count(string key, TimeSpan window)
    {
        key = Bounded(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var node)) return 0;
            Trim(node.Value, clock.GetUtcNow() - window);
            return node.Value.Count;
        }
    }

    /// <summary>Counts one attempt and tells whether it was within the limit. Taken before the
    /// work it guards, so simultaneous attempts cannot all pass one check.</summary>
    public bool TryTake(string key, int limit, TimeSpan window)
    {
        key = Bounded(key);
        lock (gate)
        {
            if (++calls % 4096 == 0) Sweep();
            var entry = Touch(key);
            var now = clock.GetUtcNow();
            Trim(entry, now - window);
            if (entry.Count >= limit) return false;
            entry.Stamps.Enqueue(now);
            Resize(entry);
            Bound(entry);
            return true;
        }
    }

    /// <summary>See <see cref="IAttemptCounter.TryHoldAsync"/>.</summary>
    public AttemptHold TryHold(string key, int limit, TimeSpan window)
    {
        key = Bounded(key);
        lock (gate)
        {
            var entry = Touch(key);
            var now = clock.GetUtcNow();
            Trim(entry, now - window);
            var fresh = now - AttemptHold.Lifetime;
            var holding = entry.Held?.Values.Any(at => at > fresh) ?? false;
            if (entry.Count >= limit) return new AttemptHold(0, holding);
            long place;
            entry.Held ??= [];
            do place = AttemptHold.NewPlace(); while (!entry.Held.TryAdd(place, now));
            Resize(entry);
            Bound(entry);
            return new AttemptHold(place, holding);
        }
    }

    /// <summary>See <see cref="IAttemptCounter.SettleAsync"/>.</summary>
    public void Settle(string key, long place)
    {
        key = Bounded(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var node) || node.Value.Held?.Remove(place) != true) return;
            node.Value.Stamps.Enqueue(clock.GetUtcNow());
            Resize(node.Value);
        }
    }

    /// <summary>See <see cref="IAttemptCounter.ClearAsync"/>.</summary>
    public void Clear(string key, long place)
    {
        key = Bounded(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var node)) return;
            var entry = node.Value;
            entry.Stamps.Clear();
            entry.Held?.Remove(place);
            if (entry.Count == 0) Drop(node);
            else Resize(entry);
        }
    }

    /// <summary>Counts one attempt without a limit (the caller checked <see cref="Allows"/>).</summary>
    public void Record(string key)
    {
        key = Bounded(key);
        lock (gate)
        {
            var entry = Touch(key);
            entry.Stamps.Enqueue(clock.GetUtcNow());
            Resize(entry);
            Bound(entry);
        }
    }

    public void Reset(string key)
    {
        key = Bounded(key);
        lock (gate)
        {
            if (entries.TryGetValue(key, out var node)) Drop(node);
        }
    }

    private void Drop(LinkedListNode<Entry> node)
    {
        entries.Remove(node.Value.Key);
        byUse.Remove(node);
        bytes -= node.Value.Cost;
    }

    public static string Bounded(string key) =>
        key.Length <= MaxKeyLength ? key : "#" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    /// <summary>The entry of a key, made when missing, moved to the most recently used end.</summary>
    private Entry Touch(string key)
    {
        if (entries.TryGetValue(key, out var node))
        {
            byUse.Remove(node);
            byUse.AddLast(node);
            return node.Value;
        }
        node = byUse.AddLast(new Entry(key));
        entries.Add(key, node);
        Resize(node.Value);
        return node.Value;
    }

    private void Resize(Entry entry)
    {
        var cost = EntryOverhead + 2L * entry.Key.Length + StampBytes * (long)entry.Stamps.Count + HeldBytes * (long)(entry.Held?.Count ?? 0);
        bytes += cost - entry.Cost;
        entry.Cost = cost;
    }

    /// <summary>Drops the least recently used keys while the table is over a bound, never the key in use.</summary>
    private void Bound(Entry current)
    {
        while ((entries.Count > maxEntries || bytes > maxBytes) && byUse.First is { } oldest && oldest.Value != current)
        {
            byUse.RemoveFirst();
            entries.Remove(oldest.Value.Key);
            bytes -= oldest.Value.Cost;
        }
    }

    private void Trim(Entry entry, DateTimeOffset oldest)
    {
        var before = entry.Count;
        while (entry.Stamps.Count > 0 && entry.Stamps.Peek() < oldest) entry.Stamps.Dequeue();
        // A place held for the whole window counts no longer, as a stamp of that age would not.
        if (entry.Held is { Count: > 0 } held)
            foreach (var (place, at) in held)
                if (at < oldest) held.Remove(place);
        if (entry.Count != before) Resize(entry);
    }

    /// <summary>Drops keys that have been quiet for a day; no window of the service is longer.</summary>
    private void Sweep()
    {
        var oldest = clock.GetUtcNow() - TimeSpan.FromDays(1);
        for (var node = byUse.First; node != null;)
        {
            var next = node.Next;
            Trim(node.Value, oldest);
            if (node.Value.Count == 0)
            {
                byUse.Remove(node);
                entries.Remove(node.Value.Key);
                bytes -= node.Value.Cost;
            }
            node = next;
        }
    }
}
