using StbImageSharp;

namespace Lanqi.Engine.Media;

/// <summary>Decodes PNG and JPEG bytes into a CPU-side picture; no GPU is needed.</summary>
public static class PictureDecoder
{
    /// <summary>The decoded picture, or null when the bytes are not a picture this decoder reads.</summary>
    public static Sprite? TryDecode(byte[]? bytes, string name = "")
    {
        if (bytes == null || bytes.Length == 0) return null;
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
}
