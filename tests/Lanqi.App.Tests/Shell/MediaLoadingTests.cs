/*
 * Loads clips and plays sound effects through the game manager inside a started app harness. The
 * loader runs as a task started on the player that receives the clip, so the first two tests start
 * it, wait until the task stops and only then read the player. The index handed to the loader
 * decides whether the clip also starts to play.
 */
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Shell;

public sealed class MediaLoadingTests
{
    private static AudioPlayer Player(AppHarness app) => new UIObject("player", app.Stage.Root).AddComponent<AudioPlayer>();

    [Fact]
    public async Task LoadAudio_with_index_0_loads_without_playing_and_fills_the_length_label()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var player = Player(app);
        var length = new UIObject("length", app.Stage.Root).AddComponent<Label>();
        var task = player.StartTask(app.Gsm.LoadAudio("/upload/audio/listen_fruit_basket.mp3", player, 0, length));
        app.WaitUntil(() => !task.IsRunning, "the clip", 20);
        Assert.NotNull(player.Clip);
        Assert.False(player.IsPlaying);
        // Adding 0.5 before the cast rounds to the nearest second: 3.4 s gives 3'' and 3.5 s gives
        // 4''.
        Assert.Equal((int)(player.Clip!.Length + 0.5f) + "''", length.Text);
    }

    [Fact]
    public async Task LoadAudio_with_index_1_plays_and_a_failed_download_keeps_what_the_player_had()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        var player = Player(app);
        var task = player.StartTask(app.Gsm.LoadAudio("/upload/audio/start_sudoku.mp3", player, 1));
        app.WaitUntil(() => !task.IsRunning, "the clip", 20);
        Assert.True(player.IsPlaying);
        // Kept for the identity check after the failed load, which must find this very object in
        // the player.
        var clip = player.Clip;

        task = player.StartTask(app.Gsm.LoadAudio("/upload/audio/no_such_clip.mp3", player, 1));
        app.WaitUntil(() => !task.IsRunning, "the failed download");
        Assert.Same(clip, player.Clip);
    }

    [Fact]
    public async Task Sound_effects_play_packaged_clips()
    {
        await using var app = await AppHarness.StartAsync(o => o.StartVersionGate = false);
        // Indexes 0 to 7 make eight calls, the number the sound count must reach.
        for (var i = 0; i <= 7; i++)
        {
            app.Gsm.PlaySound(i);
            Assert.NotNull(AppResources.LoadClip(GameStudentManager.SoundName(i)));
        }
        Assert.Equal(8, app.Sounds.Count);
        Assert.NotNull(AppResources.LoadClip("答对")); // what the clips hold: PackagedSoundTests
    }
}
