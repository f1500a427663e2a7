using System.Text.RegularExpressions;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Media;

/// <summary>
/// Course media (covers, pictures, recordings of imported courses) in the media store, named by
/// their content ("/upload/course/{sha256}.{extension}"), whichever kind the store is. An item
/// stays while a class (its cover or introduction) or a courseware item (its content) names it.
/// </summary>
internal static partial class CourseMedia
{
    /// <summary>How long a new item is kept unnamed: an import stores the media before the content
    /// that names them, and a sweep of another instance meanwhile must not take them.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromHours(1);

    /// <summary>Stores one media file of a course; the media path to write into the content.</summary>
    public static async Task<string> PutAsync(IMediaStore store, byte[] content, string extension, CancellationToken ct)
    {
        var path = MediaNames.CourseItem(content, extension);
        var type = MediaTypes.Of(path) ?? throw new ArgumentException($"media of type .{extension} are not served", nameof(extension));
        await store.PutAsync(path, content, type, ct);
        return path;
    }

    [GeneratedRegex(@"/upload\\?/course\\?/([0-9a-f]{64}\.[a-z0-9]+)")]
    private static partial Regex Named();

    /// <summary>The course media paths the catalogue names.</summary>
    public static Task<HashSet<string>> NamedAsync(Database db, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var named = new HashSet<string>(StringComparer.Ordinal);
            foreach (var query in new[]
                     {
                         "SELECT cover_url FROM classes", "SELECT introduce_pc_url FROM classes", "SELECT introduce_m_url FROM classes",
                         "SELECT data FROM courseware_items",
                     })
            {
                await using var command = c.Command(query);
                await using var r = await command.ExecuteReaderAsync(ct);
                while (await r.ReadAsync(ct))
                    if (!r.IsDBNull(0))
                        foreach (Match m in Named().Matches(r.GetString(0))) named.Add(MediaNames.Course + m.Groups[1].Value);
            }
            return named;
        }, ct);

    /// <summary>Removes course media that nothing in the catalogue names any more and that were
    /// stored before <paramref name="storedBefore"/>; how many.</summary>
    public static async Task<int> RemoveUnnamedAsync(IMediaStore store, Database db, DateTimeOffset storedBefore, CancellationToken ct)
    {
        var stored = await store.PathsAsync(MediaNames.Course, ct);
        if (stored.Count == 0) return 0;
        var named = await NamedAsync(db, ct);
        var removed = 0;
        foreach (var path in stored)
        {
            if (named.Contains(path) || await store.FindAsync(path, ct) is not { } entry || entry.Created >= storedBefore) continue;
            if (await store.RemoveAsync(path, ct)) removed++;
        }
        return removed;
    }
}
