using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanqi.Service.Infrastructure;
using System.Data.Common;

namespace Lanqi.Service.Accounts;

internal enum CodeCheck { Accepted, Missing, Expired, Wrong, TooManyAttempts }

/// <summary>
/// SMS codes: issues a random six-digit code per phone and purpose, keeps only its keyed hash
/// (<see cref="SmsCodeKey"/>), and accepts it once, before it expires, within a few attempts.
/// </summary>
internal sealed class CaptchaService(Database db, TimeProvider clock, ServiceSettings settings, ISmsSender sender, SmsCodeKey key)
{
    public const int SignUpPurpose = 2;

    public async Task IssueAsync(string phone, int purpose, CancellationToken ct)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        var now = clock.GetLocalNow().DateTime;
        await db.WriteAsync((c, tx) => c.Command(
            "INSERT INTO sms_codes(phone,purpose,code_hash,created_at,expires_at) VALUES($p,$u,$h,$c,$e)", tx,
            ("$p", phone), ("$u", purpose), ("$h", key.Hash(phone, code)), ("$c", DateTexts.Format(now)),
            ("$e", DateTexts.Format(now.AddSeconds(settings.SmsCodeLifetimeSeconds)))).RunAsync(), ct);
        await sender.SendAsync(phone, code, ct);
    }

    /// <summary>Checks the latest code of the phone inside the caller's write transaction and,
    /// when it matches and <paramref name="useUp"/> is set, uses it up. Wrong tries are counted
    /// against the code.</summary>
    public async Task<CodeCheck> ConsumeAsync(DbConnection c, DbTransaction tx, string phone, int purpose, string code,
        bool useUp = true)
    {
        long id;
        string hash, expires;
        int attempts;
        bool used;
        await using (var cmd = c.Command(
            "SELECT id, code_hash, expires_at, attempts, used_at IS NOT NULL FROM sms_codes WHERE phone=$p AND purpose=$u ORDER BY id DESC LIMIT 1",
            tx, ("$p", phone), ("$u", purpose)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return CodeCheck.Missing;
            (id, hash, expires, attempts, used) = (r.GetInt64(0), r.GetString(1), r.GetString(2), r.Int(3), r.Truth(4));
        }
        if (used) return CodeCheck.Missing;
        // A code hashed without the key (before it existed) is treated as run out: a new one is asked for.
        if (string.CompareOrdinal(expires, DateTexts.Now(clock)) <= 0 || !hash.StartsWith(SmsCodeKey.HashPrefix, StringComparison.Ordinal))
            return CodeCheck.Expired;
        if (attempts >= settings.SmsMaxAttempts) return CodeCheck.TooManyAttempts;
        var matches = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(hash), Encoding.ASCII.GetBytes(key.Hash(phone, code)));
        if (!matches)
        {
            await c.Command("UPDATE sms_codes SET attempts = attempts + 1 WHERE id=$id", tx, ("$id", id)).RunAsync();
            return attempts + 1 >= settings.SmsMaxAttempts ? CodeCheck.TooManyAttempts : CodeCheck.Wrong;
        }
        if (useUp)
            await c.Command("UPDATE sms_codes SET used_at=$t WHERE id=$id", tx, ("$t", DateTexts.Now(clock)), ("$id", id)).RunAsync();
        return CodeCheck.Accepted;
    }
}
