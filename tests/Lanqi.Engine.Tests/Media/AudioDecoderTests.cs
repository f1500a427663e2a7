/*
 * Feeds fixture files and damaged or foreign bytes to the audio decoder and checks what comes
 * back. Good files must give a clip with the right length, format and loudness, and truncated ones
 * the part that can be read. Input that is not audio must give null rather than an exception,
 * because callers tell failure only by the missing clip.
 */
using System.Text;
using Lanqi.Engine.Media;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Media;

public class AudioDecoderTests
{
    [Theory]
    [InlineData("tone-1500ms.mp3", 1.5f, 44100, 1)]
    [InlineData("tone-1500ms-16bit-mono.wav", 1.5f, 44100, 1)]
    [InlineData("tone-1000ms-8bit-stereo.wav", 1.0f, 22050, 2)]
    public void Decodes_clip_with_its_length_and_format(string file, float seconds, int rate, int channels)
    {
        var clip = AudioDecoder.TryDecode(Fixtures.Bytes(file), file);

        Assert.NotNull(clip);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.InRange(clip.Length, seconds - 0.01f, seconds + 0.01f);
        // The tone was made at half volume: a decoder that mis-reads the sample format gives noise or silence.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    /// <summary>
    /// The string only labels a case in the test report. The WAV entry is cut to 20 bytes, too few
    /// to hold both a format description and samples.
    /// </summary>
    public static TheoryData<string, byte[]?> NotAudio => new()
    {
        { "null", null },
        { "empty", [] },
        { "html error page", Encoding.UTF8.GetBytes("<html><body>404 Not Found</body></html>") },
        { "json", Encoding.UTF8.GetBytes("{\"code\":500}") },
        { "wav header only", Fixtures.Bytes("tone-1500ms-16bit-mono.wav")[..20] },
        { "png picture", Fixtures.Bytes("picture-37x21.png") },
    };

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void Bytes_that_are_not_audio_give_no_clip(string what, byte[]? bytes)
    {
        _ = what;
        Assert.Null(AudioDecoder.TryDecode(bytes));
    }

    [Fact]
    public void A_download_cut_off_halfway_gives_the_part_that_arrived()
    {
        var mp3 = Fixtures.Bytes("tone-1500ms.mp3");
        var wav = Fixtures.Bytes("tone-1500ms-16bit-mono.wav");

        var mp3Half = AudioDecoder.TryDecode(mp3[..(mp3.Length / 2)]);
        var wavHalf = AudioDecoder.TryDecode(wav[..(wav.Length / 2)]);

        Assert.NotNull(mp3Half);
        Assert.InRange(mp3Half.Length, 0.5f, 1.0f);
        Assert.NotNull(wavHalf);
        // Half of 1.5 s is 0.75 s, less a little for the header; the MP3 range is wider because
        // its data comes in whole frames.
        Assert.InRange(wavHalf.Length, 0.70f, 0.76f);
    }

    [Fact]
    public void An_id3_tag_stating_more_than_the_data_holds_gives_no_clip_without_a_large_allocation()
    {
        // ID3v2.4, stated size 0x0FFFFFFF (256 MB): the decoder reserved it before reading the tag.
        byte[] tag = [(byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F];
        var bytes = tag.Concat(Fixtures.Bytes("tone-1500ms.mp3")).ToArray();
        // Read after the input is built, so the difference covers only what decoding allocates on
        // this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AudioDecoder.TryDecode(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 * 1024 * 1024);
    }

    [Fact]
    public void Random_bytes_behind_an_mpeg_sync_do_not_throw()
    {
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var junk = new byte[rng.Next(8, 4000)];
            rng.NextBytes(junk);
            // These two bytes look like the start of an MPEG frame, which steers the junk towards
            // frame parsing. Either null or a clip is accepted; only an exception or a negative
            // length fails.
            junk[0] = 0xFF; junk[1] = 0xFB;
            var clip = AudioDecoder.TryDecode(junk);
            if (clip != null) Assert.True(clip.Length >= 0);
        }
    }
}
