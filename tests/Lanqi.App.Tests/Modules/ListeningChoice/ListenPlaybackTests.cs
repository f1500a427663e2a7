using System.Globalization;
using System.Text.RegularExpressions;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Modules.ListeningChoice;

/// <summary>
/// The recording really plays: a child process whose OpenAL "device" writes everything it plays
/// into a WAV file taps the play control on and, a little later, off again; the file holds sound
/// while the control was on and silence once it was off.
/// </summary>
public sealed class ListenPlaybackTests
{
    [Fact]
    public void The_recording_reaches_the_audio_device_while_the_play_control_is_on_and_stops_on_pause()
    {
        var dir = Directory.CreateTempSubdirectory("lanqi-listen-");
        try
        {
            var wav = Path.Combine(dir.FullName, "out.wav");
            var conf = Path.Combine(dir.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
            var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_LOGLEVEL"] = "0" };
            var recording = Path.Combine(AppContext.BaseDirectory, "media", "upload", "audio", "listen_fruit_basket.mp3");

            var (exit, output, errors) = ChildProgram.Run(ListenPlaybackChild.Mode, [recording], env);

            Assert.True(exit == 0, output + errors);
            Assert.Contains("output=device", output);
            Assert.Contains("playingAfterOn=True", output);
            Assert.Contains("pausedAfterOff=True", output);
            var (on, off, end) = (Seconds(output, "on"), Seconds(output, "off"), Seconds(output, "end"));

            // What the device received, read back with our own decoder (OpenAL leaves the header open-ended).
            var written = AudioDecoder.TryDecode(File.ReadAllBytes(wav));
            Assert.NotNull(written);
            // Margins cover the device's buffering and the moment it opened before the child's clock started.
            var before = Rms(written, 0.05, on - 0.1);
            var playing = Rms(written, on + 0.25, off - 0.05);
            var paused = Rms(written, off + 0.3, end - 0.05);
            Assert.True(playing > 0.02f, $"silent while the control was on (rms {playing})");
            Assert.True(before < 0.002f, $"sound before the control was on (rms {before})");
            Assert.True(paused < 0.002f, $"sound after the control was off (rms {paused})");
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    private static double Seconds(string output, string key) =>
        double.Parse(Regex.Match(output, key + @"=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>Root mean square of the samples between two times (all channels).</summary>
    private static float Rms(AudioClip clip, double from, double to)
    {
        var perSecond = clip.SampleRate * clip.Channels;
        var first = Math.Clamp((int)(from * perSecond), 0, clip.Samples.Length);
        var last = Math.Clamp((int)(to * perSecond), first, clip.Samples.Length);
        Assert.True(last - first > perSecond / 10, $"the output holds too little between {from:0.00} s and {to:0.00} s");
        double sum = 0;
        for (var i = first; i < last; i++) sum += clip.Samples[i] * clip.Samples[i];
        return (float)Math.Sqrt(sum / (last - first));
    }
}
