using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Root component of every exercise module. Holds the standards the driver copies from the
/// courseware record and the measurements taken while the child answers (time, operations,
/// accuracy, verdict, retries), and turns them into the question's scores and study record.
/// The show step, the answer timer and the submit path are here, so a module adds only its data,
/// its board and its check.
/// </summary>
public class QuestionManager : Component
{
    public bool isHaveStartPanel;
    public int questionId;
    public bool isAnswerIsSure;
    public float userTimer;
    public bool isResetPlay;
    public int studyNum;
    public float accuracy;
    public int questionTypeIndex;
    public float clickNum;
    public string myQuestionType = "";
    public int canAnswerNum;
    public float operateTimes_Standrad;
    public float minAccuracy;
    public int ageGroup;
    public float learnDuration_standard;
    public float learnDuration_min;
    public int learnDifficulty_min;
    public int learnDifficulty_standard;
    public float learnCoin_standard;
    public float learnCoin_min;
    public bool isStartTime;
    public DateTime startTime;
    public DateTime overTime;

    /// <summary>The module's panels, set by its template (see <see cref="QuestionModuleTemplate"/>).</summary>
    public QuestionStartPanel? startPanel;
    public QuestionPanelBase? questionPanel;
    public QuestionAnswerManager? answerPanel;
    /// <summary>
    /// Optional panel that shows the material to memorise before the question panel; when a module
    /// has one, the start key opens it and it opens the question panel when its phase ends.
    /// </summary>
    public QuestionMemorisePanel? memorisePanel;

    /// <summary>Where the start-panel instruction and the question stem are shown.</summary>
    public Label? startPanelStemText;
    public Label? questionPanelStemText;

    /// <summary>Media path of the spoken instruction of the start panel.</summary>
    public string startPanelAudioUrl = "";

    /// <summary>
    /// Whether the start panel follows <see cref="isHaveStartPanel"/>. Only the sudoku modules
    /// honour the content's switch; every other module always shows its start panel.
    /// </summary>
    protected virtual bool HonoursStartPanelSwitch => false;

    /// <summary>Whether this show of the module opens with its start panel.</summary>
    public bool ShowsStartPanel => startPanel != null && (!HonoursStartPanelSwitch || isHaveStartPanel);

    // ---- show step --------------------------------------------------------------------------

    /// <summary>
    /// Each time the driver shows the module: time 0, timer stopped, the start panel over the
    /// memorise panel when the module has one, else over the question panel.
    /// </summary>
    protected override void OnEnable()
    {
        CourseQuestionManager.Live?.ShowTime(0);
        isStartTime = false;
        isResetPlay = false;
        answerPanel?.Owner.SetActive(false);
        startPanel?.Owner.SetActive(ShowsStartPanel);
        if (memorisePanel != null)
        {
            questionPanel?.Owner.SetActive(false);
            memorisePanel.Owner.SetActive(true);
            memorisePanel.Conceal(ShowsStartPanel);
        }
        else questionPanel?.Owner.SetActive(true);
    }

    /// <summary>
    /// The content keys every loader copies: the start-panel instruction and its spoken form, the
    /// question stem (on the question panel and, where there is one, the memorise panel) and the
    /// answer chances (the driver overwrites them with the record's own afterwards).
    /// </summary>
    public void LoadCommonKeys(string? startText, string? startAudioPath, string? stem, int answerChances)
    {
        startPanelAudioUrl = startAudioPath ?? "";
        canAnswerNum = answerChances;
        if (startPanelStemText != null) startPanelStemText.Text = startText ?? "";
        if (questionPanelStemText != null) questionPanelStemText.Text = stem ?? "";
        if (memorisePanel?.stemText != null) memorisePanel.stemText.Text = stem ?? "";
    }

    /// <summary>The answer timer: frame durations add up while it runs.</summary>
    protected override void Update()
    {
        if (!isStartTime) return;
        userTimer += Stage!.Clock.DeltaTime;
        CourseQuestionManager.Live?.ShowTime(userTimer);
    }

    // ---- operations shared by every module ---------------------------------------------------

    /// <summary>Counts one operation of the child.</summary>
    public void CountOperation() => clickNum += 1;

    /// <summary>
    /// Ends an answer: stores the verdict and accuracy, stops the timer, shows the answer panel and
    /// stops the question panel taking touches while the verdict is up.
    /// </summary>
    public void Submit(bool isSure, float answerAccuracy)
    {
        isAnswerIsSure = isSure;
        accuracy = float.IsFinite(answerAccuracy) ? Math.Clamp(answerAccuracy, 0f, 1f) : 0f;
        isStartTime = false;
        questionPanel?.OpenNextPanel();
    }

    /// <summary>Files this question's scores into the driver's lists.</summary>
    public void GetQuestionAnswerInfo() =>
        CourseQuestionManager.Live?.GetQuestionAnswerInfo(questionTypeIndex, isResetPlay, minAccuracy, accuracy,
            operateTimes_Standrad, clickNum, learnDuration_standard, userTimer);

    /// <summary>The study record of this question, as it stands now.</summary>
    public StudyRecord GetSendStudyInfo() => new()
    {
        accuracy = accuracy,
        correctQuantity = clickNum,
        endTime = SessionTime.Text(overTime),
        errorQuantity = studyNum,
        metaId = questionId,
        startTime = SessionTime.Text(startTime),
        totalQuantity = canAnswerNum,
        usageType = questionTypeIndex,
    };

    /// <summary>Verdict texts of the answer panel.</summary>
    public string ReturnAnswerAsk(int num) => num switch
    {
        0 => "恭喜你答对了！",
        1 => "答错了，再来一次加油吧！",
        2 => "答错啦，没有答题机会了！",
        _ => "答错啦，你还有" + canAnswerNum + "次答题机会。",
    };

    /// <summary>Name of the packaged verdict clip for a verdict number.</summary>
    public static string VerdictClipName(int typeName) => typeName switch
    {
        0 => "答对",
        1 => "失败再试试",
        _ => "失败结束",
    };

    /// <summary>Told the name of every verdict clip played (tests listen here).</summary>
    public static event Action<string>? VerdictPlayed;

    /// <summary>Plays a verdict clip on the given player at half volume; a missing clip stays silent.</summary>
    public void PlaySound(AudioPlayer audioSource, int typeName)
    {
        var name = VerdictClipName(typeName);
        VerdictPlayed?.Invoke(name);
        audioSource.Clip = AppResources.LoadClip(name);
        audioSource.Volume = 0.5f;
        audioSource.Play();
    }
}
