using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// Server-side login sessions in SQLite, so several service instances on one file share
/// them. The cookie carries a random token; the table keeps only its SHA-256 hash.
/// A resolved session is remembered for a moment (<see cref="RecheckAfter"/>) so that a
/// burst of calls does not read the table each time; ending a session here forgets it at
/// once, and another instance sees the end within that moment.
/// </summary>
internal sealed class SessionStore(Database db, TimeProvider clock, ServiceSettings settings)
{
    private const string UtcFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(2);
    private const int MaxRemembered = 50_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long UserId, DateTimeOffset Until)> remembered = new();
    private long created;

    public TimeSpan Lifetime => TimeSpan.FromDays(Math.Max(1, settings.SessionLifetimeDays));

    public async Task<(string Token, DateTimeOffset Expires)> CreateAsync(long userId, CancellationToken ct)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        var expires = now + Lifetime;
        var sweep = Interlocked.Increment(ref created) % 256 == 1;
        await db.WriteAsync(async (c, tx) =>
        {
            if (sweep)
                await c.Command("DELETE FROM sessions WHERE expires_at <= $now", tx, ("$now", Utc(now))).RunAsync();
            return await c.Command("INSERT INTO sessions(token_hash,user_id,created_at,expires_at) VALUES($h,$u,$c,$e)", tx,
                ("$h", Hash(token)), ("$u", userId), ("$c", Utc(now)), ("$e", Utc(expires))).RunAsync();
        }, ct);
        return (token, expires);
    }

    public async Task<long?> ResolveAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        var hash = Hash(token);
        var now = clock.GetUtcNow();
        if (remembered.TryGetValue(hash, out var hit) && hit.Until > now) return hit.UserId;

        long id = 0;
        string? expires = null;
        await db.ReadAsync(async c =>
        {
            await using var cmd = c.Command(
                "SELECT s.user_id, s.expires_at FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.token_hash=$h AND s.expires_at > $now AND u.cancelled_at IS NULL",
                null, ("$h", hash), ("$now", Utc(now)));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (await r.ReadAsync(ct)) (id, expires) = (r.GetInt64(0), r.GetString(1));
            return 0;
        }, ct);
        if (id <= 0)
        {
            remembered.TryRemove(hash, out _);
            return null;
        }
        var until = now + RecheckAfter;
        if (DateTimeOffset.TryParse(expires + "Z", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var end) && end < until)
            until = end;
        if (remembered.Count >= MaxRemembered) remembered.Clear();
        remembered[hash] = (id, until);
        return id;
    }

    /// <summary>Forgets every remembered session of a user (after cancellation).</summary>
    public void ForgetUser(long userId)
    {
        foreach (var (key, value) in remembered)
            if (value.UserId == userId) remembered.TryRemove(key, out _);
    }

    public Task EndAsync(string? token, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(token)) return Task.CompletedTask;
        var hash = Hash(token);
        remembered.TryRemove(hash, out _);
        return db.WriteAsync((c, tx) => c.Command("DELETE FROM sessions WHERE token_hash=$h", tx, ("$h", hash)).RunAsync(), ct);
    }

    private static string Utc(DateTimeOffset t) => t.UtcDateTime.ToString(UtcFormat, CultureInfo.InvariantCulture);

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
