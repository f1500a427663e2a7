using StbImageSharp;

namespace Lanqi.Engine.Media;

/// <summary>Why a picture offered from outside (a file the user picked) was not taken.</summary>
public enum PictureRefusal { None, Unreadable, TooLarge, NotAPicture }

/// <summary>
/// Reads a picture from outside the app within a byte and a pixel limit: the file size is checked
/// before it is read and the header's width and height before the pixels are decoded, so an
/// oversized or crafted file never makes the app allocate more than the limits allow.
/// </summary>
public static class PictureLimits
{
    /// <summary>The picture at <paramref name="path"/>, or null with the reason it was refused.</summary>
    public static Sprite? TryReadFile(string path, long maxBytes, long maxPixels, out PictureRefusal refusal)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { refusal = PictureRefusal.Unreadable; return null; }
            if (info.Length > maxBytes) { refusal = PictureRefusal.TooLarge; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = PictureRefusal.Unreadable;
            return null;
        }
        return TryDecode(bytes, maxBytes, maxPixels, out refusal);
    }

    /// <summary>PNG or JPEG bytes decoded when they are within both limits; null with the reason otherwise.</summary>
    public static Sprite? TryDecode(byte[]? bytes, long maxBytes, long maxPixels, out PictureRefusal refusal)
    {
        if (bytes == null || bytes.Length == 0) { refusal = PictureRefusal.NotAPicture; return null; }
        if (bytes.Length > maxBytes) { refusal = PictureRefusal.TooLarge; return null; }
        if (!IsPngOrJpeg(bytes)) { refusal = PictureRefusal.NotAPicture; return null; }
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception)
        {
            info = null;
        }
        if (info is not { Width: > 0, Height: > 0 } size) { refusal = PictureRefusal.NotAPicture; return null; }
        if ((long)size.Width * size.Height > maxPixels) { refusal = PictureRefusal.TooLarge; return null; }
        var sprite = PictureDecoder.TryDecode(bytes);
        refusal = sprite == null ? PictureRefusal.NotAPicture : PictureRefusal.None;
        return sprite;
    }

    /// <summary>The PNG signature or the JPEG start-of-image marker.</summary>
    public static bool IsPngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
        || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
}
