using System.Text.Json.Nodes;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// Plays an opened lesson right through to its results panel, every exercise answered right at the
/// first try, whatever modules the courseware mixes. The answers come from the course folder the
/// service serves (the courseware's own file), the way a teacher holds the answer sheet; the moves
/// are the child's: the start key, the memorise screen ended early, a place selected and a pad key,
/// a choice ticked, a cell tapped, the submit key, the verdict's next key.
/// </summary>
public static class LessonPlayer
{
    private const string Panel = LessonWalk.Panel;

    /// <summary>One exercise of a courseware file: its type code and content keys.</summary>
    public sealed record Exercise(string Type, JsonObject Content);

    /// <summary>The exercises of courseware <paramref name="coursewareId"/> in the demo course folder, in playing order.</summary>
    public static List<Exercise> Exercises(int coursewareId)
    {
        var file = Path.Combine(LessonWalk.RepoRoot(), "content", "demo", "coursewares", coursewareId + ".json");
        var ware = JsonNode.Parse(File.ReadAllText(file))!;
        return ware["exercises"]!.AsArray().Select(e => new Exercise((string)e!["type"]!, e["content"]!.AsObject())).ToList();
    }

    /// <summary>Plays the lesson now on screen (its first start panel or question) to the results panel; returns the number of questions.</summary>
    public static int PlayToResults(AppWindowProcess app, int coursewareId)
    {
        var exercises = Exercises(coursewareId);
        foreach (var exercise in exercises)
        {
            if (exercise.Content["ucw_startRemarks_exist"]?.GetValue<bool>() == true)
            {
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable), exercise.Type + " start panel");
                app.Click(Panel, "startBtn");
                app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn"), exercise.Type + " question");
            }
            Answer(app, exercise);
            app.Click(Panel, "nextQuestionBtn");
        }
        app.WaitForPanel("questionOverPanel");
        app.WaitFor(d => d.Nodes.Count(n => n.Path.Contains("answerImageTrans/") && n.Name == "myNumText") == exercises.Count, "the question icons");
        return exercises.Count;
    }

    /// <summary>Answers the question on screen right and waits for the verdict.</summary>
    private static void Answer(AppWindowProcess app, Exercise exercise)
    {
        var c = exercise.Content;
        switch (exercise.Type)
        {
            case "t1103" or "t1104":
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "nextPanelBtn" && n.Interactable), "the memorise grid");
                app.Click(Panel, "nextPanelBtn");
                FillMemorised(app, Texts(c["ucw_content_cellTextList"]), c["ucw_content_cellColorList"] is { } colours ? Texts(colours) : null);
                LessonSteps.Submit(app, "finishBtn", LessonSteps.Right);
                break;
            case "t1601" or "t1602":
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "showImage") && d.Nodes.Any(n => n.Name == "nextPanelBtn" && n.Interactable), "the picture");
                app.Click(Panel, "nextPanelBtn");
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "finishBtn" && n.Interactable), "the choices");
                foreach (var label in Labels(c["ucw_answer"])) LessonSteps.TickChoice(app, "choiceBox1302Trans", label);
                LessonSteps.Submit(app, "finishBtn", LessonSteps.Right);
                break;
            case "t1301" or "t1302":
                foreach (var label in Labels(c["ucw_answer"]))
                {
                    var box = "choiceBox_" + (label[0] - 'A');
                    app.Click(Panel, box);
                    app.WaitFor(d => d.Nodes.Any(n => n.Name == box && n.IsOn == true), $"choice {label} ticked");
                }
                LessonSteps.Submit(app, "finishBtn", LessonSteps.Right);
                break;
            case "t1201" or "t1202" or "t1203" or "t1401" or "t1402" or "t1230":
                var answer = exercise.Type == "t1230"
                    ? Texts(Parsed(c["ucw_answerList_other"]!).AsArray()[0])
                    : Texts(c["ucw_answerList"]);
                FillGrid(app, answer);
                LessonSteps.Submit(app, "submitBtn", LessonSteps.Right);
                break;
            case "t1701":
                var cells = Texts(c["ucw_content_cellTextList"]).Count;
                app.WaitFor(d => d.Nodes.Count(n => n.Name.StartsWith("fontBox_", StringComparison.Ordinal)) >= cells, "the grid");
                foreach (var cell in Texts(c["ucw_answerList"]).Select(int.Parse)) LessonSteps.TapCell(app, cell);
                LessonSteps.Submit(app, "submitBtn", LessonSteps.Right);
                break;
            case "t1702":
                var words = Texts(c["ucw_content_cellTextList"]);
                app.WaitFor(d => d.Nodes.Count(n => n.Name.StartsWith("fontBox_", StringComparison.Ordinal)) >= words.Count, "the word grid");
                foreach (var word in Texts(c["ucw_content_articleWordList"])) LessonSteps.TapCell(app, words.IndexOf(word));
                LessonSteps.Submit(app, "submitBtn", LessonSteps.Right);
                break;
            case "t9802" or "t9803":
                foreach (var label in Labels(c["ucw_answer"])) LessonSteps.TickChoice(app, "choiceBox9802Trans", label);
                LessonSteps.Submit(app, "finishBtn", LessonSteps.Right);
                break;
            default:
                throw new InvalidOperationException("no steps for the type code " + exercise.Type);
        }
    }

    /// <summary>Writes the answer into every empty place of the grid on screen (places the answer leaves blank are holes).</summary>
    private static void FillGrid(AppWindowProcess app, List<string> answer)
    {
        var dump = app.WaitFor(d => Enumerable.Range(0, answer.Count).All(i => LessonWalk.CellText(d, i) != null), "the grid");
        for (var i = 0; i < answer.Count; i++)
            if (LessonWalk.CellText(dump, i) == "" && answer[i] != "") LessonSteps.Write(app, i, answer[i]);
    }

    /// <summary>The answer grid after memorising: each empty place gets the key of its text (and colour, when the grid has colours).</summary>
    private static void FillMemorised(AppWindowProcess app, List<string> texts, List<string>? colours)
    {
        var dump = app.WaitFor(d => Enumerable.Range(0, texts.Count).All(i => LessonWalk.CellText(d, i) != null)
                                    && !d.Nodes.Any(n => n.Name.StartsWith("showImage_", StringComparison.Ordinal)), "the answer grid");
        for (var i = 0; i < texts.Count; i++)
        {
            if (LessonWalk.CellText(dump, i) != "") continue;
            if (colours == null) LessonSteps.Write(app, i, texts[i]);
            else LessonSteps.WriteColoured(app, i, texts[i], "#" + colours[i].ToUpperInvariant() + "FF");
        }
    }

    /// <summary>Answer labels: a list (["A", "C"]) or one text ("ACD").</summary>
    private static List<string> Labels(JsonNode? node) =>
        node is JsonArray ? Texts(node) : node!.GetValue<string>().Select(ch => ch.ToString()).ToList();

    /// <summary>
    /// A list the course files write in any of their forms: a JSON list of texts or numbers, a JSON
    /// list inside a text, or a text of one digit per place.
    /// </summary>
    private static List<string> Texts(JsonNode? node)
    {
        node = Parsed(node!);
        if (node is JsonArray list) return list.Select(v => v is JsonValue value && value.TryGetValue<string>(out var s) ? s : v!.ToJsonString()).ToList();
        return node.GetValue<string>().Select(ch => ch.ToString()).ToList();
    }

    /// <summary>The node, or the JSON list a text holds.</summary>
    private static JsonNode Parsed(JsonNode node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) && s.TrimStart().StartsWith('[') ? JsonNode.Parse(s)! : node;
}
