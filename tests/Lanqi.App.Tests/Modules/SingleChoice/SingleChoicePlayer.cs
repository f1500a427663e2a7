/*
 * Drives a single-choice question by clicking its controls and builds the records it plays. The
 * player finds a choice by its shown label, clicks the owning object, and reads ticks and the
 * enlarged picture back from the panel, so tests compare what the board holds. ChoiceCourseware
 * fills a record with defaults, and a test replaces the part it studies.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.SingleChoice;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.SingleChoice;

/// <summary>Plays a single-choice module through clicks on its choices, picture and keys, as a child would.</summary>
public sealed class SingleChoicePlayer(AppHarness app, SingleChooseManager9802 manager)
    : ModulePlayer<SingleChooseManager9802>(app, manager)
{
    public SingleChooseQuestionPanel9802 Panel => Manager.singleChooseQuestionPanel9802!;
    protected override Button SubmitKey => Panel.finishBtn!;

    public static SingleChoicePlayer Of(SessionRun run, int index = 0) => new(run.App, run.Manager<SingleChooseManager9802>(index));

    /// <summary>
    /// The label is matched with its trailing dot, and a label that is not on the board throws
    /// instead of passing quietly.
    /// </summary>
    public SingleChooseChoice9802 Box(string label) =>
        Panel.choiceBox9802List.First(b => b.myChoiceNum!.Text == label + ".");

    /// <summary>Taps the choices labelled by the letters of <paramref name="labels"/>, in that order.</summary>
    public void Tap(string labels)
    {
        foreach (var c in labels) Click(Box(c.ToString()).Owner);
    }

    /// <summary>
    /// Joins labels in the order of the panel's list, not of the taps: C then A on a multiple
    /// question reads back as AC.
    /// </summary>
    public string Ticked => string.Concat(Panel.choiceBox9802List.Where(b => b.GetMyToggle().IsOn).Select(b => b.myChoiceNum!.Text.TrimEnd('.')));

    public void Clear() => Click(Panel.allClearBtn!.Owner);
    public void OpenBigImage() => Click(Panel.imageBigBtn!.Owner);
    public void CloseBigImage() => Click(Panel.closeBigImagePanelBtn!.Owner);
    public bool BigImageShown => Panel.bigImagePanel!.ActiveInHierarchy;
}

/// <summary>Single-choice records for scripted lessons.</summary>
public static class ChoiceCourseware
{
    /// <summary>
    /// The record and its content each carry a number of chances, with different defaults, so a
    /// test can tell which one the module took.
    /// </summary>
    public static JsonObject Record(string type = "t9802", JsonNode? answer = null, string picPath = "/upload/pic/missing.png",
        int correctTimes = 2, int contentCorrectTimes = 5, params string[] texts)
    {
        if (texts.Length == 0) texts = ["圆形", "正方形", "三角形", "星形"];
        // Labels follow position from A, so four texts give A to D.
        var options = new JsonArray(texts.Select((t, i) => (JsonNode?)new JsonArray(((char)('A' + i)).ToString(), t)).ToArray());
        return Courseware.Record(1, type, new JsonObject
        {
            ["ucw_startRemarks_text"] = "请仔细看图片",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "图中哪些形状是绿色的？",
            ["ucw_correctTimes_standard"] = contentCorrectTimes,
            ["ucw_startRemarks_exist"] = true,
            ["ucw_option"] = options,
            ["ucw_answer"] = answer ?? new JsonArray("A"),
            ["ucw_content_picPath"] = picPath,
        }, correctTimes);
    }
}
