using System.Diagnostics;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The wrong-password limit of one account, safe against bursts: an attempt holds a place in the
/// account's failure count before the lookup and the hash, so guesses sent at once cannot all pass
/// one check (the count is the attempt counter's: per instance on SQLite, shared by every instance
/// on PostgreSQL). A failed attempt's place stays as a failure; a success clears the account's
/// failures and its own place, and leaves the places of attempts still being checked, on any
/// instance, to their own outcome. While the count is full and attempts still hold places in it
/// (any of which may succeed), a further attempt waits for them instead of being refused; once
/// the count holds only failures, it is refused.
/// </summary>
internal sealed class LoginAttempts(IAttemptCounter limiter, ServiceSettings settings)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(25);

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LoginFailureWindowMinutes);

    /// <summary>A reservation for one attempt on the account; null when its failures are used up.</summary>
    public async Task<Reservation?> ReserveAsync(string account, CancellationToken ct)
    {
        var key = "login-fail:" + account;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var hold = await limiter.TryHoldAsync(key, settings.LoginMaxFailuresPerPhone, Window, ct);
            if (hold.Place != 0) return new Reservation(limiter, key, hold.Place);
            // Full of failures, or places held so long that their attempts are taken for lost.
            if (!hold.OthersHolding || waited.Elapsed > AttemptHold.Lifetime) return null;
            await Task.Delay(Poll, ct);
        }
    }

    /// <summary>One attempt's place in the count: settled once, as a failure unless told otherwise.</summary>
    public sealed class Reservation(IAttemptCounter limiter, string key, long place) : IAsyncDisposable
    {
        private bool settled;

        /// <summary>The password was right: the account's failures go.</summary>
        public async Task SucceededAsync(CancellationToken ct)
        {
            if (settled) return;
            settled = true;
            await limiter.ClearAsync(key, place, ct);
        }

        /// <summary>Not told of a success: the place stays as a failure (counted even when the request
        /// was given up meanwhile, so a guess cannot escape the count by hanging up).</summary>
        public async ValueTask DisposeAsync()
        {
            if (settled) return;
            settled = true;
            await limiter.SettleAsync(key, place, CancellationToken.None);
        }
    }
}
