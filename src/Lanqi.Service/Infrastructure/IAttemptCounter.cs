namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Attempts per key in a sliding time window: the limits of logins, wrong passwords, sign-ups
/// and SMS codes. <see cref="AttemptLimiter"/> counts in memory, per instance (SQLite, the
/// embedded store); <see cref="StoredAttemptCounter"/> counts in the store, so instances sharing
/// a PostgreSQL database share their limits and a lock-out holds on all of them.
/// </summary>
internal interface IAttemptCounter
{
    /// <summary>Counts one attempt and tells whether it was within the limit. Taken before the work
    /// it guards, so simultaneous attempts (also on different instances) cannot all pass one check.</summary>
    ValueTask<bool> TryTakeAsync(string key, int limit, TimeSpan window, CancellationToken ct);

    /// <summary>True when another attempt is allowed now; does not count one.</summary>
    ValueTask<bool> AllowsAsync(string key, int limit, TimeSpan window, CancellationToken ct);

    /// <summary>Counts one attempt without a limit (the caller checked <see cref="AllowsAsync"/>).</summary>
    ValueTask RecordAsync(string key, CancellationToken ct);

    /// <summary>
    /// Holds a place in the key's count, within the limit, for an attempt whose outcome is not known
    /// yet; the place counts like an attempt until <see cref="SettleAsync"/> or <see cref="ClearAsync"/>.
    /// When the count is full, tells whether places that attempts (of any instance) hold fill part of it:
    /// those may still clear the count. A place held longer than <see cref="AttemptHold.Lifetime"/>
    /// counts on but no longer as held (its instance may have stopped).
    /// </summary>
    ValueTask<AttemptHold> TryHoldAsync(string key, int limit, TimeSpan window, CancellationToken ct);

    /// <summary>The held place becomes an ordinary counted attempt, counted from now.</summary>
    ValueTask SettleAsync(string key, long place, CancellationToken ct);

    /// <summary>Removes the key's ordinary attempts and this held place; places other attempts hold stay.</summary>
    ValueTask ClearAsync(string key, long place, CancellationToken ct);
}

/// <summary>A place held in a count (<see cref="Place"/> not 0), or a full count and whether attempts
/// still hold places in it.</summary>
internal readonly record struct AttemptHold(long Place, bool OthersHolding)
{
    /// <summary>How long a held place is taken for one still being checked.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(30);

    public static long NewPlace() => Random.Shared.NextInt64(1, long.MaxValue);
}
