using System.Security.Cryptography;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The uploaded head pictures on disk: one folder (shared by instances that name one upload folder),
/// files named "{user}-{random}.png", served under <see cref="UrlPrefix"/>. A user keeps one upload:
/// a change of picture removes the one before, a cancelled account loses all of its files, and a
/// write that fails (a full disk) leaves no temporary file behind.
/// </summary>
internal sealed class HeadPictureFiles(ServiceSettings settings, ILogger<HeadPictureFiles> log)
{
    public const string UrlPrefix = "/upload/head/user";
    private const string TempSuffix = ".tmp";

    /// <summary>A temporary file older than this belongs to no write still running (a write takes
    /// milliseconds), also not to one of another instance sharing the folder.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public string Folder { get; } = Path.Combine(settings.UploadDir, "head");

    /// <summary>A new file name of the user.</summary>
    public static string NewName(long userId) =>
        $"{userId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}.png";

    public static string UrlOf(string name) => UrlPrefix + "/" + name;

    /// <summary>The file name of an upload of this user that <paramref name="url"/> names, or null
    /// when it names anything else (another user's file, another folder, a path with odd parts).</summary>
    public static string? OwnName(string? url, long userId)
    {
        if (url is null || !url.StartsWith(UrlPrefix + "/", StringComparison.Ordinal)) return null;
        var name = url[(UrlPrefix.Length + 1)..];
        var prefix = userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal)) return null;
        var random = name.AsSpan(prefix.Length, name.Length - prefix.Length - 4);
        foreach (var c in random)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return null;
        return random.Length == 16 ? name : null;
    }

    /// <summary>Whether <paramref name="url"/> is an upload of this user that is on disk.</summary>
    public bool IsStoredUploadOf(string url, long userId) =>
        OwnName(url, userId) is { } name && File.Exists(Path.Combine(Folder, name));

    /// <summary>Writes the file through a temporary one and a rename, so a reader never sees half a
    /// picture; when the write fails the temporary file is removed and the failure passed on.</summary>
    public async Task WriteAsync(string name, byte[] png, CancellationToken ct)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        var temp = path + TempSuffix;
        try
        {
            await File.WriteAllBytesAsync(temp, png, ct);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes the user's earlier upload that <paramref name="previousUrl"/> names, unless it
    /// is the picture now in use.</summary>
    public void RemovePrevious(string? previousUrl, string? currentUrl, long userId)
    {
        if (previousUrl == currentUrl || OwnName(previousUrl, userId) is not { } name) return;
        TryDelete(Path.Combine(Folder, name));
    }

    /// <summary>Removes every upload of the user (a cancelled account).</summary>
    public void RemoveAllOf(long userId)
    {
        if (!Directory.Exists(Folder)) return;
        var pattern = userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-*";
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, pattern))
                if (OwnName(UrlOf(Path.GetFileName(path)), userId) is not null || path.EndsWith(TempSuffix, StringComparison.Ordinal))
                    TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Head pictures of user {User} not removed: {Reason}", userId, e.Message);
        }
    }

    /// <summary>Removes temporary files that writes left behind (a process killed mid-write).</summary>
    public int RemoveStaleTemporaries(DateTime utcNow)
    {
        if (!Directory.Exists(Folder)) return 0;
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + TempSuffix))
                if (utcNow - File.GetLastWriteTimeUtc(path) > StaleAfter && TryDelete(path)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Stale temporary head pictures not removed: {Reason}", e.Message);
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
