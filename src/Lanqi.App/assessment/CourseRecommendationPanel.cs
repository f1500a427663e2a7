using Lanqi.App.Catalogue;

namespace Lanqi.App.Assessment;

/// <summary>
/// The attention assessment on the first study-room visit after login: the questions of the
/// assessment's question set one at a time (no way back), then the answers go to the service and
/// the classes it recommends come back as cards that are claimed with one touch. The app neither
/// scores the answers nor chooses the classes. Closing, in either step, shows the study room's
/// content with its first tab.
/// </summary>
public sealed partial class CourseRecommendationPanel : BasePanel
{
    public const string QuestionTitle = "注意力测评";
    public const string RecommendationTitle = "推荐课程";

    /// <summary>Six no-break spaces, then the assistant's words.</summary>
    public const string Greeting = "\u00A0\u00A0\u00A0\u00A0\u00A0\u00A0您好，欢迎来到澜启注意力训练，我是您的注意力小助手，非常荣幸与您一起进行注意力评估。";

    public const string LoadingQuestionsText = "正在准备测评题目…";
    public const string LoadingClassesText = "小助手正在为您挑选课程…";
    public const string NoClassesText = "暂时没有可以推荐的课程，可以关闭后到“课程商城”看看。";

    /// <summary>Height of one row of three recommendation cards.</summary>
    public const float CardRowHeight = 232;

    public Button? finishBtn;
    public Button? nextQuestionBtn;
    public Button? closeBtn;
    public Label? popUpText;
    public Label? iconText;
    public Label? secondText;
    public List<Question_CRP> crpQuestionList = new();
    public Template? newCrpQuestion;
    public Template? choiceTog;
    public UIObject? questionBox;
    public ScrollRect? questionScroll;
    public int questionNumIndex;
    public List<AnswersItem> courseInfoDic = new();
    public Template? tuiJianCourse;
    public UIObject? tuiJianCourseBox;
    public ScrollRect? tuiJianScroll;
    public UIObject? tuijianPanel;
    /// <summary>Shows while the question set or the recommendation is on its way.</summary>
    public Label? waitText;
    /// <summary>Shown when the service recommends no class at all.</summary>
    public Label? emptyText;

    // Each entry and each exit counts one, so an answer meant for an earlier entry fills nothing.
    private int entryNumber;

    protected override void Awake()
    {
        finishBtn?.OnClick.AddListener(ClickFinishBtn);
        nextQuestionBtn?.OnClick.AddListener(OpenNextQuestion);
        closeBtn?.OnClick.AddListener(OnExit);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // A cached panel keeps its place among the panels; it belongs in front of the study room.
        Owner.SetAsLastSibling();
        if (iconText != null) iconText.Text = Greeting;
        InitPanel(QuestionTitle, false, true);
        LoadQuestion(GameStudentManager._Instance.tuiJianQuestionIndex);
    }

    public override void OnExit()
    {
        base.OnExit();
        entryNumber++;
        ShowWait(null);
        GameRoomPanel.instance?.InitChangePanel();
    }

    /// <summary>Title, second text, which step area shows; both step keys hidden.</summary>
    public void InitPanel(string popUpTextStr, bool isSecondHide, bool isShowQuestionPanel)
    {
        if (popUpText != null) popUpText.Text = popUpTextStr;
        secondText?.Owner.SetActive(isSecondHide);
        ControlPanelShow(isShowQuestionPanel);
        ControlBtnShow(false, false);
    }

    /// <summary>The questions when <paramref name="isShow"/>, else the recommendation area.</summary>
    public void ControlPanelShow(bool isShow)
    {
        (questionScroll?.Owner ?? questionBox)?.SetActive(isShow);
        tuijianPanel?.SetActive(!isShow);
    }

    public void ControlBtnShow(bool isShowNextBtn, bool isShowFinishBtn)
    {
        nextQuestionBtn?.Owner.SetActive(isShowNextBtn);
        finishBtn?.Owner.SetActive(isShowFinishBtn);
    }

    /// <summary>Removes every child of the container.</summary>
    public void ClearAllCourse(UIObject? boxTrans)
    {
        if (boxTrans == null) return;
        foreach (var child in boxTrans.Children.ToArray()) UIObject.Destroy(child);
    }

    private void ShowWait(string? text)
    {
        if (waitText == null) return;
        waitText.Text = text ?? "";
        waitText.Owner.SetActive(text != null);
    }
}
