using System.Globalization;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Attempt counts in the store's <c>attempts</c> table (one row per attempt, a held place being a
/// row that names its attempt in <c>held</c>), shared by every instance on the store. A take reads
/// and adds under a lock of its key (<see cref="Database.WriteKeyedAsync"/>), so simultaneous
/// takes of one key, from any instance, are counted one after the other. Rows older than their key's window go when the key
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

    public ValueTask<AttemptHold> TryHoldAsync(string key, int limit, TimeSpan window, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        var now = clock.GetUtcNow();
        return new ValueTask<AttemptHold>(db.WriteKeyedAsync(key, async (c, tx) =>
        {
            await c.Command("DELETE FROM attempts WHERE key=$k AND at <= $since", tx, ("$k", key), ("$since", Stamp(now - window))).RunAsync();
            long count, holding;
            await using (var cmd = c.Command(
                "SELECT COUNT(*), COALESCE(SUM(CASE WHEN held IS NOT NULL AND at > $fresh THEN 1 ELSE 0 END), 0) FROM attempts WHERE key=$k",
                tx, ("$k", key), ("$fresh", Stamp(now - AttemptHold.Lifetime))))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
            {
                await r.ReadAsync(ct);
                (count, holding) = (r.GetInt64(0), r.GetInt64(1));
            }
            if (count >= limit) return new AttemptHold(0, holding > 0);
            var place = AttemptHold.NewPlace();
            await c.Command("INSERT INTO attempts(key, at, held) VALUES($k, $at, $p)", tx, ("$k", key), ("$at", Stamp(now)), ("$p", place)).RunAsync();
            return new AttemptHold(place, holding > 0);
        }, ct));
    }

    public async ValueTask SettleAsync(string key, long place, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        var at = Stamp(clock.GetUtcNow());
        await db.WriteKeyedAsync(key, (c, tx) => c.Command("UPDATE attempts SET held=NULL, at=$at WHERE key=$k AND held=$p", tx,
            ("$k", key), ("$p", place), ("$at", at)).RunAsync(), ct);
    }

    public async ValueTask ClearAsync(string key, long place, CancellationToken ct)
    {
        key = AttemptLimiter.Bounded(key);
        await db.WriteKeyedAsync(key, (c, tx) => c.Command("DELETE FROM attempts WHERE key=$k AND (held IS NULL OR held=$p)", tx,
            ("$k", key), ("$p", place)).RunAsync(), ct);
    }

    /// <summary>UTC to the tick, in a form that orders as text.</summary>
    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fffffff", CultureInfo.InvariantCulture);
}
