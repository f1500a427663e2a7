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
/// <remarks>
/// Waiting attempts of one account queue on this instance: only the first asks the count again,
/// at once when an attempt of this instance gives its place up and otherwise every
/// <see cref="Poll"/> (places held on other instances free without a word here), so a crowd of
/// logins to one account neither leaves a freed place idle nor floods the count with questions.
/// </remarks>
internal sealed class LoginAttempts(IAttemptCounter limiter, ServiceSettings settings)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(25);
    private readonly IAttemptCounter counter = limiter;
    private readonly object gate = new();
    // Accounts with waiting attempts on this instance.
    private readonly Dictionary<string, Queue> queues = new(StringComparer.Ordinal);

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LoginFailureWindowMinutes);

    private sealed class Queue
    {
        public readonly SemaphoreSlim Turn = new(1, 1);
        public int Members;
        public TaskCompletionSource Freed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>A reservation for one attempt on the account; null when its failures are used up.</summary>
    public async Task<Reservation?> ReserveAsync(string account, CancellationToken ct)
    {
        var key = "login-fail:" + account;
        var first = await counter.TryHoldAsync(key, settings.LoginMaxFailuresPerPhone, Window, ct);
        if (first.Place != 0) return new Reservation(this, key, first.Place);
        if (!first.OthersHolding) return null;

        var waited = Stopwatch.StartNew();
        var queue = Join(key);
        try
        {
            await queue.Turn.WaitAsync(ct);
            try
            {
                while (true)
                {
                    Task freed;
                    lock (gate) freed = queue.Freed.Task;
                    var hold = await counter.TryHoldAsync(key, settings.LoginMaxFailuresPerPhone, Window, ct);
                    if (hold.Place != 0) return new Reservation(this, key, hold.Place);
                    // Full of failures, or of places held so long that their attempts are taken for lost.
                    if (!hold.OthersHolding || waited.Elapsed > AttemptHold.Lifetime) return null;
                    await Task.WhenAny(freed, Task.Delay(Poll, ct));
                    ct.ThrowIfCancellationRequested();
                }
            }
            finally
            {
                queue.Turn.Release();
            }
        }
        finally
        {
            Leave(key, queue);
        }
    }

    private Queue Join(string key)
    {
        lock (gate)
        {
            if (!queues.TryGetValue(key, out var queue)) queues[key] = queue = new Queue();
            queue.Members++;
            return queue;
        }
    }

    private void Leave(string key, Queue queue)
    {
        lock (gate)
            if (--queue.Members == 0) queues.Remove(key);
    }

    /// <summary>An attempt of this instance gave its place up: the first waiting attempt asks again now.</summary>
    private void Freed(string key)
    {
        TaskCompletionSource? freed = null;
        lock (gate)
        {
            if (queues.TryGetValue(key, out var queue))
            {
                freed = queue.Freed;
                queue.Freed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }
        freed?.TrySetResult();
    }

    /// <summary>One attempt's place in the count: settled once, as a failure unless told otherwise.</summary>
    public sealed class Reservation(LoginAttempts owner, string key, long place) : IAsyncDisposable
    {
        private bool settled;

        /// <summary>The password was right: the account's failures go.</summary>
        public async Task SucceededAsync(CancellationToken ct)
        {
            if (settled) return;
            settled = true;
            await owner.counter.ClearAsync(key, place, ct);
            owner.Freed(key);
        }

        /// <summary>Not told of a success: the place stays as a failure (counted even when the request
        /// was given up meanwhile, so a guess cannot escape the count by hanging up).</summary>
        public async ValueTask DisposeAsync()
        {
            if (settled) return;
            settled = true;
            await owner.counter.SettleAsync(key, place, CancellationToken.None);
            owner.Freed(key);
        }
    }
}
