using System.Numerics;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.DigitalMaze;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.DigitalMaze;

/// <summary>Maze records for scripted lessons.</summary>
public static class MazeContent
{
    /// <summary>1 at the top-left entrance, 9 at the bottom-right exit, the path snaking row by row.</summary>
    public static readonly int[] Snake = [1, 2, 3, 6, 5, 4, 7, 8, 9];
    public static readonly int[] CornersGiven = [1, 0, 0, 0, 0, 0, 0, 0, 9];

    public static JsonObject Record(int[]? cells = null, int[]? answer = null, JsonNode? into = null, JsonNode? outOf = null,
        bool startPanel = true, string type = "t1401", int id = 1, int correctTimes = 2)
    {
        var content = new JsonObject
        {
            ["ucw_startRemarks_text"] = "从入口走到出口",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "数字迷宫",
            ["ucw_correctTimes_standard"] = 5,
            ["ucw_startRemarks_exist"] = startPanel,
            ["ucw_content_cellTextList"] = Ints(cells ?? CornersGiven),
            ["ucw_answerList"] = Ints(answer ?? Snake),
            ["ucw_content_cellIn"] = into ?? new JsonArray("0", "Left"),
            ["ucw_content_cellOut"] = outOf ?? new JsonArray("8", "Down"),
        };
        return Courseware.Record(id, type, content, correctTimes);
    }

    public static JsonArray Ints(IEnumerable<int> values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    /// <summary>The maze module <paramref name="index"/> of a run.</summary>
    public static MazePlayer Maze(this SessionRun run, int index) => new(run.App, run.Manager<DigitalMazeManager1401>(index));
}

/// <summary>Plays a maze module through clicks on its cells and keys, as a child would.</summary>
public sealed class MazePlayer(AppHarness app, DigitalMazeManager1401 manager)
{
    public DigitalMazeManager1401 Manager { get; } = manager;
    public DigitalMazeQuestionPanel1401 Panel => Manager.dM_QuestionPanel1401!;
    public DigitalMazeAnswerPanel1401 Answer => (DigitalMazeAnswerPanel1401)Manager.answerPanel!;

    public UIObject Cell(int n) => Panel.NumBoxPrafabPos!.Find("numBox_" + n)!;
    public string CellText(int n) => Panel.boxTextList[n].Text;
    public IEnumerable<int> FillableCells => Enumerable.Range(0, Panel.boxTextList.Count).Where(n => Manager.initBoxList[n] == 0);

    /// <summary>The arrow slots on show, in slot order.</summary>
    public List<int> LitSlots => Enumerable.Range(0, Panel.arrowImageList.Count)
        .Where(s => Panel.arrowImageList[s].Owner.ActiveInHierarchy).ToList();

    public Sprite? SlotSprite(int slot) => Panel.arrowImageList[slot].Sprite;

    /// <summary>The label shown beside a lit slot ("入口" or "出口").</summary>
    public string SlotLabel(int slot) => string.Concat(Panel.arrowImageList[slot].Owner.Children
        .Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<Label>()?.Text));

    public void Click(UIObject node) => app.Host.Click(node);
    public void Select(int cell) => Click(Cell(cell));

    /// <summary>Presses the pad key that writes <paramref name="number"/> (key k writes k + 1).</summary>
    public void Press(int number) => Click(Panel.writeNumBtnList[number - 1].Owner);

    public void Write(int cell, int number)
    {
        Select(cell);
        Press(number);
    }

    /// <summary>Writes the solution into every fillable cell.</summary>
    public void Fill()
    {
        foreach (var n in FillableCells) Write(n, Manager.sureAnswerNumLinst[n]);
    }

    public void Start() => Click(Manager.startPanel!.startBtn!.Owner);
    public void Submit() => Click(Panel.submitBtn!.Owner);
    public void Retry() => Click(Answer.againBtn!.Owner);
    public void Next() => Click(Answer.nextQuestionBtn!.Owner);

    public bool AnswerShown => Answer.Owner.ActiveInHierarchy;
    public bool StartShown => Manager.startPanel!.Owner.ActiveInHierarchy;
    public string Verdict => Answer.askStudentText!.Text;
}

/// <summary>Reads which way a drawn arrow points: its head is the wide end.</summary>
public static class ArrowDirection
{
    public static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    /// <summary>The direction (y up) towards the arrow's wider end, comparing widths at 35 % and 65 % along each axis.</summary>
    public static Vector2 Of(Sprite sprite)
    {
        int Width(bool row, int at)
        {
            var count = 0;
            for (var i = 0; i < (row ? sprite.Width : sprite.Height); i++)
                if ((row ? sprite.AlphaAt(i, at) : sprite.AlphaAt(at, i)) > 0.5f) count++;
            return count;
        }
        int lo = (int)(sprite.Height * 0.35f), hi = (int)(sprite.Height * 0.65f);
        var vertical = Width(true, hi) - Width(true, lo);     // rows counted from the bottom
        var horizontal = Width(false, hi) - Width(false, lo); // columns from the left
        if (Math.Abs(vertical) > Math.Abs(horizontal)) return vertical > 0 ? Up : Down;
        return horizontal > 0 ? Right : Left;
    }
}
