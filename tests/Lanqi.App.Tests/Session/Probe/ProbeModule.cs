using System.Text.Json.Nodes;
using Lanqi.App.Session;
using Lanqi.App.Shell.Style;

namespace Lanqi.App.Tests.Session;

/// <summary>
/// A module of the tests' own, built on the kit alone: a board with one operation key and a submit
/// key whose check answers what the test sets, a start panel, an answer panel and, for its second
/// code, a memorise panel. The session base is tested through it, without any real module's rules.
/// </summary>
public static class ProbeModule
{
    public const string Code = "p0001";
    public const string MemoriseCode = "p0002";
    private const string TemplatePath = "Tests/Probe";
    private const string MemoriseTemplatePath = "Tests/ProbeMemorise";

    public static void Use()
    {
        if (!Templates.Has(TemplatePath)) Templates.Register(TemplatePath, () => Build(memorise: false));
        if (!Templates.Has(MemoriseTemplatePath)) Templates.Register(MemoriseTemplatePath, () => Build(memorise: true));
        QuestionTypes.Register(Code, TemplatePath, Load);
        QuestionTypes.Register(MemoriseCode, MemoriseTemplatePath, Load);
    }

    private static void Load(QuestionManager m, QuestionContent c) =>
        m.LoadCommonKeys(c.StartRemarksText, c.StartRemarksAudioPath, c.Stem, c.CorrectTimesStandard);

    public static JsonObject Record(int id = 1, bool memorise = false, int correctTimes = 2, int abilityTag = 1) =>
        Courseware.Record(id, memorise ? MemoriseCode : Code, new JsonObject
        {
            ["ucw_startRemarks_text"] = "探针说明",
            ["ucw_stem"] = "探针题干",
            ["ucw_correctTimes_standard"] = 9,
        }, correctTimes, abilityTag);

    private static UIObject Build(bool memorise)
    {
        var parts = QuestionModuleTemplate.Build<ProbeManager, ProbeStartPanel, ProbeQuestionPanel, ProbeAnswerPanel>(
            "probeQuestion", "probeStartPanel", "probeQuestionPanel", "answerPanel");
        var panel = parts.QuestionPanel;
        panel.operationBtn = Ui.Key(parts.QuestionNode, "operationBtn", "点一下", Palette.Secondary, -200, 0);
        panel.submitBtn = Ui.Key(parts.QuestionNode, "submitBtn", "提交", Palette.Primary, 200, 0);
        if (memorise)
        {
            var show = QuestionModuleTemplate.AddMemorisePanel<ProbeManager, ProbeQuestionPanel, ProbeMemorisePanel>(parts, "probeMemorisePanel");
            show.endBtn = Ui.Key(show.Owner, "endBtn", "记好了", Palette.Primary, 0, -200);
        }
        return parts.Root;
    }
}

public sealed class ProbeManager : QuestionManager
{
    // Typed references the template's linking fills in.
    public ProbeQuestionPanel? probeQuestionPanel;
    public ProbeStartPanel? probeStartPanel;
    public ProbeMemorisePanel? probeMemorisePanel;
}

public sealed class ProbeQuestionPanel : QuestionPanelBase<ProbeManager>
{
    public Button? operationBtn, submitBtn;
    public ProbeManager? probeManager;
    /// <summary>What the next submit's check finds.</summary>
    public AnswerCheck NextCheck = new(false, 0f);
    public int Builds, Resets;

    protected override void BuildBoard()
    {
        Builds++;
        operationBtn?.OnClick.AddListener(() => Manager.CountOperation());
        submitBtn?.OnClick.AddListener(SubmitAnswer);
    }

    protected override AnswerCheck Check() => NextCheck;

    public override void ResetForRetry() => Resets++;
}

public sealed class ProbeStartPanel : QuestionStartPanel<ProbeManager>;

public sealed class ProbeAnswerPanel : QuestionAnswerManager<ProbeManager>;

public sealed class ProbeMemorisePanel : QuestionMemorisePanel<ProbeManager>
{
    public Button? endBtn;
    public int Begun;

    protected override void Awake() => endBtn?.OnClick.AddListener(IntoNextPanel);

    public override void BeginMemorise() => Begun++;
}

/// <summary>Plays the probe module: one operation key, a submit whose verdict the test chooses.</summary>
public sealed class ProbePlayer(AppHarness app, ProbeManager manager) : ModulePlayer<ProbeManager>(app, manager)
{
    public ProbeQuestionPanel Panel => Manager.probeQuestionPanel!;
    protected override Button SubmitKey => Panel.submitBtn!;

    public void Operate() => Click(Panel.operationBtn!.Owner);

    public void SubmitAs(bool right, float accuracy)
    {
        Panel.NextCheck = new AnswerCheck(right, accuracy);
        Submit();
    }

    public void EndMemorise() => Click(Manager.probeMemorisePanel!.endBtn!.Owner);
}
