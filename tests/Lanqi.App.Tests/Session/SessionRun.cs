using System.Text.Json.Nodes;
using Lanqi.App.Modules.ClassicSudoku;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;
using Lanqi.App.Shell.Style;

namespace Lanqi.App.Tests.Session;

/// <summary>Courseware records as the service sends them, for scripted lessons.</summary>
public static class Courseware
{
    /// <summary>A 4 x 4 solution and its grid with the diagonal 0, 5, 10, 15 given.</summary>
    public const string Solution4 = "1234341221434321";
    public const string Grid4 = "1000040000400001";

    public static JsonObject Sudoku4(int id = 1, int correctTimes = 2, int abilityTag = 1, bool startPanel = false,
        int contentCorrectTimes = 2, string type = "t1201", float operateTimes = 12, float duration = 2) =>
        Record(id, type, new JsonObject
        {
            ["ucw_startRemarks_text"] = "请填数字",
            ["ucw_startRemarks_audioPath"] = "/upload/none.mp3",
            ["ucw_stem"] = "四宫数独",
            ["ucw_correctTimes_standard"] = contentCorrectTimes,
            ["ucw_startRemarks_exist"] = startPanel,
            ["ucw_content_cellTextList"] = Grid4,
            ["ucw_answerList"] = Solution4,
            ["ucw_options"] = new JsonArray("1", "2", "3", "4"),
            ["ucw_content_rowMax"] = 4,
            ["ucw_content_columnMax"] = 4,
        }, correctTimes, abilityTag, operateTimes, duration);

    public static JsonObject Record(int id, string type, JsonObject content, int correctTimes = 2, int abilityTag = 1,
        float operateTimes = 12, float duration = 2) => new()
    {
        ["id"] = id,
        ["type"] = type,
        ["data"] = content.ToJsonString(),
        ["correctTimes"] = correctTimes,
        ["operateTimes"] = operateTimes,
        ["completionRateMin"] = 0.6,
        ["duration"] = duration,
        ["durationMin"] = 1,
        ["difficultyLevel"] = 1,
        ["difficultyLevelMin"] = 1,
        ["studyCoin"] = 10,
        ["studyCoinMin"] = 5,
        ["abilityTag"] = abilityTag,
        ["ageGroup"] = 1,
    };

    public static string Envelope(params JsonObject[] records) =>
        new JsonObject { ["code"] = 200, ["data"] = new JsonArray(records), ["exception"] = null, ["message"] = "", ["success"] = true }.ToJsonString();
}

/// <summary>
/// The exercise panel on a headless stage against a scripted service: the lesson is whatever the
/// test gives, uploads are recorded and acknowledged.
/// </summary>
public sealed class SessionRun : IAsyncDisposable
{
    public const int CoursewareId = 104;
    /// <summary>The outbox account of a scripted lesson (no real login happens).</summary>
    public const string TestOwner = "0123456789abcdef0123456789abcdef";

    private SessionRun(AppHarness app, ScriptedServer server)
    {
        App = app;
        Server = server;
    }

    public AppHarness App { get; }
    public ScriptedServer Server { get; }
    public string CoursewareAnswer { get; set; } = Courseware.Envelope();
    /// <summary>When set, the courseware answer waits for it (a slow service).</summary>
    public Task? CoursewareGate { get; set; }
    public CourseQuestionManager Driver => App.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);

    public static async Task<SessionRun> StartAsync(params JsonObject[] records) => await StartAsync(Courseware.Envelope(records));

    /// <param name="screen">The window's size (default 1600 x 900), fitted as the start-up fits it.</param>
    public static async Task<SessionRun> StartAsync(string coursewareAnswer, bool enter = true, (int W, int H)? screen = null)
    {
        SessionRun? run = null;
        var server = new ScriptedServer(r => run?.Answer(r) ?? (500, ""));
        var (w, h) = screen ?? (1600, 900);
        var app = await AppHarness.StartAsync(o => { o.ApiBaseUrl = server.BaseUrl; o.StartVersionGate = false; o.ScreenWidth = w; o.ScreenHeight = h; });
        app.Stage.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = GameRoot.MatchFor(w, h);
        run = new SessionRun(app, server) { CoursewareAnswer = coursewareAnswer };
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = 7;
        // A lesson is reached only after a login: its record is filed under that account.
        LessonOutbox.Current!.SignedIn(TestOwner);
        LessonListStandIn.Use();
        ProbeModule.Use();
        if (enter) run.Enter();
        return run;
    }

    private (int, string) Answer(SeenRequest r)
    {
        if (r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal))
        {
            CoursewareGate?.Wait(TimeSpan.FromSeconds(20));
            return (200, CoursewareAnswer);
        }
        if (r.Target == "/game/user/record/create") return (200, """{"code":200,"data":{"id":1},"exception":null,"message":"","success":true}""");
        return (404, "");
    }

    /// <summary>The lesson list's step: choose the lesson and push the exercise panel, then wait for the answer.</summary>
    public void Enter()
    {
        var before = Server.Seen.Count(r => r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal));
        App.Gsm.choiceCourseNumIndex = CoursewareId;
        App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        App.WaitUntil(() => Server.Seen.Count(r => r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal)) > before,
            "the courseware request");
        App.Host.Step(3);
        App.Host.RunUntil(() => Driver.totleQuestionNum > 0, 0.5);
        App.Host.Step(2);
    }

    public IReadOnlyList<SeenRequest> Uploads => Server.Seen.Where(r => r.Target == "/game/user/record/create").ToList();

    public T Manager<T>(int index) where T : QuestionManager => (T)Driver.questionList[index];

    public SudokuPlayer Sudoku(int index) => new(App, Manager<NormalSudokuManager>(index));

    public ProbePlayer Probe(int index) => new(App, Manager<ProbeManager>(index));

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        Server.Dispose();
    }
}

/// <summary>
/// A plain panel in the lesson list's place, so the tests see the push back to the lesson list
/// whatever the lesson list itself shows.
/// </summary>
public sealed class LessonListStandIn : BasePanel
{
    private const string Path = "Tests/LessonListStandIn";

    public static void Use()
    {
        if (!Templates.Has(Path))
            Templates.Register(Path, () => Ui.PanelRoot<LessonListStandIn>(UIPanelType.chooseStudyCoursePanel, out _));
        UIManager.Instance.UsePathFor(UIPanelType.chooseStudyCoursePanel, Path);
    }
}

/// <summary>
/// Plays any module through the keys every module has: start, submit, retry and next question,
/// as a child's clicks. Module players add their board on top.
/// </summary>
public abstract class ModulePlayer<TManager>(AppHarness app, TManager manager) where TManager : QuestionManager
{
    public TManager Manager { get; } = manager;
    public QuestionAnswerManager Answer => Manager.answerPanel!;
    public QuestionPanelBase QuestionPanel => Manager.questionPanel!;

    /// <summary>The module's submit key.</summary>
    protected abstract Button SubmitKey { get; }

    public void Click(UIObject node) => app.Host.Click(node);
    public void Start() => Click(Manager.startPanel!.startBtn!.Owner);
    public void Submit() => Click(SubmitKey.Owner);
    public void Retry() => Click(Answer.againBtn!.Owner);
    public void Next() => Click(Answer.nextQuestionBtn!.Owner);

    public bool AnswerShown => Answer.Owner.ActiveInHierarchy;
    /// <summary>The board takes no touches (while the verdict is up).</summary>
    public bool BoardLocked => !QuestionPanel.GetCanvasGroup().BlocksRaycasts;
}

/// <summary>Plays a sudoku module through clicks on its cells and keys, as a child would.</summary>
public sealed class SudokuPlayer(AppHarness app, NormalSudokuManager manager) : ModulePlayer<NormalSudokuManager>(app, manager)
{
    public NormalSudokuQuestionPanel Panel => Manager.normalSudokuQuestionPanel!;
    public new NormalSudokuAnswerPanel Answer => (NormalSudokuAnswerPanel)Manager.answerPanel!;
    protected override Button SubmitKey => Panel.submitBtn!;

    public UIObject Cell(int index) => Manager.Owner.FindDeep("numBox_" + index)!;
    public string CellText(int index) => Panel.boxTextList[index].Text;
    public IEnumerable<int> FillableCells => Enumerable.Range(0, Panel.boxTextList.Count).Where(a => Manager.initBoxList[a] == "0");

    public void Select(int cell) => Click(Cell(cell));
    public void Key(int keyIndex) => Click(Panel.writeNumBtnList[keyIndex].Owner);

    /// <summary>Presses the pad key labelled <paramref name="label"/>.</summary>
    public void Press(string label) => Click(Panel.writeNumBtnList.First(k => k.Owner.GetComponent<NumBoxManager>()!.numText!.Text == label).Owner);

    public void Write(int cell, string label)
    {
        Select(cell);
        Press(label);
    }

    /// <summary>Writes the solution (or <paramref name="wrongAt"/> one wrong digit) into every fillable cell.</summary>
    public void Fill(int? wrongAt = null)
    {
        foreach (var a in FillableCells)
        {
            var right = Manager.sureAnswerNumLinst[a];
            var label = a == wrongAt ? Manager.writeBtnStringList.First(l => l != right) : right;
            Write(a, label);
        }
    }

    public void Delete() => Click(Panel.deleteBtn!.Owner);
    public void Clear() => Click(Panel.clearBtn!.Owner);
}
