/*
 * Turns the bytes of a WAV file into an AudioClip of float samples from -1 to 1. Decode walks the
 * chunks from offset 12, keeps the values of the format chunk and, at the first data chunk, passes
 * its bytes to ConvertSamples and returns. It does not check the RIFF and WAVE tags; only
 * LooksLikeWav does. Data that can't be used gives null, and no state is kept between calls.
 */
using System.Buffers.Binary;

namespace Lanqi.Engine.Media;

/// <summary>
/// Reads RIFF/WAVE files with PCM samples (8, 16, 24 or 32 bit integer, 32-bit float, plain or
/// "extensible" format). A data chunk that claims more bytes than the file holds (a recording that
/// was cut off) is read as far as it goes.
/// </summary>
internal static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip? Decode(byte[] bytes, string name)
    {
        var span = bytes.AsSpan();
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // The loop condition keeps body within the span, so the subtraction can't go negative
            // and the result fits an int even when size is near 4 GB.
            var available = (int)Math.Min(size, (uint)(span.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) return null;
                var fmt = span.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // With fewer than 26 bytes the format stays 0xFFFE, which ConvertSamples refuses.
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first bytes of the sub-format GUID
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Both are still 0 when the data chunk comes before the format chunk, so that
                // order is refused too.
                if (channels <= 0 || rate <= 0) return null;
                var samples = ConvertSamples(span.Slice(body, available), format, bits);
                if (samples == null) return null;
                var frames = samples.Length / channels;
                if (frames == 0) return null;
                // Drops an incomplete last frame: 7 stereo samples become 3 frames, 6 samples.
                if (samples.Length != frames * channels) Array.Resize(ref samples, frames * channels);
                return new AudioClip(samples, rate, channels, name);
            }
            // Chunks are padded to an even size.
            var next = (long)body + size + (size & 1);
            // Compared as a long, since a large stated size would overflow the int position.
            if (next > span.Length) break;
            pos = (int)next;
        }
        return null;
    }

    private static float[]? ConvertSamples(ReadOnlySpan<byte> data, int format, int bits)
    {
        switch (format, bits)
        {
            case (FormatPcm, 8):
            {
                var s = new float[data.Length];
                // 8-bit samples are unsigned with silence at 128: 0 gives -1, 255 gives about
                // 0.992.
                for (var i = 0; i < s.Length; i++) s[i] = (data[i] - 128) / 128f;
                return s;
            }
            case (FormatPcm, 16):
            {
                var s = new float[data.Length / 2];
                for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                return s;
            }
            case (FormatPcm, 24):
            {
                var s = new float[data.Length / 3];
                for (var i = 0; i < s.Length; i++)
                {
                    // The sbyte cast carries the sign into the upper bits: FF FF FF gives -1,
                    // where a plain byte would give 16777215.
                    var v = data[i * 3] | (data[i * 3 + 1] << 8) | ((sbyte)data[i * 3 + 2] << 16);
                    s[i] = v / 8388608f;
                }
                return s;
            }
            case (FormatPcm, 32):
            {
                var s = new float[data.Length / 4];
                for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648f;
                return s;
            }
            case (FormatFloat, 32):
            {
                var s = new float[data.Length / 4];
                for (var i = 0; i < s.Length; i++)
                {
                    var v = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                    // Clamp lets NaN through, so non-finite samples are made silent first.
                    s[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                return s;
            }
            default:
                EngineLog.Debug($"WAV format {format} with {bits} bits is not supported");
                return null;
        }
    }
}
