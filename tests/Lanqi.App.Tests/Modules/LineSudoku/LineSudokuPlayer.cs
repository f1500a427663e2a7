/*
 * Builds line sudoku lessons for tests and drives the running module through clicks. A test gets a
 * record from `Record`, or the demo lesson over HTTP from `DemoAnswerAsync`, and starts a
 * `SessionRun` with it. `LineSudoku` then wraps the run's manager in a player, whose actions click
 * nodes through the app's host and whose properties read the live panels. The player keeps no copy
 * of the board, so each read shows the state after the last click. Places are counted from 0, row
 * by row.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Lanqi.App.Modules.LineSudoku;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.LineSudoku;

/// <summary>Line sudoku courseware: small grids made for a test, and the demo lesson as the bundled service serves it.</summary>
public static class LineSudokuContent
{
    public const int DemoCoursewareId = 107;

    /// <summary>A "t1230" record; <paramref name="cells"/> one character per place, solutions likewise with '*' read as "".</summary>
    public static JsonObject Record(int rows, int columns, string cells, string[] solutions, int[][]? lines = null,
        string options = "1234", bool startPanel = false) =>
        Courseware.Record(1, "t1230", new JsonObject
        {
            ["ucw_startRemarks_text"] = "连线两端加起来是5",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "连线数独",
            ["ucw_correctTimes_standard"] = 2,
            ["ucw_startRemarks_exist"] = startPanel,
            ["ucw_content_cellTextList"] = cells,
            ["ucw_answerList_other"] = new JsonArray(solutions.Select(s => (JsonNode?)Places(s)).ToArray()),
            ["ucw_options"] = new JsonArray(options.Select(c => (JsonNode?)c.ToString()).ToArray()),
            ["ucw_lines"] = new JsonArray((lines ?? []).Select(l =>
                (JsonNode?)new JsonArray(new JsonArray(l[0], l[1]), new JsonArray(l[2], l[3]))).ToArray()),
            ["ucw_content_rowMax"] = rows,
            ["ucw_content_columnMax"] = columns,
        });

    /// <summary>One entry per character, "" for '*'.</summary>
    public static JsonArray Places(string s) => new(s.Select(c => (JsonNode?)(c == '*' ? "" : c.ToString())).ToArray());

    /// <summary>The demo lesson "连线数独" as the bundled service answers the demo account.</summary>
    public static async Task<string> DemoAnswerAsync()
    {
        var service = await SharedService.GetAsync();
        // The cookie container carries whatever cookies the login sets into the courseware
        // request, so both calls must go through this one client.
        using var handler = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var http = new HttpClient(handler) { BaseAddress = service.BaseAddress };
        var body = $$"""{"stuName":"{{AppHarness.DemoPhone}}","phone":"{{AppHarness.DemoPassword}}"}""";
        using var login = await http.PostAsync("xl/auth/login/pwd", new StringContent(body, Encoding.UTF8, "application/json"));
        // Throws on a refused login, so the failure shows here and not later as an unreadable
        // lesson.
        login.EnsureSuccessStatusCode();
        return await http.GetStringAsync($"game/class/courseware?coursewareId={DemoCoursewareId}");
    }
}

/// <summary>Plays a line sudoku through clicks on its places and keys, as a child would.</summary>
public sealed class LineSudokuPlayer(AppHarness app, SudokuManager1230 manager)
{
    public SudokuManager1230 Manager { get; } = manager;
    public SudokuQuestionPanel1230 Panel => Manager.sudokuQuestionPanel1230!;
    public SudokuAnswerPanel1230 Answer => (SudokuAnswerPanel1230)Manager.answerPanel!;

    public UIObject Place(int index) => Manager.Owner.FindDeep("numBox_" + index)!;
    public string Text(int index) => Panel.boxTextList[index].Text;
    public IReadOnlyList<string> Grid => Panel.boxTextList.Select(t => t.Text).ToList();
    /// <summary>
    /// Maps each writable box back to its index on the whole board, which leaves out givens and
    /// holes: cells "0*10" yield 0 and 3.
    /// </summary>
    public IEnumerable<int> Fillable => Panel.writePrafabList.Select(b => Panel.allPrafabList.IndexOf(b));

    /// <summary>The lines drawn, wherever they start.</summary>
    public List<Image> Lines => Panel.allPrafabList.SelectMany(b => b.ReturnLineBox()!.GetComponentsInChildren<Image>()).ToList();

    public void Click(UIObject node) => app.Host.Click(node);
    public void Select(int place) => Click(Place(place));

    /// <summary>
    /// Only enabled keys are searched, because the pad's surplus keys are blank and disabled. A
    /// label that no enabled key bears makes First throw, so a test cannot press a missing key
    /// unnoticed.
    /// </summary>
    public void Press(string label) =>
        Click(Panel.writeNumBtnList.First(k => k.Interactable && k.Owner.GetComponent<NumBoxManager>()!.numText!.Text == label).Owner);

    public void Write(int place, string label)
    {
        // The pad writes into the selected place, so the selection has to come first.
        Select(place);
        Press(label);
    }

    /// <summary>Writes <paramref name="grid"/> (one character per place) into every fillable cell.</summary>
    public void Fill(string grid)
    {
        // The string is indexed by board place, not by fillable order, so it needs a character for
        // givens and holes too, though those are skipped. With cells "0*10", the grid "2*13"
        // writes 2 at place 0 and 3 at place 3.
        foreach (var a in Fillable) Write(a, grid[a].ToString());
    }

    public void Start() => Click(Manager.startPanel!.startBtn!.Owner);
    public void Submit() => Click(Panel.submitBtn!.Owner);
    public void Delete() => Click(Panel.deleteBtn!.Owner);
    public void Clear() => Click(Panel.clearBtn!.Owner);
    public void Retry() => Click(Answer.againBtn!.Owner);
    public bool AnswerShown => Answer.Owner.ActiveInHierarchy;
}

public static class LineSudokuRuns
{
    /// <summary>
    /// The index picks the module within the run; the default suits a lesson that holds a single
    /// one.
    /// </summary>
    public static LineSudokuPlayer LineSudoku(this SessionRun run, int index = 0) =>
        new(run.App, run.Manager<SudokuManager1230>(index));
}
