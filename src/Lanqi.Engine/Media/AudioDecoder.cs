namespace Lanqi.Engine.Media;

/// <summary>Decodes MP3 and WAV bytes into clips.</summary>
public static class AudioDecoder
{
    /// <summary>The decoded clip, or null when the bytes are not audio this decoder reads.</summary>
    public static AudioClip? TryDecode(byte[]? bytes, string name = "")
    {
        // Filled in by the media layer (MP3 through NLayer, PCM WAV).
        _ = bytes; _ = name;
        return null;
    }
}
