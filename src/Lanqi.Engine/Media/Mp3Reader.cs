using NLayer;

namespace Lanqi.Engine.Media;

/// <summary>Decodes MPEG audio (MP3) through NLayer, a managed decoder that also honours the encoder's gapless information.</summary>
internal static class Mp3Reader
{
    /// <summary>Longest clip decoded (one hour of stereo at 48 kHz); beyond that the bytes are refused.</summary>
    private const long MaxSamples = 48_000L * 2 * 3600;

    /// <summary>Samples one byte of MP3 can carry at most: 48 kHz stereo at 32 kbit/s is 24, 8 kHz mono at
    /// 8 kbit/s is 8; twice the larger leaves room for every standard bit rate.</summary>
    private const long MaxSamplesPerByte = 48;

    /// <summary>The samples of one frame of stereo MPEG-1 layer III.</summary>
    private const long FrameSamples = 1152 * 2;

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

    /// <summary>The whole size of an ID3v2 tag at the start (header, footer and its 28-bit stated size); null without one.</summary>
    private static long? Id3Size(ReadOnlySpan<byte> b)
    {
        if (b.Length < 10 || b[0] != (byte)'I' || b[1] != (byte)'D' || b[2] != (byte)'3') return null;
        long size = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
        var footer = (b[5] & 0x10) != 0 ? 10 : 0;
        return 10 + size + footer;
    }

    public static AudioClip? Decode(byte[] bytes, string name)
    {
        // The decoder allocates an ID3 tag's stated size (up to 256 MB) before it reads it: a tag that
        // states more than the data holds is cut off or forged, and there is no audio after it anyway.
        if (Id3Size(bytes) is { } tag && tag > bytes.Length) return null;
        using var file = new MpegFile(new MemoryStream(bytes, writable: false));
        var rate = file.SampleRate;
        var channels = file.Channels;
        if (rate <= 0 || channels <= 0) return null;

        // Length is in bytes of 32-bit float output; it sizes the buffer up front when it is known. It
        // comes from the header, so it is believed only as far as the bytes could hold that many samples.
        var expected = file.Length > 0 ? file.Length / sizeof(float) : 0;
        if (expected > MaxSamples) return null;
        expected = Math.Min(expected, MaxSamplesPerByte * bytes.Length + FrameSamples);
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
