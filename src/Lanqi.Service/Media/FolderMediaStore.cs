/*
 * Serves media from three folders, two of them writable and one holding packaged files. Reads pass
 * through Locate, which checks the path and picks the folder; writes and removals pass through
 * FileOf, which throws for a path outside the writable folders. FindAsync hashes a file once and
 * remembers the result in a shared dictionary, and PutAsync uses it to skip content already in
 * place. The temporary name PutAsync writes to is known to PathsAsync, RemoveAsync and
 * RemoveStaleTemporaries, which hide it or clean it up.
 */
using System.Collections.Concurrent;
using Lanqi.Service.Infrastructure;
using Microsoft.Extensions.FileProviders;

namespace Lanqi.Service.Media;

/// <summary>
/// Media as files: head pictures under <c>UploadDir/head</c>, course media under
/// <c>UploadDir/course</c> (instances share them only by naming one shared folder), every other
/// path from the packaged media beside the service. A file whose real path leaves its folder
/// (a symbolic link) is not found, folders are never listed, and a write goes through a temporary
/// file and a rename, so a reader never sees half an item.
/// </summary>
internal sealed class FolderMediaStore : IMediaStore, IDisposable
{
    /// <summary>
    /// Ties a write to its cleanup: files left under another suffix would be listed as media and
    /// never swept.
    /// </summary>
    public const string TempSuffix = ".tmp";

    /// <summary>A temporary file older than this belongs to no write still running (a write takes
    /// milliseconds), also not to one of another instance sharing the folder.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Prefix is the start of the media path that Folder stands for; cutting it off leaves the name
    /// inside the folder.
    /// </summary>
    private readonly (string Prefix, string Folder, ContainedFileProvider Files)[] writable;
    private readonly ContainedFileProvider packaged;
    private readonly ILogger log;
    // Hashes of files by path, size and time: a file is hashed once, not on every request.
    private readonly ConcurrentDictionary<string, (long Size, DateTime Written, string Hash)> hashes = new();

    public FolderMediaStore(ServiceSettings settings, ILogger<FolderMediaStore> log)
    {
        this.log = log;
        HeadFolder = Path.Combine(settings.UploadDir, "head");
        CourseFolder = Path.Combine(settings.UploadDir, "course");
        // Created up front because opening a file for writing does not create its folder.
        Directory.CreateDirectory(HeadFolder);
        Directory.CreateDirectory(CourseFolder);
        writable = [(MediaNames.HeadPictures, HeadFolder, new(HeadFolder)), (MediaNames.Course, CourseFolder, new(CourseFolder))];
        var upload = Path.Combine(settings.MediaRoot, "upload");
        Directory.CreateDirectory(upload);
        packaged = new ContainedFileProvider(upload);
    }

    public MediaStoreKind Kind => MediaStoreKind.Folder;

    public string HeadFolder { get; }

    public string CourseFolder { get; }

    public Task<MediaEntry?> FindAsync(string path, CancellationToken ct)
    {
        if (Locate(path) is not { } file) return Task.FromResult<MediaEntry?>(null);
        var written = file.LastModified.UtcDateTime;
        // A remembered hash counts only while both size and write time match the file, so a
        // replaced file is hashed again.
        if (!hashes.TryGetValue(file.PhysicalPath!, out var known) || known.Size != file.Length || known.Written != written)
        {
            byte[] content;
            // The file can vanish or be locked after Locate found it; that counts as not found.
            try { content = File.ReadAllBytes(file.PhysicalPath!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Task.FromResult<MediaEntry?>(null); }
            // Bounds the memory, as entries of removed files are not taken out one by one.
            // Clearing costs only a new hash per file.
            if (hashes.Count > 100_000) hashes.Clear();
            // The write time was taken before the bytes were read. If the file is replaced in
            // between, the next lookup sees a newer time and hashes again.
            known = (content.Length, written, MediaNames.Hash(content));
            hashes[file.PhysicalPath!] = known;
        }
        return Task.FromResult<MediaEntry?>(new MediaEntry(known.Hash, MediaTypes.Of(path)!, known.Size, file.LastModified));
    }

    /// <summary>
    /// Looks the file up afresh and returns what it holds now; the entry is not consulted.
    /// </summary>
    public async Task<byte[]?> ReadAsync(string path, MediaEntry entry, CancellationToken ct)
    {
        if (Locate(path) is not { } file) return null;
        try { return await File.ReadAllBytesAsync(file.PhysicalPath!, ct); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The file of a servable path: a known content type, inside its folder.</summary>
    private IFileInfo? Locate(string path)
    {
        if (!MediaNames.IsSafe(path) || MediaTypes.Of(path) is null) return null;
        IFileInfo file;
        if (WritableFolderOf(path) is { } w) file = w.Files.GetFileInfo(path[w.Prefix.Length..]);
        else file = packaged.GetFileInfo(path[MediaNames.Root.Length..]);
        // Callers rely on this check when they use PhysicalPath without a null test.
        return file is { Exists: true, IsDirectory: false, PhysicalPath: not null } ? file : null;
    }

    /// <summary>
    /// Null means no writable folder: Locate then turns to the packaged media, while FileOf refuses
    /// the path.
    /// </summary>
    private (string Prefix, string Folder, ContainedFileProvider Files)? WritableFolderOf(string path)
    {
        foreach (var w in writable)
            if (path.StartsWith(w.Prefix, StringComparison.Ordinal)) return w;
        return null;
    }

    private string FileOf(string path) =>
        MediaNames.IsWritable(path) && WritableFolderOf(path) is { } w
            ? Path.Combine(w.Folder, path[w.Prefix.Length..])
            : throw new ArgumentException($"media path {path} is not one the service writes", nameof(path));

    public async Task<MediaEntry> PutAsync(string path, ReadOnlyMemory<byte> content, string contentType, CancellationToken ct)
    {
        var file = FileOf(path);
        var hash = MediaNames.Hash(content.Span);
        // Identical content returns before the disk is touched, so the file keeps its write time.
        if (await FindAsync(path, ct) is { } existing && existing.Hash == hash) return existing;
        // Sits in the target's own folder, so the move below stays on one volume and is a plain
        // rename.
        var temp = file + TempSuffix;
        try
        {
            // Create truncates a leftover of the same name. The stream is closed at the end of
            // this statement, before the move.
            await using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 16384, useAsync: true))
                await stream.WriteAsync(content, ct);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception)
        {
            // Also reached on cancellation. TryDelete swallows its own file errors, so the caller
            // sees the exception that stopped the write.
            TryDelete(temp);
            throw;
        }
        // The new hash is not remembered here; the next FindAsync computes it.
        return new MediaEntry(hash, contentType, content.Length, File.GetLastWriteTimeUtc(file));
    }

    public Task<bool> RemoveAsync(string path, CancellationToken ct)
    {
        var file = FileOf(path);
        TryDelete(file + TempSuffix);
        // The existence test is needed for the answer, because deleting a missing file raises no
        // error and TryDelete would return true.
        return Task.FromResult(File.Exists(file) && TryDelete(file));
    }

    public Task<IReadOnlyList<string>> PathsAsync(string prefix, CancellationToken ct)
    {
        var found = new List<string>();
        foreach (var w in writable)
        {
            // A folder is visited when the wanted prefix lies inside it or covers it. For a folder
            // prefix /a/b/, both /a/b/x and /a/ match, while /a/c does not.
            if (!(prefix.StartsWith(w.Prefix, StringComparison.Ordinal) || w.Prefix.StartsWith(prefix, StringComparison.Ordinal))) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(w.Folder))
                {
                    var path = w.Prefix + Path.GetFileName(file);
                    // A prefix narrower than the folder still needs this test for each file.
                    if (path.StartsWith(prefix, StringComparison.Ordinal) && !path.EndsWith(TempSuffix, StringComparison.Ordinal)) found.Add(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder shortens the list instead of failing it; files found before
                // the error stay in.
                log.LogWarning("Media under {Folder} not listed: {Reason}", w.Folder, e.Message);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return Task.FromResult<IReadOnlyList<string>>(found);
    }

    /// <summary>Removes temporary files that writes left behind (a process killed mid-write).</summary>
    public int RemoveStaleTemporaries(DateTime utcNow)
    {
        var removed = 0;
        foreach (var w in writable)
        {
            try
            {
                // Age is compared strictly: at 12:20 a file written at 12:10 stays and one from
                // 12:09 goes. The time passed in must be UTC, like the write time.
                foreach (var path in Directory.EnumerateFiles(w.Folder, "*" + TempSuffix))
                    if (utcNow - File.GetLastWriteTimeUtc(path) > StaleAfter && TryDelete(path)) removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("Stale temporary media under {Folder} not removed: {Reason}", w.Folder, e.Message);
            }
        }
        return removed;
    }

    /// <summary>
    /// True means the file is gone, whether or not it existed before.
    /// </summary>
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

    public void Dispose()
    {
        packaged.Dispose();
        foreach (var w in writable) w.Files.Dispose();
    }
}
