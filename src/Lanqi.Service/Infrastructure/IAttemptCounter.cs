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

    ValueTask ResetAsync(string key, CancellationToken ct);
}
