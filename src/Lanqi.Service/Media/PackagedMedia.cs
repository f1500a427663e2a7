using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Media;

/// <summary>
/// Puts the media packaged with the service (demo covers, pictures and recordings, the agreement
/// pages, the update file) into a database media store at start, under their own paths, so an
/// instance serves them from the store and needs no media folder of its own. Items already stored
/// with the same bytes are left alone; a packaged file with other bytes (an upgrade) replaces the
/// stored one.
/// </summary>
internal static class PackagedMedia
{
    public static async Task<int> PutIntoAsync(IMediaStore store, string mediaRoot, CancellationToken ct)
    {
        var upload = Path.Combine(mediaRoot, "upload");
        if (!Directory.Exists(upload)) return 0;
        var realRoot = (ContainedFileProvider.RealPath(upload) ?? Path.GetFullPath(upload)).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var put = 0;
        foreach (var file in Directory.EnumerateFiles(upload, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var path = MediaNames.Root + Path.GetRelativePath(upload, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!MediaNames.IsSafe(path) || MediaTypes.Of(path) is not { } type) continue;
            // As when serving the folder: nothing a link leads to outside it.
            if (ContainedFileProvider.RealPath(file) is not { } real || !real.StartsWith(realRoot, StringComparison.Ordinal)) continue;
            byte[] content;
            try
            {
                content = await File.ReadAllBytesAsync(file, ct);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                continue; // removed since it was listed (an operator tidying the folder): nothing to put
            }
            if (await store.FindAsync(path, ct) is { } stored && stored.Hash == MediaNames.Hash(content)) continue;
            await store.PutAsync(path, content, type, ct);
            put++;
        }
        return put;
    }
}
