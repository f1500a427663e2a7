using StbImageSharp;

namespace Lanqi.Engine.Media;

/// <summary>Decodes PNG and JPEG bytes into a CPU-side picture; no GPU is needed.</summary>
public static class PictureDecoder
{
    /// <summary>The decoded picture, or null when the bytes are not a picture this decoder reads.</summary>
    public static Sprite? TryDecode(byte[]? bytes, string name = "")
    {
        if (bytes == null || bytes.Length == 0) return null;
        if (Refusal(bytes) is { } why)
        {
            EngineLog.Debug($"picture {name} not decoded: {why}");
            return null;
        }
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0) return null;
            return new Sprite(img.Width, img.Height, img.Data, name);
        }
        catch (Exception ex)
        {
            EngineLog.Debug($"picture {name} could not be decoded: {ex.GetType().Name}");
            return null;
        }
    }

    /// <summary>Largest picture decoded, in pixels and per side: 4096 x 4096 takes 64 MB as RGBA.</summary>
    public const int MaxPixels = 4096 * 4096;
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Why the bytes are not handed to the decoder, or null when they may be: only PNG and JPEG are
    /// read, and only up to <see cref="MaxPixels"/> as their headers state it, because the decoder
    /// allocates the whole picture from the header before it reads the data.
    /// </summary>
    internal static string? Refusal(ReadOnlySpan<byte> b)
    {
        int width, height;
        if (b.StartsWith(PngSignature))
        {
            // The first chunk is the header: length, "IHDR", width, height (big-endian).
            if (b.Length < 24 || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return "no PNG header";
            width = (int)Math.Min(int.MaxValue, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]));
            height = (int)Math.Min(int.MaxValue, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
            if (!PngChunksFit(b)) return "a PNG chunk states more bytes than the data holds";
        }
        else if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8)
        {
            if (!JpegSegmentsFit(b, out width, out height)) return "a JPEG segment is cut off or out of place";
        }
        else
        {
            return "not PNG or JPEG data";
        }
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels) return $"{width} x {height} is too large";
        return null;
    }

    /// <summary>
    /// For PNG data: whether every chunk up to the end chunk lies inside the bytes. The decoder reserves
    /// a chunk's stated length (up to 2 GB) before it reads the chunk.
    /// </summary>
    private static bool PngChunksFit(ReadOnlySpan<byte> b)
    {
        var pos = 8;
        while (pos + 12 <= b.Length)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[pos..]);
            if (length > (uint)(b.Length - pos - 12)) return false;
            if (b.Slice(pos + 4, 4).SequenceEqual("IEND"u8)) return true;
            pos += 12 + (int)length;
        }
        return false;
    }

    /// <summary>
    /// For JPEG data: whether the marker segments before the scan follow one another and lie inside the
    /// bytes. The decoder never returns from a segment cut off by the end of the data (a download broken
    /// off in the header) or from bytes where the next marker belongs, so such data is refused before it
    /// is decoded. The scan itself, and data of other formats, are left to the decoder.
    /// </summary>
    private static bool JpegSegmentsFit(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        var pos = 2;
        while (true)
        {
            // Before the scan, one segment follows another; anything else is no JPEG the decoder can finish.
            if (pos >= b.Length || b[pos] != 0xFF) return false;
            while (pos < b.Length && b[pos] == 0xFF) pos++; // fill bytes before a marker
            if (pos >= b.Length) return false;
            var marker = b[pos++];
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) continue; // markers without a length
            if (marker == 0xD9) return true;
            if (pos + 2 > b.Length) return false;
            var length = (b[pos] << 8) | b[pos + 1];
            if (length < 2 || pos + length > b.Length) return false;
            if (marker == 0xDA) return true; // the scan: the decoder reads it up to the end of the data
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC) && length >= 7)
            {
                // A frame header: precision, then height and width.
                height = (b[pos + 3] << 8) | b[pos + 4];
                width = (b[pos + 5] << 8) | b[pos + 6];
            }
            pos += length;
        }
    }
}
