/*
 * Checks the start panel's replay key through a real lesson start, once with an instruction that
 * loads slowly and then fails, and once with one that loads and plays. Both tests build the
 * session without entering it, set up where the audio comes from, and only then call Enter, since
 * entering is what sets off the loading.
 */
using Lanqi.Engine.Headless;
using System.Text.Json.Nodes;

namespace Lanqi.App.Tests.Session;

/// <summary>The start panel's replay key: usable once the spoken instruction is there, and it plays it again from the start.</summary>
public sealed class StartPanelReplayTests
{
    private static JsonObject SudokuWithInstruction(string audioPath)
    {
        // The record's data is itself a JSON string, so it has to be parsed, changed and written
        // back; a key set on the record would not reach the content.
        var record = Courseware.Sudoku4(startPanel: true);
        var content = JsonNode.Parse(record["data"]!.GetValue<string>())!.AsObject();
        content["ucw_startRemarks_audioPath"] = audioPath;
        record["data"] = content.ToJsonString();
        return record;
    }

    [Fact]
    public async Task The_replay_key_is_disabled_while_the_instruction_loads_and_stays_so_when_it_fails()
    {
        const string path = "/upload/audio/slow_instruction.mp3";
        using var gate = new ManualResetEventSlim();
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(SudokuWithInstruction(path)), enter: false);
        var inner = run.Server.Answer;
        run.Server.Answer = r =>
        {
            // Only the audio request is held and then refused; the courseware must still get
            // through, or there would be no start panel to look at.
            if (r.Target != path) return inner(r);
            gate.Wait(TimeSpan.FromSeconds(20));
            return (404, "");
        };
        run.Enter();
        var start = run.Sudoku(0).Manager.startPanel!;
        run.App.WaitUntil(() => run.Server.Seen.Any(r => r.Target == path), "the instruction request");
        run.App.Host.Step(3);
        Assert.True(HeadlessHost.IsVisible(start.replayBtn!.Owner)); // shown, but not usable yet
        Assert.False(start.replayBtn.IsInteractable());
        Assert.False(FocusOrder.IsReachable(start.replayBtn));
        // A click on the disabled key must do nothing, so nothing may be playing afterwards.
        run.App.Host.Click(start.replayBtn.Owner);
        Assert.False(start.audioSource!.IsPlaying);

        gate.Set();
        run.App.Settle(0.5);
        Assert.False(start.IsInstructionLoaded);
        Assert.False(start.replayBtn.IsInteractable());
        Assert.True(start.startBtn!.IsInteractable()); // the lesson goes on without it
    }

    [Fact]
    public async Task Once_loaded_the_replay_key_plays_the_instruction_again_from_its_start()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(SudokuWithInstruction("/upload/audio/start_maze.mp3")), enter: false);
        // The audio is fetched from the shared service while the lesson still comes from the
        // scripted server. The audio path begins with "/", so the base must not end with one.
        run.App.Gsm.FeilServerPath = (await SharedService.GetAsync()).BaseAddress.ToString().TrimEnd('/');
        run.Enter();
        var start = run.Sudoku(0).Manager.startPanel!;
        run.App.WaitUntil(() => start.replayBtn!.IsInteractable(), "the instruction");
        var player = start.audioSource!;
        Assert.True(player.IsPlaying);
        Assert.True(player.Length > 1f);

        // Playing for 0.8 s moves the position well past 0.5, so a position under 0.1 after the
        // click can only mean a restart.
        run.App.Host.RunFor(0.8f);
        Assert.True(player.Time > 0.5f);
        run.App.Host.Click(start.replayBtn!.Owner);
        Assert.True(player.IsPlaying);
        Assert.True(player.Time < 0.1f, $"position {player.Time}");

        // After it ended, the key plays it once more.
        run.App.Host.RunFor(player.Length + 0.2f);
        Assert.False(player.IsPlaying);
        run.App.Host.Click(start.replayBtn.Owner);
        Assert.True(player.IsPlaying);
    }
}
