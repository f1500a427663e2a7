/*
 * Drives an audio player on a headless host and checks its position and state as frames pass. Each
 * player test gets a fresh host, a silent output and a 1.5 s clip from one helper, then alternates
 * player calls with stretches of frame time. Positions are checked within about 0.02 s because
 * time advances in frames. The one-shot test works on the static sound effects output instead,
 * which it must put back.
 */
using Lanqi.Engine.Headless;
using Lanqi.Engine.Media;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Media;

public class AudioPlayerTests
{
    private static (HeadlessHost Host, AudioPlayer Player) NewPlayer()
    {
        var host = new HeadlessHost();
        var node = new UIObject("voice", host.Stage.Root);
        var player = node.AddComponent<AudioPlayer>();
        // Naming the silent output keeps the results independent of any sound card on the machine.
        player.Output = SilentAudioOutput.Instance;
        player.Clip = AudioDecoder.TryDecode(Fixtures.Bytes("tone-1500ms.mp3"), "tone");
        host.Step();
        return (host, player);
    }

    [Fact]
    public void Position_follows_the_frame_clock_and_playing_ends_at_the_clip_length()
    {
        var (host, player) = NewPlayer();
        Assert.InRange(player.Length, 1.49f, 1.51f);

        player.Play();
        host.RunFor(1.0f);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0.98f, 1.02f);

        // Reaches 1.45 s, just short of the end; the next 0.1 s passes 1.5 s, where playing stops
        // and the position returns to zero.
        host.RunFor(0.45f);
        Assert.True(player.IsPlaying);

        host.RunFor(0.1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var (host, player) = NewPlayer();
        player.Play();
        host.RunFor(0.5f);

        player.Pause();
        var held = player.Time;
        // Longer than the whole clip, so a clock that kept running during the pause would show up.
        host.RunFor(2f);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        Assert.Equal(held, player.Time);

        player.UnPause();
        host.RunFor(0.5f);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, held + 0.48f, held + 0.52f);

        // Play while paused continues too; Play while playing starts again from the beginning.
        player.Pause();
        // No frame runs between these calls, so resuming must keep the position exactly where the
        // pause left it, and the second call must rewind at once.
        player.Play();
        Assert.InRange(player.Time, held + 0.48f, held + 0.52f);
        player.Play();
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var (host, player) = NewPlayer();
        player.Loop = true;
        player.Play();
        host.RunFor(2.0f);
        Assert.True(player.IsPlaying);
        // 2.0 s into a 1.5 s clip leaves 0.5 s of the second round.
        Assert.InRange(player.Time, 0.48f, 0.52f);
    }

    [Fact]
    public void Stop_rewinds_and_hiding_the_node_stops_playback()
    {
        var (host, player) = NewPlayer();
        player.Play();
        host.RunFor(0.3f);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);

        player.Play();
        host.RunFor(0.3f);
        // Hiding must stop the sound immediately, as no frame is stepped before the check.
        player.Owner.SetActive(false);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Volume_is_kept_between_zero_and_one_and_an_empty_player_does_nothing()
    {
        var (host, player) = NewPlayer();
        player.Volume = 3f;
        Assert.Equal(1f, player.Volume);
        player.Volume = -1f;
        Assert.Equal(0f, player.Volume);

        // With no clip, playing is a harmless no-op and the length reads as zero.
        player.Clip = null;
        player.Play();
        host.Step();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Length);
    }

    [Fact]
    public void A_clip_released_while_playing_stops_the_player_quietly()
    {
        var (host, player) = NewPlayer();
        player.Play();
        host.RunFor(0.2f);
        player.Clip!.Dispose();
        // The player gets one frame to notice that its clip was released; after that, playing it
        // again must be refused without an exception.
        host.Step();
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void One_shots_go_to_the_output_and_a_missing_clip_is_refused()
    {
        // A new instance rather than the shared one, so its count starts fresh.
        var output = new SilentAudioOutput();
        SoundEffects.Output = output;
        // The output is static and outlives the test, so it is cleared even when an assertion
        // fails.
        try
        {
            var clip = AudioDecoder.TryDecode(Fixtures.Bytes("tone-1000ms-8bit-stereo.wav"))!;
            Assert.True(SoundEffects.PlayOneShot(clip));
            Assert.True(SoundEffects.PlayOneShot(clip, 0.5f));
            Assert.False(SoundEffects.PlayOneShot(null));
            clip.Dispose();
            Assert.False(SoundEffects.PlayOneShot(clip));
            // Four calls were made, but the null clip and the released one must not be counted.
            Assert.Equal(2, output.OneShotsPlayed);
        }
        finally { SoundEffects.Output = null; }
    }
}
