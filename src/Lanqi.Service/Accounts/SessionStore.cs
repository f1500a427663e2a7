using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// Server-side login sessions in SQLite, so several service instances on one file share
/// them. The cookie carries a random token; the table keeps only its SHA-256 hash.
/// </summary>
public sealed class SessionStore(Database db, TimeProvider clock, ServiceSettings settings)
{
    private const string UtcFormat = "yyyy-MM-dd HH:mm:ss";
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
        var id = await db.ReadAsync(c => c.Command(
            "SELECT s.user_id FROM sessions s JOIN users u ON u.id = s.user_id WHERE s.token_hash=$h AND s.expires_at > $now AND u.cancelled_at IS NULL",
            null, ("$h", Hash(token)), ("$now", Utc(clock.GetUtcNow()))).ScalarLongAsync(), ct);
        return id > 0 ? id : null;
    }

    public Task EndAsync(string? token, CancellationToken ct) =>
        string.IsNullOrEmpty(token)
            ? Task.CompletedTask
            : db.WriteAsync((c, tx) => c.Command("DELETE FROM sessions WHERE token_hash=$h", tx, ("$h", Hash(token))).RunAsync(), ct);

    private static string Utc(DateTimeOffset t) => t.UtcDateTime.ToString(UtcFormat, CultureInfo.InvariantCulture);

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
