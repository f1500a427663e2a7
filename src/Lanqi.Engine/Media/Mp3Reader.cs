using NLayer;

namespace Lanqi.Engine.Media;

/// <summary>Decodes MPEG audio (MP3) through NLayer, a managed decoder that also honours the encoder's gapless information.</summary>
internal static class Mp3Reader
{
    /// <summary>Longest clip decoded (one hour of stereo at 48 kHz); beyond that the bytes are refused.</summary>
    private const long MaxSamples = 48_000L * 2 * 3600;

    /// <summary>An ID3 tag or an MPEG frame sync at the start.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 3 && b[0] == (byte)'I' && b[1] == (byte)'D' && b[2] == (byte)'3') return true;
        // Some servers put a few bytes of junk before the first frame; look a little way in.
        var limit = Math.Min(b.Length - 1, 64);
        for (var i = 0; i < limit; i++)
            if (b[i] == 0xFF && (b[i + 1] & 0xE0) == 0xE0 && (b[i + 1] & 0x06) != 0) return true;
        return false;
    }

    public static AudioClip? Decode(byte[] bytes, string name)
    {
        using var file = new MpegFile(new MemoryStream(bytes, writable: false));
        var rate = file.SampleRate;
        var channels = file.Channels;
        if (rate <= 0 || channels <= 0) return null;

        // Length is in bytes of 32-bit float output; it sizes the buffer up front when it is known.
        var expected = file.Length > 0 ? file.Length / sizeof(float) : 0;
        if (expected > MaxSamples) return null;
        var samples = new float[expected > 0 ? expected : 1 << 16];
        var count = 0;
        while (true)
        {
            if (count == samples.Length)
            {
                if (samples.Length >= MaxSamples) return null;
                Array.Resize(ref samples, (int)Math.Min(MaxSamples, samples.Length * 2L));
            }
            var n = file.ReadSamples(samples, count, samples.Length - count);
            if (n <= 0) break;
            count += n;
        }
        var frames = count / channels;
        if (frames == 0) return null;
        if (samples.Length != frames * channels) Array.Resize(ref samples, frames * channels);
        return new AudioClip(samples, rate, channels, name);
    }
}
