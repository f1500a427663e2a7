using Microsoft.Net.Http.Headers;

namespace Lanqi.Service.Media;

/// <summary>
/// Serves every media path from the media store, whichever instance stored it: a strong ETag (the
/// content hash), Last-Modified, Cache-Control (a year and immutable for names that never get
/// other bytes, an hour for the packaged names an upgrade may change; a child's head picture only
/// in the user's own client, never in a shared cache), 304 for a matching
/// If-None-Match, and byte ranges (206, 416), which players ask for to start a recording.
/// </summary>
internal static class MediaEndpoints
{
    private const string Immutable = "public, max-age=31536000, immutable";
    private const string OwnImmutable = "private, max-age=31536000, immutable";
    private const string Revalidated = "public, max-age=3600";

    public static void Map(WebApplication app) =>
        app.MapMethods("upload/{**path}", [HttpMethods.Get, HttpMethods.Head], ServeAsync);

    private static async Task<IResult> ServeAsync(HttpContext http, IMediaStore store, MediaCache cache)
    {
        var path = http.Request.Path.Value ?? "";
        if (!MediaNames.IsSafe(path)) return Results.NotFound();
        var ct = http.RequestAborted;
        if (await store.FindAsync(path, ct) is not { } entry) return Results.NotFound();
        var content = cache.Get(entry.Hash);
        if (content is null)
        {
            content = await store.ReadAsync(path, entry, ct);
            if (content is null) return Results.NotFound();
            cache.Add(entry.Hash, content);
        }
        http.Response.Headers.CacheControl = !MediaNames.IsImmutable(path) ? Revalidated
            : path.StartsWith(MediaNames.HeadPictures, StringComparison.Ordinal) ? OwnImmutable : Immutable;
        return Results.Bytes(content, entry.ContentType, enableRangeProcessing: true,
            lastModified: entry.Created, entityTag: new EntityTagHeaderValue("\"" + entry.Hash + "\""));
    }
}
