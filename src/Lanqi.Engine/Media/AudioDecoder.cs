namespace Lanqi.Engine.Media;

/// <summary>Decodes MP3 and WAV bytes into clips.</summary>
public static class AudioDecoder
{
    /// <summary>The decoded clip, or null when the bytes are not audio this decoder reads.</summary>
    public static AudioClip? TryDecode(byte[]? bytes, string name = "")
    {
        if (bytes == null || bytes.Length < 4) return null;
        try
        {
            if (WavReader.LooksLikeWav(bytes)) return WavReader.Decode(bytes, name);
            if (Mp3Reader.LooksLikeMp3(bytes)) return Mp3Reader.Decode(bytes, name);
            EngineLog.Debug($"audio {name}: not MP3 or WAV data ({bytes.Length} bytes)");
            return null;
        }
        catch (Exception ex)
        {
            // Broken downloads must not take the app down: the caller treats null as "no clip".
            EngineLog.Debug($"audio {name} could not be decoded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
