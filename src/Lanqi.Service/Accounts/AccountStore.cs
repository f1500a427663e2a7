using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Identity;
using System.Data.Common;

namespace Lanqi.Service.Accounts;

internal sealed record AccountLogin(long Id, string PasswordHash);

internal sealed record UserProfile(long Id, string Phone, string NikeName, string? PicURL, int CreDate, string CreateTime);

/// <summary>Accounts: creation, password check, profile, cancellation. Passwords are kept only
/// as salted PBKDF2 hashes (ASP.NET Core's password hasher format).</summary>
internal sealed class AccountStore(Database db, TimeProvider clock)
{
    public const string DefaultPicture = "/upload/head/default.png";

    private static readonly PasswordHasher<string> Hasher = new();
    // Verified when no account matches, so a wrong account costs the same time as a wrong password.
    // Made on the first login attempt, not at start: one hash costs about as much as the rest of the start.
    private static readonly Lazy<string> DecoyHash = new(() => Hasher.HashPassword("", "decoy-password-for-timing"));

    public static string HashPassword(string password) => Hasher.HashPassword("", password);

    /// <summary>True when the password matches; a null hash (no such account) never matches.</summary>
    public static bool Verify(string? hash, string password, out bool rehashNeeded)
    {
        var result = Hasher.VerifyHashedPassword("", hash ?? DecoyHash.Value, password);
        rehashNeeded = result == PasswordVerificationResult.SuccessRehashNeeded;
        return hash is not null && result != PasswordVerificationResult.Failed;
    }

    public Task<AccountLogin?> FindActiveAsync(string phone, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            await using var cmd = c.Command("SELECT id, password_hash FROM users WHERE phone=$p AND cancelled_at IS NULL",
                null, ("$p", phone));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? new AccountLogin(r.GetInt64(0), r.GetString(1)) : null;
        }, ct);

    /// <summary>Whether an active account holds this phone, inside the caller's transaction.</summary>
    public static async Task<bool> PhoneTakenAsync(DbConnection c, DbTransaction? tx, string phone) =>
        await c.Command("SELECT COUNT(*) FROM users WHERE phone=$p AND cancelled_at IS NULL", tx, ("$p", phone)).ScalarLongAsync() > 0;

    public Task<bool> PhoneTakenAsync(string phone, CancellationToken ct) =>
        db.ReadAsync(c => PhoneTakenAsync(c, null, phone), ct);

    /// <summary>Creates an account inside the caller's transaction; null when the phone is taken.</summary>
    public async Task<long?> CreateAsync(DbConnection c, DbTransaction tx, string phone, string passwordHash, string? nickname = null)
    {
        if (await PhoneTakenAsync(c, tx, phone)) return null;
        var now = DateTexts.Now(clock);
        var id = await c.Command(
            "INSERT INTO users(phone,password_hash,nickname,pic_url,created_at) VALUES($p,$h,$n,$pic,$t) RETURNING id;",
            tx, ("$p", phone), ("$h", passwordHash), ("$n", nickname ?? AccountRules.DefaultNickname(phone)),
            ("$pic", DefaultPicture), ("$t", now)).ScalarLongAsync();
        // Every new account owns the free starter classes.
        await c.Command("INSERT INTO ownership(user_id,class_id,acquired_at) SELECT $u, id, $t FROM classes WHERE owned_by_default=1 ON CONFLICT DO NOTHING",
            tx, ("$u", id), ("$t", now)).RunAsync();
        return id;
    }

    public Task UpdatePasswordHashAsync(long id, string hash, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.Command("UPDATE users SET password_hash=$h WHERE id=$id", tx, ("$h", hash), ("$id", id)).RunAsync(), ct);

    public Task<UserProfile?> GetProfileAsync(long id, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            await using var cmd = c.Command("SELECT id, phone, nickname, pic_url, created_at FROM users WHERE id=$id", null, ("$id", id));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct)) return null;
            var created = r.GetString(4);
            var days = DateTexts.TryParse(created, out var createdAt)
                ? Math.Max(0, (clock.GetLocalNow().Date - createdAt.Date).Days)
                : 0;
            return new UserProfile(r.GetInt64(0), AccountRules.Mask(r.GetString(1)), r.GetString(2), r.NullableString(3), days, created);
        }, ct);

    /// <summary>Sets the nickname and, when given, the picture; the picture it had before.</summary>
    public Task<string?> SetProfileAsync(long id, string nickname, string? picUrl, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var previous = await PictureOfAsync(c, tx, id);
            await c.Command("UPDATE users SET nickname=$n, pic_url=COALESCE($pic, pic_url) WHERE id=$id",
                tx, ("$n", nickname), ("$pic", picUrl), ("$id", id)).RunAsync();
            return previous;
        }, ct);

    /// <summary>Points an active account at a new picture; the picture it had before, and whether the
    /// account was still active.</summary>
    public Task<(string? Previous, bool Updated)> SetPictureAsync(long id, string picUrl, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var previous = await PictureOfAsync(c, tx, id);
            var updated = await c.Command("UPDATE users SET pic_url=$pic WHERE id=$id AND cancelled_at IS NULL",
                tx, ("$pic", picUrl), ("$id", id)).RunAsync();
            return (previous, updated > 0);
        }, ct);

    public Task<string?> PictureOfAsync(long id, CancellationToken ct) =>
        db.ReadAsync(c => PictureOfAsync(c, null, id), ct);

    private static async Task<string?> PictureOfAsync(DbConnection c, DbTransaction? tx, long id)
    {
        await using var read = c.Command("SELECT pic_url FROM users WHERE id=$id", tx, ("$id", id));
        return await read.ExecuteScalarAsync() as string;
    }

    public Task<long> AddFeedbackAsync(long userId, string name, string content, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.Command(
            "INSERT INTO feedback(user_id,name,content,created_at) VALUES($u,$n,$c,$t) RETURNING id;",
            tx, ("$u", userId), ("$n", name), ("$c", content), ("$t", DateTexts.Now(clock))).ScalarLongAsync(), ct);

    /// <summary>Marks the account cancelled and ends all its sessions; the phone may register again.
    /// The account's picture goes back to the default one (its uploads are removed by the caller).</summary>
    public Task CancelAsync(long id, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            await c.Command("UPDATE users SET cancelled_at=$t, pic_url=$pic WHERE id=$id AND cancelled_at IS NULL", tx,
                ("$t", DateTexts.Now(clock)), ("$pic", DefaultPicture), ("$id", id)).RunAsync();
            return await c.Command("DELETE FROM sessions WHERE user_id=$id", tx, ("$id", id)).RunAsync();
        }, ct);
}
