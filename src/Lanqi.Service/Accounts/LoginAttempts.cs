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
    private readonly object gate = new();
    // Attempts of this instance being checked now (or taking their place), per account key.
    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LoginFailureWindowMinutes);

    /// <summary>A reservation for one attempt on the account; null when its failures are used up.</summary>
    public async Task<Reservation?> ReserveAsync(string account, CancellationToken ct)
    {
        var key = "login-fail:" + account;
        while (true)
        {
            // Counted as being checked before it asks, so an attempt refused meanwhile waits for it.
            Enter(key);
            if (await limiter.TryTakeAsync(key, settings.LoginMaxFailuresPerPhone, Window, ct))
                return new Reservation(this, key);
            if (Leave(key) == 0) return null;
            await Task.Delay(Poll, ct);
        }
    }

    private void Enter(string key)
    {
        lock (gate) inFlight[key] = inFlight.GetValueOrDefault(key) + 1;
    }

    /// <summary>Ends one attempt's check; answers how many others are still being checked.</summary>
    private int Leave(string key)
    {
        lock (gate)
        {
            var others = inFlight.GetValueOrDefault(key) - 1;
            if (others > 0) inFlight[key] = others;
            else inFlight.Remove(key);
            return Math.Max(0, others);
        }
    }

    private async Task SucceededAsync(string key, CancellationToken ct)
    {
        var others = Leave(key);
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
            owner.Leave(key);
        }
    }
}
