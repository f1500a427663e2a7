using System.Diagnostics;
using Lanqi.Engine.Media;

namespace Lanqi.Engine.Tests.Media;

/// <summary>
/// Child program: opens the audio output the normal way (device if it opens, else silent), plays a
/// clip through a player in real time plus a one-shot, and reports what it saw.
/// </summary>
public static class AudioDeviceChild
{
    public const string Mode = "audio-device";

    public static int Run(string[] args)
    {
        var clip = AudioDecoder.TryDecode(File.ReadAllBytes(args[0]), "tone");
        if (clip == null) return 3;
        var output = AudioOutput.Current;
        Console.WriteLine($"output={(output.IsDevice ? "device" : "silent")}");

        var stage = new Stage();
        var player = new UIObject("voice", stage.Root).AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();
        SoundEffects.PlayOneShot(clip, 0.5f);

        var sw = Stopwatch.StartNew();
        var last = 0.0;
        var maxTime = 0f;
        while (sw.Elapsed.TotalSeconds < clip.Length + 0.5)
        {
            Thread.Sleep(15);
            var now = sw.Elapsed.TotalSeconds;
            stage.RunFrame((float)(now - last));
            last = now;
            maxTime = MathF.Max(maxTime, player.Time);
        }
        Console.WriteLine($"ended={!player.IsPlaying}");
        Console.WriteLine($"maxTime={maxTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        // The other operations must be just as quiet on a real device: pause, resume, seek, loop,
        // volume, and a clip released while its sound is still playing.
        player.Loop = true;
        player.Play();
        RunRealTime(stage, 0.15);
        player.Pause();
        RunRealTime(stage, 0.1);
        player.Time = 1.2f;
        player.UnPause();
        player.Volume = 0.3f;
        RunRealTime(stage, 0.5);
        SoundEffects.PlayOneShot(clip);
        clip.Dispose();
        RunRealTime(stage, 0.1);
        Console.WriteLine($"afterRelease={(player.IsPlaying ? "playing" : "stopped")}");
        return 0;
    }

    private static void RunRealTime(Stage stage, double seconds)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(15);
            var now = sw.Elapsed.TotalSeconds;
            stage.RunFrame((float)(now - last));
            last = now;
        }
    }
}
