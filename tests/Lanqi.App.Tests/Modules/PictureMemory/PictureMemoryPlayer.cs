/*
 * Builds picture-memory records for scripted lessons and gives tests a player that works such a
 * question the way a child does. PictureRecords makes the JSON, SessionRun starts a lesson from
 * it, and the Picture extension wraps the resulting manager in a PictureMemoryPlayer. The player
 * keeps no state of its own: its properties read the live panels, so a value is as fresh as the
 * last frame, and its actions are clicks on the real controls.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.PictureMemory;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.PictureMemory;

/// <summary>Picture-memory records for scripted lessons, shaped like the demo content's.</summary>
public static class PictureRecords
{
    public const string Circles = "/upload/pic/picture_memory_circles.png";

    /// <summary>
    /// The duration is in minutes, so the default 0.25 is 15 s. A replay count of -1 means
    /// unlimited looks, and 0 means none.
    /// </summary>
    public static JsonObject Content(float minutes = 0.25f, int replays = 1, string answer = "B",
        string picture = Circles)
    {
        var options = new JsonArray();
        string[] texts = ["两个", "三个", "四个", "五个"];
        // Labels follow the position: 0 gives A, 3 gives D.
        for (var i = 0; i < texts.Length; i++) options.Add(new JsonArray(((char)('A' + i)).ToString(), texts[i]));
        return new JsonObject
        {
            ["ucw_startRemarks_text"] = "请仔细看图片",
            ["ucw_startRemarks_audioPath"] = "/upload/audio/none.mp3",
            ["ucw_stem"] = "图片里有几个红色的圆？",
            ["ucw_correctTimes_standard"] = 2,
            ["ucw_startRemarks_exist"] = true,
            ["ucw_option"] = options,
            ["ucw_answer"] = answer,
            ["ucw_content_picPath"] = picture,
            ["ucw_content_picShowDuration"] = minutes,
            ["ucw_content_picReplayTimes"] = replays,
        };
    }

    /// <summary>
    /// Type t1601 takes one answer and t1602 several; both use the same content, with the answer as
    /// a plain string of labels.
    /// </summary>
    public static JsonObject Record(string type = "t1601", float minutes = 0.25f, int replays = 1, string answer = "B",
        string picture = Circles, int correctTimes = 2) =>
        Courseware.Record(1, type, Content(minutes, replays, answer, picture), correctTimes);
}

/// <summary>Plays a picture-memory module through its keys and choices, as a child would.</summary>
public sealed class PictureMemoryPlayer(AppHarness app, PictureMemoryManager1601 manager)
    : ModulePlayer<PictureMemoryManager1601>(app, manager)
{
    public PictureMemoryQuestionPanel1601 Panel => Manager.pictureMemoryQuestionPanel1601!;
    public PictureMemoryImagePanel1601 Picture => Manager.pictureMemoryImagePanel1601!;
    protected override Button SubmitKey => Panel.finishBtn!;

    /// <summary>
    /// Being active in the hierarchy also requires the parents to be active, so a panel inside a
    /// hidden one counts as not shown.
    /// </summary>
    public bool PictureShown => Picture.Owner.ActiveInHierarchy;
    public bool QuestionShown => Panel.Owner.ActiveInHierarchy;
    /// <summary>The seconds the countdown shows.</summary>
    public string Seconds => Picture.timeText!.Text;

    public bool BadgeShown => Panel.showImageTextBG!.Owner.ActiveInHierarchy;
    public string Badge => Panel.showImageText!.Text;
    public bool SeeAgainUsable => Panel.resetPlayBtn!.Interactable;

    public void EndEarly() => Click(Picture.nextPanelBtn!.Owner);
    public void SeeAgain() => Click(Panel.resetPlayBtn!.Owner);

    /// <summary>
    /// Boxes show their label with a full stop, so 'B' looks for "B.". First throws when no box has
    /// that label, so a mistyped label fails the test at once.
    /// </summary>
    public Choice1302 Choice(char label) => Panel.choiceBox1302List.First(b => b.myChoiceNum!.Text == label + ".");

    /// <summary>Taps the choices with these labels, in order.</summary>
    public void Tap(string labels)
    {
        foreach (var label in labels) Click(Choice(label).Owner);
    }

    /// <summary>The labels of the ticked choices, in display order.</summary>
    public string Ticked => string.Concat(Panel.choiceBox1302List.Where(b => b.GetMyToggle().IsOn).Select(b => b.myChoiceNum!.Text.TrimEnd('.')));
}

public static class PictureMemoryRuns
{
    /// <summary>
    /// The index is the question's place in the lesson, starting at 0.
    /// </summary>
    public static PictureMemoryPlayer Picture(this SessionRun run, int index) =>
        new(run.App, run.Manager<PictureMemoryManager1601>(index));
}
