using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The wrong-password limit of one account, safe against bursts: an attempt reserves its place in
/// the account's failure count before the lookup and the hash, so guesses sent at once cannot all
/// pass one check (the count is the attempt counter's: per instance on SQLite, shared by every
/// instance on PostgreSQL). A failed attempt's reservation stays as the failure; a success clears
/// the account's failures. While the count is full only because attempts of this instance are
/// still being checked (any of which may succeed), a further attempt waits for them instead of
/// being refused; once the count holds only failures, it is refused.
/// </summary>
internal sealed class LoginAttempts(IAttemptCounter limiter, ServiceSettings settings)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(25);
    // How long an attempt waits, with nobody holding a place, for others still asking.
    private const int MaxIdlePolls = 40;
    private readonly object gate = new();
    // Per account key: attempts of this instance holding a place in the count, and attempts asking for one.
    private readonly Dictionary<string, (int Holding, int Asking)> state = new(StringComparer.Ordinal);

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LoginFailureWindowMinutes);

    /// <summary>A reservation for one attempt on the account; null when its failures are used up.</summary>
    public async Task<Reservation?> ReserveAsync(string account, CancellationToken ct)
    {
        var key = "login-fail:" + account;
        var idle = 0;
        while (true)
        {
            Change(key, 0, +1);
            var took = await limiter.TryTakeAsync(key, settings.LoginMaxFailuresPerPhone, Window, ct);
            var (holding, asking) = Change(key, took ? +1 : 0, -1);
            if (took) return new Reservation(this, key);
            // Full: wait while attempts holding a place are being checked (any may succeed and
            // clear the failures); with none, the count holds only failures.
            if (holding == 0 && (asking == 0 || ++idle > MaxIdlePolls)) return null;
            if (holding > 0) idle = 0;
            await Task.Delay(Poll, ct);
        }
    }

    private (int Holding, int Asking) Change(string key, int holding, int asking)
    {
        lock (gate)
        {
            var (h, a) = state.GetValueOrDefault(key);
            h += holding;
            a += asking;
            if (h <= 0 && a <= 0) state.Remove(key);
            else state[key] = (h, a);
            return (Math.Max(0, h), Math.Max(0, a));
        }
    }

    private async Task SucceededAsync(string key, CancellationToken ct)
    {
        var (others, _) = Change(key, -1, 0);
        // The failures go; the places of attempts still being checked stay reserved.
        await limiter.ResetAsync(key, ct);
        for (var i = 0; i < others; i++) await limiter.RecordAsync(key, ct);
    }

    /// <summary>One attempt's place in the count: settled once, as a failure unless told otherwise.</summary>
    public sealed class Reservation(LoginAttempts owner, string key) : IDisposable
    {
        private bool settled;

        public async Task SucceededAsync(CancellationToken ct)
        {
            if (settled) return;
            settled = true;
            await owner.SucceededAsync(key, ct);
        }

        public void Dispose()
        {
            if (settled) return;
            settled = true;
            owner.Change(key, -1, 0);
        }
    }
}
