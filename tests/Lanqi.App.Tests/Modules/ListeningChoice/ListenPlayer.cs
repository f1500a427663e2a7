using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.ListeningChoice;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Modules.ListeningChoice;

/// <summary>Listening records as the service sends them.</summary>
public static class ListenCourseware
{
    /// <summary>A recording of the bundled service's media folder.</summary>
    public const string Recording = "/upload/audio/listen_fruit_basket.mp3";

    /// <param name="answer">A JSON array of labels or a plain string of labels.</param>
    public static JsonObject Record(string type = "t1302", JsonNode? answer = null, int replayTimes = 3,
        string audioPath = Recording, JsonArray? options = null, int correctTimes = 2) =>
        Courseware.Record(1, type, new JsonObject
        {
            ["ucw_startRemarks_text"] = "请先听录音",
            ["ucw_startRemarks_audioPath"] = "/upload/audio/none.mp3",
            ["ucw_stem"] = "录音里说到了什么？",
            ["ucw_correctTimes_standard"] = 2,
            ["ucw_option"] = options ?? Options("苹果", "香蕉", "梨", "桃子"),
            ["ucw_answer"] = answer ?? new JsonArray("A", "C"),
            ["ucw_content_audioPath"] = audioPath,
            ["ucw_content_audioReplayTimes"] = replayTimes,
        }, correctTimes);

    /// <summary>Options ["A", text], ["B", text], … in order.</summary>
    public static JsonArray Options(params string[] texts) =>
        new(texts.Select((t, i) => (JsonNode?)new JsonArray(((char)('A' + i)).ToString(), t)).ToArray());

    /// <summary>
    /// A lesson of one listening record whose recordings come from the real bundled service (the
    /// scripted server answers the courseware and 404 for any other path).
    /// </summary>
    public static async Task<SessionRun> StartAsync(JsonObject record, bool realMedia = true)
    {
        var run = await SessionRun.StartAsync(Courseware.Envelope(record), enter: false);
        if (realMedia) run.App.Gsm.FeilServerPath = (await SharedService.GetAsync()).BaseAddress.ToString().TrimEnd('/');
        run.Enter();
        return run;
    }
}

/// <summary>Plays a listening module through its choices, clear key and recording controls, as a child would.</summary>
public sealed class ListenPlayer(AppHarness app, ListenManager1302 manager) : ModulePlayer<ListenManager1302>(app, manager)
{
    public ListenQuestionPanel1302 Panel => Manager.listenQuestionPanel1302!;
    public AudioPlayer Recording => Panel.GetAudioSource()!;
    public Toggle PlayControl => Panel.audioToggle!;
    public Slider PositionBar => Panel.musicSlider!;
    protected override Button SubmitKey => Panel.finishBtn!;

    public Toggle Choice(string label) =>
        Panel.choiceBox1302List.First(b => b.myChoiceNum!.Text == label + ".").GetMyToggle();

    /// <summary>Taps the choices one after another ("ABA": A, B, then A again).</summary>
    public void Tap(string labels)
    {
        foreach (var l in labels) Click(Choice(l.ToString()).Owner);
    }

    /// <summary>The labels of the ticked choices, in display order.</summary>
    public string Ticked => string.Concat(Panel.choiceBox1302List.Where(b => b.GetMyToggle().IsOn)
        .Select(b => b.myChoiceNum!.Text.TrimEnd('.')));

    public void Clear() => Click(Panel.clearBtn!.Owner);
    public void TapPlayControl() => Click(PlayControl.Owner);

    /// <summary>Waits for the recording to arrive and a frame to show it.</summary>
    public void WaitForRecording(AppHarness app)
    {
        app.WaitUntil(() => Panel.IsRecordingLoaded, "the recording");
        app.Host.Step();
    }

    /// <summary>Drags the position bar's handle to share <paramref name="t"/> of its width.</summary>
    public void DragBarTo(AppHarness app, float t)
    {
        var node = PositionBar.Owner;
        var r = node.Rect;
        Vector2 At(float s) => app.Stage.CanvasToScreen(Vector2.Transform(new Vector2(r.X + s * r.Width, r.Y + r.Height / 2), node.LocalToWorld));
        app.Host.Drag(At(PositionBar.Value), At(t));
    }
}
