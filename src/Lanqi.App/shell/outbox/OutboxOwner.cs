using System.Security.Cryptography;
using System.Text;

namespace Lanqi.App.Shell;

/// <summary>
/// The name the outbox files an account's records under: a hash of the service, the account's id
/// as the login answer gives it and the account name, so the phone number never appears in the
/// data folder and records of one account (or of the same number on another service, or of an
/// account registered again after a cancellation) are never taken for another's.
/// </summary>
public static class OutboxOwner
{
    public static string For(AppSettings settings, string? loginId, string account)
    {
        var service = settings.UsesBundledService ? "bundled" : settings.ApiBaseUrl.Trim().ToLowerInvariant();
        var text = service + "\n" + (loginId ?? "").Trim() + "\n" + account.Trim();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
    }

    /// <summary>Only names this class makes are used as folder names.</summary>
    public static bool IsValid(string owner) =>
        owner.Length == 32 && owner.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
