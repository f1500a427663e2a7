/*
 * Builds demo records for the two position-memory exercises and drives the module through clicks,
 * so tests can play it without touching its internals. The content methods return a new JSON tree
 * on each call, which a test may edit before wrapping it in a record. The player holds a manager
 * and looks up panels, cells and keys from it at each access. Calls follow the screen order:
 * start, end the memorise phase, write entries, submit, then retry or move on. KeyFor reads the
 * manager's loaded solution, so Fill also works with edited content.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.PositionMemory;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.PositionMemory;

/// <summary>The demo lesson's two exercises, with the content keys the bundled service seeds for them.</summary>
public static class PosMemoryContent
{
    /// <summary>
    /// Stored without a leading "#", as the content carries them; a test that needs a Color has to
    /// prepend it.
    /// </summary>
    public const string Red = "FF3B30", Blue = "1E88E5";
    /// <summary>
    /// Row by row, so the index is the cell number. Each digit occurs once, which leaves exactly
    /// one right key per cell.
    /// </summary>
    public static readonly string[] Texts1103 = ["3", "7", "1", "9", "5", "2", "8", "4", "6"];
    /// <summary>
    /// Each digit occurs three times, so the text alone does not settle the key. Cell 1 is a blue
    /// "2", and the options hold "2" in red at key 2 and in blue at key 3.
    /// </summary>
    public static readonly string[] Texts1104 = ["1", "2", "3", "2", "3", "1", "3", "1", "2"];
    public static readonly string[] Colours1104 = [Red, Blue, Red, Blue, Red, Blue, Red, Blue, Red];

    /// <summary>"t1103" 3 x 3 digits, options as the string "123456789", two replays.</summary>
    public static JsonObject Content1103(int replays = 2, string[]? texts = null) => new()
    {
        ["ucw_startRemarks_text"] = "请记住每个格子里的数字，记好以后点“记好了”，再把数字填回原来的位置。",
        ["ucw_startRemarks_audioPath"] = "/upload/audio/start_position_memory.mp3",
        ["ucw_stem"] = "把数字填回它原来的格子里",
        ["ucw_correctTimes_standard"] = 2,
        ["ucw_startRemarks_exist"] = true,
        ["ucw_content_cellTextList"] = Array(texts ?? Texts1103),
        ["ucw_options"] = "123456789",
        ["ucw_content_replayTimes"] = replays,
        ["ucw_content_existTime"] = 0.5,
        ["ucw_content_rowMax"] = 3,
        ["ucw_content_columnMax"] = 3,
    };

    /// <summary>"t1104" 3 x 3 coloured digits, cells 0 and 4 given, six coloured options, unlimited replays.</summary>
    public static JsonObject Content1104() => new()
    {
        ["ucw_startRemarks_text"] = "请记住每个格子里的数字和它的颜色，数字和颜色都对才算正确哦。",
        ["ucw_startRemarks_audioPath"] = "/upload/audio/start_color_memory.mp3",
        ["ucw_stem"] = "选对颜色的数字，填回原来的格子",
        ["ucw_correctTimes_standard"] = 2,
        ["ucw_startRemarks_exist"] = true,
        ["ucw_content_cellTextList"] = Array(Texts1104),
        ["ucw_content_cellColorList"] = Array(Colours1104),
        ["ucw_content_start_cellStateList"] = new JsonArray(true, false, false, false, true, false, false, false, false),
        ["ucw_options"] = Array("1", "1", "2", "2", "3", "3"),
        ["ucw_options_colorList"] = Array(Red, Blue, Red, Blue, Red, Blue),
        ["ucw_content_replayTimes"] = -1,
        ["ucw_content_existTime"] = 0.5,
        ["ucw_content_rowMax"] = 3,
        ["ucw_content_columnMax"] = 3,
    };

    /// <summary>
    /// The chances stand both in the content and in the record. Passing a correctTimes other than
    /// the content's 2 shows which of them the loader uses.
    /// </summary>
    public static JsonObject Record1103(JsonObject? content = null, int correctTimes = 2) =>
        Courseware.Record(1, "t1103", content ?? Content1103(), correctTimes, abilityTag: 3, operateTimes: 18, duration: 3);

    public static JsonObject Record1104(JsonObject? content = null, int correctTimes = 2) =>
        Courseware.Record(2, "t1104", content ?? Content1104(), correctTimes, abilityTag: 3, operateTimes: 14, duration: 4);

    /// <summary>
    /// Makes new nodes on each call, because a JsonNode can have just one parent and a shared one
    /// would throw when added to a second array.
    /// </summary>
    private static JsonArray Array(params string[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
}

/// <summary>Plays a position-memory module through taps on its keys and cells, as a child would.</summary>
public sealed class PosMemoryPlayer(AppHarness app, PosMemoryManager1103 manager)
{
    public PosMemoryManager1103 Manager { get; } = manager;
    public PosMemoryQuestionPanel1103 Panel => (PosMemoryQuestionPanel1103)Manager.questionPanel!;
    public PosMemoryShowPanel1103 Show => Manager.posMemoryShowPanel1103!;

    /// <summary>
    /// Finds a cell by its board number, given cells included. This differs from an index into
    /// canAddFontNumBox, which leaves given cells out: with cell 0 given, cell 1 is entry 0 there.
    /// </summary>
    public UIObject Cell(int index) => Panel.Owner.FindDeep("numBox_" + index)!;
    public Label CellLabel(int index) => Cell(index).GetComponent<NumBoxManager>()!.numText!;
    public string CellText(int index) => CellLabel(index).Text;
    public Toggle CellToggle(int index) => Cell(index).GetComponent<Toggle>()!;
    public Label KeyLabel(int key) => Panel.writeNumBtnList[key].Owner.GetComponent<NumBoxManager>()!.numText!;

    /// <summary>
    /// Goes through the host's click rather than a handler, so a disabled button or toggle ignores
    /// it as it would a child's tap.
    /// </summary>
    public void Click(UIObject node) => app.Host.Click(node);
    public void Start() => Click(Manager.startPanel!.startBtn!.Owner);
    public void EndMemorise() => Click(Show.nextPanelBtn!.Owner);

    /// <summary>From the start panel to the answer grid: start, then end the memorise phase early.</summary>
    public PosMemoryPlayer Open()
    {
        // The order matters: the start panel lies over the memorise grid, and its countdown waits
        // until the start button is clicked.
        Start();
        EndMemorise();
        return this;
    }

    public void Select(int cell) => Click(Cell(cell));
    public void Key(int key) => Click(Panel.writeNumBtnList[key].Owner);

    /// <summary>The option key for a solution entry: its text, and for "t1104" its colour too.</summary>
    public int KeyFor(int cell, bool wrongColour = false)
    {
        var text = Manager.mySureFontList[cell];
        for (var k = 0; k < Manager.btnStringList.Count; k++)
        {
            if (Manager.btnStringList[k] != text) continue;
            // Without colours the first key with the same text is the answer, and the colour
            // lists, which are empty then, must not be indexed.
            if (!Manager.IsColoured) return k;
            // For cell 5 of "t1104", a blue "1", key 0 is red and key 1 is blue. The default call
            // passes over key 0 and returns 1; with wrongColour it returns 0.
            var same = Manager.writeFontColorList[k] == Manager.fontColorList[cell];
            if (same != wrongColour) return k;
        }
        // Reached when no option has the wanted text, as with an empty solution entry; a caller
        // has to skip such a cell.
        throw new InvalidOperationException("no key for cell " + cell);
    }

    /// <summary>
    /// Costs two operations in clickNum, one for the cell and one for the key, and leaves the cell
    /// selected.
    /// </summary>
    public void Write(int cell, int key)
    {
        Select(cell);
        Key(key);
    }

    /// <summary>Writes the memorised grid into every fillable cell, or another option where <paramref name="wrong"/> says.</summary>
    public void Fill(Func<int, bool>? wrong = null, Func<int, bool>? skip = null)
    {
        // This is the end of the loop, not its start. putFontTextList covers the given cells too
        // but stays empty for "t1103", where canAddFontNumBox covers the whole board.
        var start = Manager.IsColoured ? Panel.putFontTextList.Count : Panel.canAddFontNumBox.Count;
        for (var i = 0; i < start; i++)
        {
            // Clicking a given cell does not select it, so the key after it would overwrite the
            // cell selected before. The colour test comes first because initBoxList is empty for
            // "t1103".
            if (Manager.IsColoured && Manager.initBoxList[i]) continue;
            // Must come before KeyFor, which throws for a cell that has no matching key.
            if (skip?.Invoke(i) == true) continue;
            var right = KeyFor(i);
            // A wrong entry is the first key whose text differs. For a solution "1" that is key 1,
            // since key 0 holds "1"; for "8" it is key 0.
            var key = wrong?.Invoke(i) == true ? Enumerable.Range(0, Manager.btnStringList.Count).First(k => Manager.btnStringList[k] != Manager.mySureFontList[i]) : right;
            Write(i, key);
        }
    }

    public void Delete() => Click(Panel.deleteBtn!.Owner);
    public void Clear() => Click(Panel.clearBtn!.Owner);
    public void Replay() => Click(Panel.resetPlayShowBtn!.Owner);
    public void Submit() => Click(Panel.finishBtn!.Owner);
    /// <summary>
    /// Needs a submitted board, as the button belongs to the answer panel.
    /// </summary>
    public void Retry() => Click(Manager.answerPanel!.againBtn!.Owner);
    public void Next() => Click(Manager.answerPanel!.nextQuestionBtn!.Owner);

    /// <summary>
    /// Tells whether the panel is active, not whether it can be seen: under the start panel the
    /// memorise grid is active while its digits have alpha 0.
    /// </summary>
    public bool ShowShown => Show.Owner.ActiveInHierarchy;
    public bool QuestionShown => Panel.Owner.ActiveInHierarchy;
    public bool AnswerShown => Manager.answerPanel!.Owner.ActiveInHierarchy;
}
