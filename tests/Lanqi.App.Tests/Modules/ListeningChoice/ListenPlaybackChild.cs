using System.Diagnostics;
using System.Globalization;
using Lanqi.App.Modules.ListeningChoice;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Modules.ListeningChoice;

/// <summary>
/// Child program: the listening question on a headless stage with the process's audio output (the
/// device when it opens), a recording in the question panel's own player as the media loader puts
/// it there, and the play control tapped on, then off, in real time. It reports when each happened,
/// in seconds since the output opened.
/// </summary>
public static class ListenPlaybackChild
{
    public const string Mode = "listen-playback";
    public const float IdleBefore = 0.4f, PlayFor = 1.2f, IdleAfter = 0.8f;

    public static int Run(string[] args)
    {
        var output = AudioOutput.Current;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"output={(output.IsDevice ? "device" : "silent")}");
        var clip = AudioDecoder.TryDecode(File.ReadAllBytes(args[0]), "recording");
        if (clip == null) return 3;

        var host = new HeadlessHost(1600, 900);
        var root = ListenTemplate.Build();
        var manager = root.GetComponent<ListenManager1302>()!;
        manager.myQuestionType = "t1302";
        manager.GetQuestionInfoData("", "", [["A", "小猫"], ["B", "小马"]], "", ["A"], 2, "", 3);
        root.SetParent(host.Stage.Root);
        host.Step();
        host.Click(manager.startPanel!.startBtn!.Owner);
        var panel = manager.listenQuestionPanel1302!;
        var player = panel.GetAudioSource()!;
        player.Clip = clip;

        RunRealTime(host, IdleBefore);
        var on = clock.Elapsed.TotalSeconds;
        host.Click(panel.audioToggle!.Owner);
        Console.WriteLine($"playingAfterOn={player.IsPlaying}");
        RunRealTime(host, PlayFor);
        var off = clock.Elapsed.TotalSeconds;
        host.Click(panel.audioToggle.Owner);
        Console.WriteLine($"pausedAfterOff={player.IsPaused}");
        RunRealTime(host, IdleAfter);
        var end = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"on={on:0.000} off={off:0.000} end={end:0.000}"));
        return 0;
    }

    private static void RunRealTime(HeadlessHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        var last = 0.0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            var now = sw.Elapsed.TotalSeconds;
            host.Stage.RunFrame((float)(now - last));
            last = now;
        }
    }
}
