using System.Text.Json.Nodes;
using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.VisualMemory;

/// <summary>Courseware records of the two visual memory modules for scripted lessons.</summary>
public static class VisualMemoryContent
{
    /// <summary>A visual grid: the cell texts, their colours, the target cells, rows and columns.</summary>
    public static JsonObject Grid(string[] texts, string[] colours, int[] targets, int rows, int columns, int correctTimes = 2) =>
        Courseware.Record(1, "t1701", new JsonObject
        {
            ["ucw_startRemarks_text"] = "找一找",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "请找出所有红色的数字",
            ["ucw_correctTimes_standard"] = 5,
            ["ucw_content_cellTextList"] = Array(texts),
            ["ucw_content_cellTextColorList"] = Array(colours),
            ["ucw_answerList"] = new JsonArray(targets.Select(t => (JsonNode)t).ToArray()),
            ["ucw_content_rowMax"] = rows,
            ["ucw_content_columnMax"] = columns,
        }, correctTimes);

    /// <summary>A 3 x 4 grid of digits whose red cells are 2 and 5.</summary>
    public static JsonObject Grid3x4(int[]? targets = null) => Grid(
        ["3", "8", "5", "1", "6", "2", "9", "4", "7", "3", "5", "8"],
        ["1E88E5", "43A047", "FF3B30", "1E88E5", "43A047", "FF3B30", "1E88E5", "43A047", "43A047", "1E88E5", "43A047", "00000000"],
        targets ?? [2, 5], 3, 4);

    /// <summary>A word grid: the cell words, the words of the text, rows, columns and the picture.</summary>
    public static JsonObject Words(string[] cells, string[] text, int rows, int columns, string picture = "/upload/pic/none.png") =>
        Courseware.Record(1, "t1702", new JsonObject
        {
            ["ucw_startRemarks_text"] = "看图，按顺序点词语",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "按顺序点出句子里的词语",
            ["ucw_correctTimes_standard"] = 5,
            ["ucw_content_cellTextList"] = Array(cells),
            ["ucw_content_articleWordList"] = Array(text),
            ["ucw_content_picPath"] = picture,
            ["ucw_content_rowMax"] = rows,
            ["ucw_content_columnMax"] = columns,
        });

    private static JsonArray Array(string[] items) => new(items.Select(s => (JsonNode)s).ToArray());
}

/// <summary>Plays the visual grid through taps on its cells and keys, as a child would.</summary>
public sealed class VisualGridPlayer(AppHarness app, VisualMemoryManager1701 manager) : ModulePlayer<VisualMemoryManager1701>(app, manager)
{
    public VisualMemoryQuestionPanel1701 Panel => Manager.visualMemoryQuestionPanel1701!;
    protected override Button SubmitKey => Panel.submitBtn!;

    public VisualMemoryFontBox1701 Cell(int index) => Panel.box1701TextList[index];
    public bool Ticked(int index) => Cell(index).GetMyToggle().IsOn;
    public IEnumerable<int> TickedCells => Enumerable.Range(0, Panel.box1701TextList.Count).Where(Ticked);

    public void Tap(params int[] cells)
    {
        foreach (var c in cells) Click(Cell(c).Owner);
    }

    public void Clear() => Click(Panel.clearBtn!.Owner);
}

/// <summary>Plays the word grid through taps on its cells and keys, as a child would.</summary>
public sealed class WordGridPlayer(AppHarness app, VisualMemoryManager1702 manager) : ModulePlayer<VisualMemoryManager1702>(app, manager)
{
    public VisualMemoryQuestionPanel1702 Panel => Manager.visualMemoryQuestionPanel1702!;
    protected override Button SubmitKey => Panel.submitBtn!;

    public VisualMemoryFontBox1702 Cell(int index) => Panel.box1701TextList[index];
    public bool Marked(int index) => Cell(index).GetSureOrFalse();
    public IEnumerable<int> MarkedCells => Enumerable.Range(0, Panel.box1701TextList.Count).Where(Marked);

    public void Tap(params int[] cells)
    {
        foreach (var c in cells) Click(Cell(c).Owner);
    }

    public void Clear() => Click(Panel.clearBtn!.Owner);
}

public static class VisualMemoryRuns
{
    public static VisualGridPlayer Grid(this SessionRun run, int index) => new(run.App, run.Manager<VisualMemoryManager1701>(index));
    public static WordGridPlayer Words(this SessionRun run, int index) => new(run.App, run.Manager<VisualMemoryManager1702>(index));
}
