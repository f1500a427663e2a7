using System.Numerics;
using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Base of every module's answer panel: the verdict text, picture and sound, and the two keys,
/// retry (within the answer chances) and next question (records the question and asks the driver
/// for the next one). The retry also hands the module's question panel its
/// <see cref="QuestionPanelBase.ResetForRetry"/> and unlocks it, so a module's answer panel is an
/// empty named class.
/// </summary>
public class QuestionAnswerManager : Component
{
    /// <summary>Next-question key alone, and beside the retry key.</summary>
    public static readonly Vector2 NextAlonePosition = new(40, -240);
    public static readonly Vector2 NextBesideRetryPosition = new(195, -240);

    public Label? askStudentText;
    public Button? nextQuestionBtn;
    public Button? againBtn;
    public Image? peopleImage;
    /// <summary>The lesson's way out, where the band has it (the panel holds the whole window).</summary>
    public Button? returnBtn;
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;
    public AudioPlayer? audioSource;

    protected override void Awake()
    {
        nextQuestionBtn?.OnClick.AddListener(() => ClickNextQuestionBtn());
        againBtn?.OnClick.AddListener(() => ClickAgainThisQuestionBtn());
        returnBtn?.OnClick.AddListener(LessonReturnKey.Leave);
    }

    /// <summary>Each showing rebuilds text, picture and keys from the manager's current values.</summary>
    protected override void OnEnable()
    {
        ControlBtnShow(false);
        LoadPanelInfo();
    }

    public void ControlBtnShow(bool isHide)
    {
        nextQuestionBtn?.Owner.SetActive(isHide);
        againBtn?.Owner.SetActive(isHide);
    }

    /// <summary>Shows the next-question key, alone or beside the retry key.</summary>
    public void CanPlayAgain(bool isOk)
    {
        if (nextQuestionBtn == null) return;
        nextQuestionBtn.Owner.SetActive(true);
        nextQuestionBtn.Owner.AnchoredPosition = isOk ? NextBesideRetryPosition : NextAlonePosition;
        if (isOk) againBtn?.Owner.SetActive(true);
    }

    public virtual void LoadPanelInfo()
    {
        var m = questionManager;
        if (m == null) return;
        var driver = CourseQuestionManager.Live;
        if (m.isAnswerIsSure)
        {
            SetVerdict(m.ReturnAnswerAsk(0), 0, driver?.succeseSprite);
            m.isResetPlay = true;
            CanPlayAgain(false);
        }
        else if (m.canAnswerNum == -1)
        {
            SetVerdict(m.ReturnAnswerAsk(1), 1, driver?.failSprite);
            CanPlayAgain(true);
        }
        else if (m.canAnswerNum == 0)
        {
            SetVerdict(m.ReturnAnswerAsk(2), 2, driver?.failSprite);
            CanPlayAgain(false);
        }
        else
        {
            SetVerdict(m.ReturnAnswerAsk(3), 1, driver?.failSprite);
            CanPlayAgain(true);
        }
        if (peopleImage is { Sprite: not null }) peopleImage.SetNativeSize();
    }

    private void SetVerdict(string text, int sound, Sprite? picture)
    {
        if (askStudentText != null) askStudentText.Text = text;
        if (audioSource != null) questionManager!.PlaySound(audioSource, sound);
        if (peopleImage != null && picture != null) peopleImage.Sprite = picture;
    }

    public virtual void ClickNextQuestionBtn()
    {
        EngineLog.Debug("下一题");
        var m = questionManager;
        if (m == null) return;
        m.overTime = DateTime.Now;
        var driver = CourseQuestionManager.Live;
        if (driver == null) return;
        driver.FileFinishedQuestion(m);
        driver.ChangeQuestionOpen();
    }

    /// <summary>
    /// Hands the question back for another try: one chance fewer (unless unlimited), one retry
    /// more, the timer running again, then the board cleared and unlocked by its question panel.
    /// </summary>
    public virtual void ClickAgainThisQuestionBtn()
    {
        var m = questionManager;
        if (m == null) return;
        m.isResetPlay = true;
        if (m.canAnswerNum != -1) m.canAnswerNum -= 1;
        m.studyNum += 1;
        Owner.SetActive(false);
        m.isStartTime = true;
        m.questionPanel?.RetryBoard();
    }
}

/// <summary>An answer panel of a module whose manager is <typeparamref name="TManager"/>; modules name their own.</summary>
public class QuestionAnswerManager<TManager> : QuestionAnswerManager where TManager : QuestionManager
{
    protected TManager Manager => (TManager)questionManager!;
}
