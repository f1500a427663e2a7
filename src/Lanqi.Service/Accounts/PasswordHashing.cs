using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The deliberately slow password hash (PBKDF2) behind a small semaphore: at most
/// <see cref="ServiceSettings.MaxConcurrentHashes"/> hashes or checks run at once and the rest
/// wait their turn, so a flood of logins or sign-ups cannot take every core from the other
/// requests.
/// </summary>
internal sealed class PasswordHashing(ServiceSettings settings)
{
    private readonly SemaphoreSlim slots = new(Math.Max(1, settings.MaxConcurrentHashes));
    private long performed;

    /// <summary>Hashes and checks done so far (tests read it to see that a refusal came before any hash).</summary>
    public long Performed => Interlocked.Read(ref performed);

    public Task<string> HashAsync(string password, CancellationToken ct) =>
        RunAsync(() => AccountStore.HashPassword(password), ct);

    /// <summary>True when the password matches the hash; a null hash (no such account) costs the same and never matches.</summary>
    public Task<(bool Matches, bool RehashNeeded)> VerifyAsync(string? hash, string password, CancellationToken ct) =>
        RunAsync(() => (AccountStore.Verify(hash, password, out var rehash), rehash), ct);

    private async Task<T> RunAsync<T>(Func<T> work, CancellationToken ct)
    {
        await slots.WaitAsync(ct);
        try
        {
            Interlocked.Increment(ref performed);
            return work();
        }
        finally
        {
            slots.Release();
        }
    }
}
