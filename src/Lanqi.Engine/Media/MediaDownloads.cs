using Lanqi.Engine.Net;

namespace Lanqi.Engine.Media;

/// <summary>
/// Downloads pictures and clips through the app's transport, decodes them off the UI thread and
/// registers them with <see cref="MediaMemory"/>, so they are released once no element uses them.
/// A failed transfer or undecodable bytes give null, never an exception.
/// </summary>
public static class MediaDownloads
{
    private static int _inFlight;

    /// <summary>Downloads started and not yet decoded (or failed): what a screen still waits for.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The picture at <paramref name="url"/>, or null when it could not be fetched or read.</summary>
    public static async Task<Sprite?> PictureAsync(string url, HttpTransport? transport = null)
    {
        Interlocked.Increment(ref _inFlight);
        try { return await FetchPictureAsync(url, transport).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    /// <summary>The MP3 (or WAV) clip at <paramref name="url"/>, or null when it could not be fetched or read.</summary>
    public static async Task<AudioClip?> ClipAsync(string url, HttpTransport? transport = null)
    {
        Interlocked.Increment(ref _inFlight);
        try { return await FetchClipAsync(url, transport).ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    private static async Task<Sprite?> FetchPictureAsync(string url, HttpTransport? transport)
    {
        var result = await (transport ?? HttpTransport.Shared).GetAsync(url, limits: HttpLimits.Picture).ConfigureAwait(false);
        if (!result.IsSuccess || result.Body == null) return null;
        var sprite = await Task.Run(() => PictureDecoder.TryDecode(result.Body, NameOf(url))).ConfigureAwait(false);
        return sprite == null ? null : MediaMemory.Track(sprite);
    }

    private static async Task<AudioClip?> FetchClipAsync(string url, HttpTransport? transport)
    {
        var result = await (transport ?? HttpTransport.Shared).GetAsync(url, limits: HttpLimits.Clip).ConfigureAwait(false);
        if (!result.IsSuccess || result.Body == null) return null;
        var clip = await Task.Run(() => AudioDecoder.TryDecode(result.Body, NameOf(url))).ConfigureAwait(false);
        return clip == null ? null : MediaMemory.Track(clip);
    }

    private static string NameOf(string url)
    {
        var q = url.IndexOfAny(['?', '#']);
        var path = q >= 0 ? url[..q] : url;
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
