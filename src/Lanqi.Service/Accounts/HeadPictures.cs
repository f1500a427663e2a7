using System.Globalization;
using System.Security.Cryptography;
using Lanqi.Service.Media;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The uploaded head pictures, kept in the media store under "/upload/head/user/{user}-{16 hex}.png"
/// (a new name for every upload, so the bytes under a name never change). A user keeps one upload:
/// a change of picture removes the one before, and a cancelled account loses all of its pictures.
/// </summary>
internal sealed class HeadPictures(IMediaStore store, ILogger<HeadPictures> log)
{
    public const string UrlPrefix = "/upload/head/user";

    /// <summary>A new file name of the user.</summary>
    public static string NewName(long userId) =>
        $"{userId.ToString(CultureInfo.InvariantCulture)}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}.png";

    public static string UrlOf(string name) => UrlPrefix + "/" + name;

    private static string PrefixOf(long userId) => UrlPrefix + "/" + userId.ToString(CultureInfo.InvariantCulture) + "-";

    /// <summary>The file name of an upload of this user that <paramref name="url"/> names, or null
    /// when it names anything else (another user's file, another folder, a path with odd parts).</summary>
    public static string? OwnName(string? url, long userId)
    {
        if (url is null || !url.StartsWith(UrlPrefix + "/", StringComparison.Ordinal)) return null;
        var name = url[(UrlPrefix.Length + 1)..];
        var prefix = userId.ToString(CultureInfo.InvariantCulture) + "-";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal)) return null;
        var random = name.AsSpan(prefix.Length, name.Length - prefix.Length - 4);
        foreach (var c in random)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return null;
        return random.Length == 16 ? name : null;
    }

    /// <summary>Whether <paramref name="url"/> is an upload of this user that is stored.</summary>
    public async Task<bool> IsStoredUploadOfAsync(string url, long userId, CancellationToken ct) =>
        OwnName(url, userId) is not null && await store.FindAsync(url, ct) is not null;

    /// <summary>Stores a new upload of the user; its media path.</summary>
    public async Task<string> WriteAsync(long userId, byte[] png, CancellationToken ct)
    {
        var url = UrlOf(NewName(userId));
        await store.PutAsync(url, png, "image/png", ct);
        return url;
    }

    /// <summary>Removes the user's earlier upload that <paramref name="previousUrl"/> names, unless it
    /// is the picture now in use.</summary>
    public async Task RemovePreviousAsync(string? previousUrl, string? currentUrl, long userId)
    {
        if (previousUrl == currentUrl || OwnName(previousUrl, userId) is null) return;
        await TryRemoveAsync(previousUrl!, userId);
    }

    /// <summary>Removes every upload of the user (a cancelled account).</summary>
    public async Task RemoveAllOfAsync(long userId)
    {
        foreach (var url in await store.PathsAsync(PrefixOf(userId), CancellationToken.None))
            if (OwnName(url, userId) is not null) await TryRemoveAsync(url, userId);
    }

    // Not the request's token: a removal the owner's change asked for is finished even when the
    // client has gone.
    private async Task TryRemoveAsync(string url, long userId)
    {
        try
        {
            await store.RemoveAsync(url, CancellationToken.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            log.LogWarning("Head picture of user {User} not removed: {Reason}", userId, e.Message);
        }
    }
}
