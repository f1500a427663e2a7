using Lanqi.Service.Infrastructure;
using StbImageSharp;
using StbImageWriteSharp;

namespace Lanqi.Service.Accounts;

/// <summary>
/// Turns an uploaded PNG or JPEG into our own PNG of at most <see cref="StoredSide"/> pixels a side.
/// A small compressed file can describe a huge picture, so the header alone decides first whether
/// its pixels fit <see cref="ServiceSettings.MaxDecodedPictureBytes"/>, before anything is decoded,
/// and at most <see cref="ServiceSettings.MaxConcurrentDecodes"/> decodes run at once: the process
/// never holds more than that many decoded pictures, however many uploads arrive together.
/// </summary>
internal sealed class HeadPictureDecoding(ServiceSettings settings)
{
    public const int MaxSide = 4096;
    public const int StoredSide = 256;

    public const string NotAPicture = "这不是一张图片，请换一张PNG或JPG图片";
    public const string TooBig = "图片太大了，请换一张小一点的";
    public const string Busy = "上传头像的人太多了，请稍后再试";

    /// <summary>Decoded pixels from this size on are collected as soon as the picture is written.</summary>
    private const long LargeDecode = 16L * 1024 * 1024;

    private readonly int count = Math.Max(1, settings.MaxConcurrentDecodes);
    private readonly SemaphoreSlim slots = new(Math.Max(1, settings.MaxConcurrentDecodes));

    /// <summary>Holds every decode slot until disposed (tests use it to see the answer of a full gate).</summary>
    internal async Task<IDisposable> HoldAllAsync()
    {
        for (var i = 0; i < count; i++) await slots.WaitAsync();
        return new Held(slots, count);
    }

    private sealed class Held(SemaphoreSlim slots, int taken) : IDisposable
    {
        public void Dispose() => slots.Release(taken);
    }

    /// <summary>The outcome of one upload's decode.</summary>
    public readonly record struct Outcome(byte[]? Png, string? Refusal, bool GateFull);

    /// <summary>Our PNG, a refusal for a parent, or <see cref="Outcome.GateFull"/> when no decode
    /// slot freed within <see cref="ServiceSettings.DecodeWaitSeconds"/>.</summary>
    public async Task<Outcome> ReencodeAsync(byte[] bytes, CancellationToken ct)
    {
        if (Check(bytes) is { } refusal) return new Outcome(null, refusal, false);
        if (!await slots.WaitAsync(TimeSpan.FromSeconds(Math.Max(0, settings.DecodeWaitSeconds)), ct))
            return new Outcome(null, null, true);
        try
        {
            // The decode is pure CPU work; it runs off the request's thread like any other.
            var png = await Task.Run(() => Reencode(bytes), ct);
            return new Outcome(png, png is null ? NotAPicture : null, false);
        }
        finally
        {
            slots.Release();
        }
    }

    /// <summary>Null when the header describes a PNG or JPEG whose decoded pixels fit the limits;
    /// else the refusal. Reads only the header.</summary>
    internal string? Check(byte[] bytes)
    {
        if (!IsPngOrJpeg(bytes)) return NotAPicture;
        ImageInfo? header;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            header = ImageInfo.FromStream(stream);
        }
        catch (Exception)
        {
            return NotAPicture;
        }
        if (header is not { Width: > 0, Height: > 0 } info) return NotAPicture;
        if (info.Width > MaxSide || info.Height > MaxSide) return TooBig;
        return DecodedBytes(info) > settings.MaxDecodedPictureBytes ? TooBig : null;
    }

    /// <summary>What the decode holds at least: width x height x the bytes of one pixel, which is
    /// the file's channels or the four asked for, whichever is more, at the file's bit depth.</summary>
    internal static long DecodedBytes(ImageInfo info)
    {
        var channels = Math.Max(4, (int)info.ColorComponents);
        var bytesPerChannel = Math.Max(1, info.BitsPerChannel / 8);
        return (long)info.Width * info.Height * channels * bytesPerChannel;
    }

    private static byte[]? Reencode(byte[] bytes)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return null;
        }
        var (w, h, pixels) = FitWithin(image.Width, image.Height, image.Data, StoredSide);
        var decoded = image.Data.LongLength;
        image = null!;
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        pixels = null!;
        // The decoded pixels of a large picture are one large array: the collector leaves such arrays
        // for a full collection, which under the server collector comes late, so that a stream of
        // large uploads piles up hundreds of MB of them. Collected now, they never add up.
        if (decoded >= LargeDecode) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        return output.ToArray();
    }

    private static bool IsPngOrJpeg(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>RGBA pixels scaled down (box filter) so that neither side exceeds <paramref name="max"/>.</summary>
    private static (int W, int H, byte[] Pixels) FitWithin(int width, int height, byte[] src, int max)
    {
        if (width <= max && height <= max) return (width, height, src);
        var scale = Math.Min((double)max / width, (double)max / height);
        var w = Math.Max(1, (int)Math.Round(width * scale));
        var h = Math.Max(1, (int)Math.Round(height * scale));
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (var x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                long r = 0, g = 0, bl = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                for (var sx = x0; sx < x1; sx++)
                {
                    var i = (sy * width + sx) * 4;
                    r += src[i]; g += src[i + 1]; bl += src[i + 2]; a += src[i + 3];
                }
                var n = (y1 - y0) * (x1 - x0);
                var o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(bl / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return (w, h, dst);
    }
}
