using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lanqi.Engine.Media;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Media;

/// <summary>
/// The audio device is chosen once per process from OpenAL's configuration, so each case runs in a
/// child process with its own ALSOFT_CONF: one with no usable driver (no sound card), one whose
/// "device" writes everything it plays into a WAV file.
/// </summary>
public class AudioDeviceTests
{
    private static Dictionary<string, string> OpenAlConfig(TempDir dir, string body)
    {
        var conf = dir.File("alsoft.conf");
        File.WriteAllText(conf, body);
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_LOGLEVEL"] = "0" };
    }

    [Fact]
    public void Without_an_audio_device_playback_falls_back_to_the_silent_clock()
    {
        using var dir = new TempDir();
        var env = OpenAlConfig(dir, "[general]\ndrivers = no-such-driver\n");

        var (exit, output, errors) = ChildProcess.Run(AudioDeviceChild.Mode, [Fixtures.PathOf("tone-1500ms.mp3")], env);

        Assert.True(exit == 0, errors);
        Assert.Contains("output=silent", output);
        Assert.Contains("ended=True", output);
        Assert.Contains("afterRelease=stopped", output);
        Assert.InRange(MaxTime(output), 1.3f, 1.5f);
    }

    [Fact]
    public void With_a_device_the_sound_really_reaches_the_output()
    {
        using var dir = new TempDir();
        var wav = dir.File("out.wav");
        var env = OpenAlConfig(dir, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");

        var (exit, output, errors) = ChildProcess.Run(AudioDeviceChild.Mode, [Fixtures.PathOf("tone-1500ms.mp3")], env);

        Assert.True(exit == 0, errors);
        Assert.Contains("output=device", output);
        Assert.Contains("ended=True", output);
        Assert.Contains("afterRelease=stopped", output);
        Assert.True(File.Exists(wav), "OpenAL wrote no output file");

        // What the device received, read back with our own decoder (OpenAL leaves the header open-ended).
        var written = AudioDecoder.TryDecode(File.ReadAllBytes(wav));
        Assert.NotNull(written);
        var rms = MathF.Sqrt(written.Samples.Average(s => s * s));
        Assert.True(rms > 0.02f, $"output is silent (rms {rms})");

        var sox = SoxRms(wav);
        if (sox != null) Assert.True(sox > 0.02, $"sox measured rms {sox}");
    }

    private static float MaxTime(string output) =>
        float.Parse(Regex.Match(output, @"maxTime=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>RMS amplitude from "sox FILE -n stat", or null when sox is not installed.</summary>
    private static double? SoxRms(string wav)
    {
        try
        {
            var psi = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { wav, "-n", "stat" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var report = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var m = Regex.Match(report, @"RMS\s+amplitude:\s+([0-9.]+)");
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
