using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The wrong-password limit of one account, safe against bursts: an attempt reserves its place in
/// the account's failure count before the lookup and the hash, so guesses sent at once cannot all
/// pass one check. A failed attempt's reservation stays as the failure; a success clears the
/// account's failures. While the count is full only because attempts are still being checked (any
/// of which may succeed), a further attempt waits for them instead of being refused; once the count
/// holds only failures, it is refused.
/// </summary>
internal sealed class LoginAttempts(AttemptLimiter limiter, ServiceSettings settings)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(25);
    private readonly object gate = new();
    // Attempts being checked now, per account key; an entry goes when its last attempt settles.
    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LoginFailureWindowMinutes);

    /// <summary>A reservation for one attempt on the account; null when its failures are used up.</summary>
    public async Task<Reservation?> ReserveAsync(string account, CancellationToken ct)
    {
        var key = "login-fail:" + account;
        while (true)
        {
            lock (gate)
            {
                if (limiter.TryTake(key, settings.LoginMaxFailuresPerPhone, Window))
                {
                    inFlight[key] = inFlight.GetValueOrDefault(key) + 1;
                    return new Reservation(this, key);
                }
                if (!inFlight.ContainsKey(key)) return null;
            }
            await Task.Delay(Poll, ct);
        }
    }

    private void Settle(string key, bool succeeded)
    {
        lock (gate)
        {
            var others = inFlight.GetValueOrDefault(key) - 1;
            if (others > 0) inFlight[key] = others;
            else inFlight.Remove(key);
            if (!succeeded) return;
            // The failures go; the places of attempts still being checked stay reserved.
            limiter.Reset(key);
            for (var i = 0; i < others; i++) limiter.Record(key);
        }
    }

    /// <summary>One attempt's place in the count: settled once, as a failure unless told otherwise.</summary>
    public sealed class Reservation(LoginAttempts owner, string key) : IDisposable
    {
        private bool settled;

        public void Succeeded()
        {
            if (settled) return;
            settled = true;
            owner.Settle(key, succeeded: true);
        }

        public void Dispose()
        {
            if (settled) return;
            settled = true;
            owner.Settle(key, succeeded: false);
        }
    }
}
