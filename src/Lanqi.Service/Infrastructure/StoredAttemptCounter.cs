using System.Globalization;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Attempt counts in the store's <c>attempts</c> table (one row per attempt), shared by every
/// instance on the store. A take reads and adds under a lock of its key
/// (<see cref="Database.WriteKeyedAsync"/>), so simultaneous takes of one key, from any
/// instance, are counted one after the other. Rows older than their key's window go when the key
/// is taken again; keys quiet for a day are swept now and then. Long keys are kept as their hash,
/// as in memory.
/// </summary>
internal sealed class StoredAttemptCounter(Database db, TimeProvider clock) : IAttemptCounter
{
    private long calls;

    public ValueTask<bool> TryTakeAsync(string key, int limit, TimeSpan window, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        var now = clock.GetUtcNow();
        var sweep = Interlocked.Increment(ref calls) % 4096 == 0;
        return new ValueTask<bool>(db.WriteKeyedAsync(key, async (c, tx) =>
        {
            if (sweep) await c.Command("DELETE FROM attempts WHERE at < $old", tx, ("$old", Stamp(now - TimeSpan.FromDays(1)))).RunAsync();
            await c.Command("DELETE FROM attempts WHERE key=$k AND at <= $since", tx, ("$k", key), ("$since", Stamp(now - window))).RunAsync();
            var count = await c.Command("SELECT COUNT(*) FROM attempts WHERE key=$k", tx, ("$k", key)).ScalarLongAsync();
            if (count >= limit) return false;
            await c.Command("INSERT INTO attempts(key, at) VALUES($k, $at)", tx, ("$k", key), ("$at", Stamp(now))).RunAsync();
            return true;
        }, ct));
    }

    public async ValueTask<bool> AllowsAsync(string key, int limit, TimeSpan window, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        var since = Stamp(clock.GetUtcNow() - window);
        var count = await db.ReadAsync(c => c.Command("SELECT COUNT(*) FROM attempts WHERE key=$k AND at > $since", null,
            ("$k", key), ("$since", since)).ScalarLongAsync(), ct);
        return count < limit;
    }

    public async ValueTask RecordAsync(string key, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        var at = Stamp(clock.GetUtcNow());
        await db.WriteKeyedAsync(key, (c, tx) => c.Command("INSERT INTO attempts(key, at) VALUES($k, $at)", tx, ("$k", key), ("$at", at)).RunAsync(), ct);
    }

    public async ValueTask ResetAsync(string key, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        await db.WriteKeyedAsync(key, (c, tx) => c.Command("DELETE FROM attempts WHERE key=$k", tx, ("$k", key)).RunAsync(), ct);
    }

    /// <summary>UTC to the tick, in a form that orders as text.</summary>
    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture);
}
