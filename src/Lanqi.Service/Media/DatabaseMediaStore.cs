/*
 * Keeps media bytes in the database under their content hash and lets several paths share one
 * copy. A lookup goes in two steps: FindAsync turns a path into an entry carrying the hash, then
 * ReadAsync fetches the bytes by that hash. PutAsync and RemoveAsync change both tables inside one
 * transaction and finish with RemoveIfUnnamedAsync, which drops bytes that lost their last path.
 * Times are stored as UTC text, written by Text and read back by Created.
 */
using System.Data.Common;
using System.Globalization;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Media;

/// <summary>
/// Media in the store: <c>media_items</c> holds each content once by its hash (type, size, time,
/// bytes; bytea on PostgreSQL, a blob on SQLite), <c>media_paths</c> names it by its media path.
/// A path moved to other bytes, or removed, takes the bytes along when no other path names them.
/// Every write is one store transaction, so instances writing the same bytes at once store them once.
/// </summary>
internal sealed class DatabaseMediaStore(Database db, TimeProvider clock) : IMediaStore
{
    public MediaStoreKind Kind => MediaStoreKind.Database;

    /// <summary>
    /// Type, size and time come from the content row, not the path row, so two paths naming the
    /// same bytes report the same values.
    /// </summary>
    public Task<MediaEntry?> FindAsync(string path, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            await using var command = c.Command(
                "SELECT i.hash, i.content_type, i.size, i.created_at FROM media_paths p JOIN media_items i ON i.hash=p.hash WHERE p.path=$p",
                null, ("$p", path));
            await using var r = await command.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? new MediaEntry(r.GetString(0), r.GetString(1), r.GetInt64(2), Created(r.GetString(3))) : null;
        }, ct);

    /// <summary>
    /// Reads by the entry's hash and ignores the path. If the path has moved to other bytes since
    /// FindAsync, the caller gets the bytes its entry describes, or null once they are gone.
    /// </summary>
    public Task<byte[]?> ReadAsync(string path, MediaEntry entry, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            await using var command = c.Command("SELECT content FROM media_items WHERE hash=$h", null, ("$h", entry.Hash));
            await using var r = await command.ExecuteReaderAsync(ct);
            return await r.ReadAsync(ct) ? r.GetFieldValue<byte[]>(0) : null;
        }, ct);

    public async Task<MediaEntry> PutAsync(string path, ReadOnlyMemory<byte> content, string contentType, CancellationToken ct)
    {
        if (!MediaNames.IsSafe(path)) throw new ArgumentException($"media path {path} is not a media path", nameof(path));
        var hash = MediaNames.Hash(content.Span);
        var now = clock.GetUtcNow();
        var bytes = content.ToArray();
        await db.WriteAsync(async (c, tx) =>
        {
            // Bytes already stored keep the type and time of their first insert.
            await c.Command("INSERT INTO media_items(hash,content_type,size,created_at,content) VALUES($h,$t,$s,$c,$b) ON CONFLICT(hash) DO NOTHING",
                tx, ("$h", hash), ("$t", contentType), ("$s", (long)bytes.Length), ("$c", Text(now)), ("$b", bytes)).RunAsync();
            // Must be read before the upsert below, which overwrites the only record of the old
            // hash.
            var previous = await PathHashAsync(c, tx, path);
            if (previous == hash) return 0;
            await c.Command("INSERT INTO media_paths(path,hash,created_at) VALUES($p,$h,$c) ON CONFLICT(path) DO UPDATE SET hash=excluded.hash",
                tx, ("$p", path), ("$h", hash), ("$c", Text(now))).RunAsync();
            // Runs after the path has moved, or the path itself would still count as naming the
            // old bytes. With A and B both on h1, moving A to h2 keeps h1 for B; moving B as well
            // deletes it.
            if (previous is not null) await RemoveIfUnnamedAsync(c, tx, previous);
            return 0;
        }, ct);
        // Reads the row back because bytes stored earlier may carry another type and time. The
        // fallback covers a path removed again after the commit.
        return await FindAsync(path, ct) ?? new MediaEntry(hash, contentType, bytes.Length, now);
    }

    public Task<bool> RemoveAsync(string path, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            // The hash is taken first, since deleting the path row loses the link to its bytes.
            if (await PathHashAsync(c, tx, path) is not { } hash) return false;
            await c.Command("DELETE FROM media_paths WHERE path=$p", tx, ("$p", path)).RunAsync();
            await RemoveIfUnnamedAsync(c, tx, hash);
            return true;
        }, ct);

    public Task<IReadOnlyList<string>> PathsAsync(string prefix, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<string>>(async c =>
        {
            // LIKE finds the candidates by the index; the ordinal test drops what SQLite's
            // case-blind LIKE lets through.
            var pattern = prefix.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
            // The prefix is matched literally: a_b becomes a\_b%. Backslashes are doubled before
            // the wildcards are escaped, otherwise the added escapes would be doubled too.
            await using var command = c.Command("SELECT path FROM media_paths WHERE path LIKE $p ESCAPE '\\' ORDER BY path", null, ("$p", pattern));
            await using var r = await command.ExecuteReaderAsync(ct);
            var paths = new List<string>();
            while (await r.ReadAsync(ct))
                if (r.GetString(0) is var path && path.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(path);
            return paths;
        }, ct);

    private static async Task<string?> PathHashAsync(DbConnection c, DbTransaction tx, string path)
    {
        await using var command = c.Command("SELECT hash FROM media_paths WHERE path=$p", tx, ("$p", path));
        return await command.ExecuteScalarAsync() as string;
    }

    private static Task<int> RemoveIfUnnamedAsync(DbConnection c, DbTransaction tx, string hash) =>
        c.Command("DELETE FROM media_items WHERE hash=$h AND NOT EXISTS (SELECT 1 FROM media_paths WHERE hash=$h)", tx, ("$h", hash)).RunAsync();

    /// <summary>
    /// Fractions of a second are cut off: 12:00:00.9 is stored as 12:00:00. Created parses this
    /// exact format, so the two must change together.
    /// </summary>
    private static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text that does not parse yields the Unix epoch instead of an exception, so such an item
    /// looks very old to callers comparing times.
    /// </summary>
    private static DateTimeOffset Created(string text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? new DateTimeOffset(t, TimeSpan.Zero) : DateTimeOffset.UnixEpoch;
}
