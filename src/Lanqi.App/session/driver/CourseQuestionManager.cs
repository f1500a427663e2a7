namespace Lanqi.App.Session;

/// <summary>
/// The exercise panel: fetches the chosen courseware, builds one module per record from the type
/// table, runs the modules one at a time with the progress and the answer time on show, collects
/// every question's scores and study record, and after the last question brings up the results
/// panel, which scores and uploads the session.
/// </summary>
public sealed partial class CourseQuestionManager : BasePanel
{
    /// <summary>The panel itself, for the modules, answer panels and the results panel.</summary>
    public static CourseQuestionManager? instance;

    /// <summary>The instance when it belongs to the running stage (null in a module run on its own).</summary>
    internal static CourseQuestionManager? Live =>
        instance is { IsDestroyed: false } i && i.Stage != null && i.Stage == Stage.Current ? i : null;

    public Button? returnBtn;
    /// <summary>What Escape asks before the lesson is left.</summary>
    public LeaveLessonDialog? leaveDialog;
    public DateTime courseCreateTime;
    public Sprite? succeseSprite, failSprite;
    public readonly List<QuestionManager> questionList = new();
    public UIObject? questionBoxTrans;

    public readonly List<bool> GetAnswerIsTrueList = new();
    public readonly List<float> questionTypeSjAndTjAccuracyList = new();
    public readonly List<float> questionTypeSwAccuracyList = new();
    public readonly List<float> questionUseTimeList = new();
    public readonly List<float> isResetPlayList = new();
    public readonly List<float> clickNumList = new();
    public readonly List<StudyRecord> newSendStudyRecord = new();

    public int openQuesionIndex;
    public float totleQuestionNum;
    public float totalUseTime;

    public Image? sliderImage;
    public Label? sliderText;
    public Label? timeShowText;

    /// <summary>The wait sign (with <see cref="LoadingTip"/>) while the courseware is on its way.</summary>
    public LoadingIndicator? questionLoading;
    /// <summary>Shown instead of an empty screen when the lesson has no exercise to show, with the way back.</summary>
    public UIObject? noQuestionPanel;
    public Label? noQuestionText;
    public Button? noQuestionReturnBtn;
    /// <summary>On the same card when the courseware did not load: asks for it again.</summary>
    public Button? noQuestionRetryBtn;

    /// <summary>The most exercises one lesson builds: the service keeps at most this many study records
    /// of a lesson, and an answer with thousands of records would build thousands of modules.</summary>
    public const int MaxQuestions = 200;

    public const string LoadingTip = "正在准备题目，请稍等…";
    public const string LoadFailedTip = "题目没有加载出来，请再试一次。";
    public const string NoQuestionTip = "这节课还没有可以练习的题目，请返回选一节别的课吧。";

    // Which courseware request is current: an answer for an older session, or one that arrives
    // after the panel was left, is dropped so it cannot fill the next session's question list.
    private int _sessionSerial;
    private bool _sessionOpen;

    // What the progress and time texts show now, so a frame rewrites them only when they change.
    private int _shownProgressIndex = -1;
    private int _shownProgressTotal = -1;
    private long _shownSecond = -1;

    protected override void Awake()
    {
        instance = this;
        returnBtn?.OnClick.AddListener(ClickReturnBtn);
        noQuestionReturnBtn?.OnClick.AddListener(ClickReturnBtn);
        noQuestionRetryBtn?.OnClick.AddListener(ClickRetryBtn);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Owner.SetAsLastSibling();
        CloneQuestionIntoMyCourse();
        courseCreateTime = DateTime.Now;
    }

    public override void OnExit()
    {
        base.OnExit();
        _sessionOpen = false;
        _sessionSerial++;
        questionLoading?.End();
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm != null) gsm.choiceCourseNumIndex = 0;
        DestroyModules();
        breakCard?.Hide();
        PracticeTime.Current.Save();
        gsm?.ReleaseLeftLessonMedia();
    }

    /// <summary>Starts a session: empty lists, then the courseware request.</summary>
    public void CloneQuestionIntoMyCourse()
    {
        DestroyModules();
        newSendStudyRecord.Clear();
        GetAnswerIsTrueList.Clear();
        questionTypeSjAndTjAccuracyList.Clear();
        questionTypeSwAccuracyList.Clear();
        questionUseTimeList.Clear();
        isResetPlayList.Clear();
        clickNumList.Clear();
        openQuesionIndex = 0;
        totleQuestionNum = 0;
        _shownProgressIndex = _shownProgressTotal = -1;
        _shownSecond = -1;
        // Nothing of the previous lesson stays on show while this one loads.
        if (sliderText != null) sliderText.Text = "";
        if (sliderImage != null) sliderImage.FillAmount = 0;
        ShowTime(0);
        noQuestionPanel?.SetActive(false);
        questionLoading?.Begin();

        var serial = ++_sessionSerial;
        _sessionOpen = true;
        var coursewareId = GameStudentManager.InstanceOrNull?.choiceCourseNumIndex ?? 0;
        StartTask(HttpReceive.Get("game/class/courseware?coursewareId=" + coursewareId, ret =>
        {
            if (serial != _sessionSerial || !_sessionOpen)
            {
                EngineLog.Debug("courseware answer for a session that is over: dropped");
                return;
            }
            BuildSession(ret);
        }));
    }

    /// <summary>Builds one module per record of the courseware answer and opens the first.</summary>
    internal void BuildSession(string? ret)
    {
        var envelope = ChooseClass.Parse(ret);
        var data = JNode.Parse(ret)["data"];
        var loaded = envelope is { success: true } && data.IsArray;
        if (loaded)
        {
            var i = 0;
            foreach (var node in data.Elements.Take(MaxQuestions))
            {
                var position = i++;
                QuestionManager? manager;
                try
                {
                    var record = CoursewareRecord.Read(node, out var content);
                    manager = CreateQuestion(record, content);
                }
                catch (Exception ex)
                {
                    // One record the app cannot read costs that question only; the rest of the lesson runs.
                    EngineLog.Error($"courseware record {position + 1} could not be read: {ex.GetType().Name}: {ex.Message}");
                    continue;
                }
                if (manager == null) continue;
                manager.Owner.Name = "Question_" + (position + 1);
                questionList.Add(manager);
            }
        }
        openQuesionIndex = 0;
        totleQuestionNum = questionList.Count;
        questionLoading?.End();
        if (questionList.Count > 0) OpenQuestionWhenAllowed(0);
        else ShowNoQuestion(loaded ? NoQuestionTip : LoadFailedTip, canRetry: !loaded);
    }

    /// <summary>
    /// A lesson with nothing to show says so, with a key back to the lesson list; a courseware that
    /// did not load also gets a key that asks for it again.
    /// </summary>
    private void ShowNoQuestion(string tip, bool canRetry)
    {
        EngineLog.Debug("lesson without a question to show: " + tip);
        if (noQuestionText != null) noQuestionText.Text = tip;
        noQuestionRetryBtn?.Owner.SetActive(canRetry);
        if (noQuestionReturnBtn != null)
            noQuestionReturnBtn.Owner.AnchoredPosition = new System.Numerics.Vector2(canRetry ? -200 : 0, noQuestionReturnBtn.Owner.AnchoredPosition.Y);
        noQuestionPanel?.SetActive(true);
    }

    /// <summary>Asks for the same courseware again (the lesson is still the chosen one).</summary>
    public void ClickRetryBtn()
    {
        if (!_sessionOpen) return;
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        CloneQuestionIntoMyCourse();
    }

    /// <summary>The module of one record, created hidden and loaded; null when no module serves its type.</summary>
    private QuestionManager? CreateQuestion(CoursewareRecord record, QuestionContent content)
    {
        var entry = QuestionTypes.Find(record.type);
        var template = GetQuestionPrafab(record.type);
        if (entry == null || template == null || questionBoxTrans == null)
        {
            EngineLog.Debug($"question {record.id}: type '{record.type}' has no module yet, skipped");
            return null;
        }
        var root = template.BuildDetached();
        root.SetActive(false);
        root.SetParent(questionBoxTrans);
        var manager = root.GetComponent<QuestionManager>();
        if (manager == null)
        {
            EngineLog.Error($"template {entry.TemplatePath} has no question manager on its root");
            UIObject.Destroy(root);
            return null;
        }
        try
        {
            entry.Load(manager, content);
        }
        catch (Exception ex)
        {
            // Content the module cannot take costs this question only, never the lesson.
            EngineLog.Error($"question {record.id} ({record.type}) could not be loaded: {ex.GetType().Name}: {ex.Message}");
            UIObject.Destroy(root);
            return null;
        }
        manager.myQuestionType = record.type ?? "";
        manager.canAnswerNum = record.correctTimes;
        manager.operateTimes_Standrad = record.operateTimes;
        manager.minAccuracy = record.completionRateMin;
        manager.learnDuration_standard = record.duration;
        manager.questionId = record.id;
        manager.learnDuration_min = record.durationMin;
        manager.learnDifficulty_min = record.difficultyLevelMin;
        manager.learnDifficulty_standard = record.difficultyLevel;
        manager.learnCoin_standard = record.studyCoin;
        manager.learnCoin_min = record.studyCoinMin;
        manager.questionTypeIndex = record.abilityTag;
        manager.ageGroup = record.ageGroup;
        manager.isHaveStartPanel = content.StartRemarksExist;
        return manager;
    }

    /// <summary>The module template for a type code; null for codes no module serves.</summary>
    public Template? GetQuestionPrafab(string? questionType)
    {
        var entry = QuestionTypes.Find(questionType);
        return entry == null ? null : Templates.Get(entry.TemplatePath);
    }

    /// <summary>The question on screen; null while none is.</summary>
    internal QuestionManager? QuestionOnScreen =>
        openQuesionIndex >= 0 && openQuesionIndex < questionList.Count && questionList[openQuesionIndex] is { IsDestroyed: false } q
        && q.Owner.ActiveSelf ? q : null;

    private void OpenQuestion(int index)
    {
        var manager = questionList[index];
        manager.startTime = DateTime.Now;
        manager.Owner.SetActive(true);
    }

    /// <summary>Ends the question on screen and opens the next one, or ends the session.</summary>
    public void ChangeQuestionOpen()
    {
        if (openQuesionIndex < 0 || openQuesionIndex >= questionList.Count) return;
        questionList[openQuesionIndex].Owner.SetActive(false);
        if (openQuesionIndex + 1 >= totleQuestionNum)
        {
            FinishSession();
            return;
        }
        openQuesionIndex += 1;
        OpenQuestionWhenAllowed(openQuesionIndex);
    }

    /// <summary>Brings up the results panel with the questions filed so far and leaves the session.</summary>
    private void FinishSession()
    {
        totalUseTime = 0;
        foreach (var q in questionList) totalUseTime += q.userTimer;
        // The results panel reads and uploads the session while this panel still holds it.
        GameStudentManager.InstanceOrNull?.OnPushPanel("questionOverPanel");
        OnExit();
    }

    /// <summary>Shows a question's answer time; the text changes only when the whole second does.</summary>
    public void ShowTime(float userTime)
    {
        if (timeShowText == null) return;
        var second = float.IsFinite(userTime) && userTime > 0 ? (long)userTime : 0;
        if (second == _shownSecond) return;
        _shownSecond = second;
        timeShowText.Text = GameStudentManager.TimeTextOfSeconds(second);
    }

    protected override void Update()
    {
        ShowQuestionPrograss();
        CountPractice();
    }

    /// <summary>Progress bar and "n/total"; a session without questions leaves both as they are.</summary>
    public void ShowQuestionPrograss()
    {
        var total = (int)totleQuestionNum;
        if (total <= 0) return;
        if (openQuesionIndex == _shownProgressIndex && total == _shownProgressTotal) return;
        _shownProgressIndex = openQuesionIndex;
        _shownProgressTotal = total;
        if (sliderImage != null) sliderImage.FillAmount = (openQuesionIndex + 1) / totleQuestionNum;
        if (sliderText != null) sliderText.Text = (openQuesionIndex + 1) + "/" + total;
    }

    /// <summary>Leaves the session without results: nothing is built or uploaded.</summary>
    public void ClickReturnBtn()
    {
        OnExit();
        GameStudentManager.InstanceOrNull?.QuitChangeShowPanel();
    }

    /// <summary>
    /// Files a finished question (the answer panel's next-question key): its scores into the five
    /// lists, its verdict into the correctness list and its study record.
    /// </summary>
    public void FileFinishedQuestion(QuestionManager question)
    {
        question.GetQuestionAnswerInfo();
        GetAnswerIsTrueList.Add(question.isAnswerIsSure);
        newSendStudyRecord.Add(question.GetSendStudyInfo());
    }

    /// <summary>Files the scores of one question into the five lists (retry, time, completion, operations).</summary>
    public void GetQuestionAnswerInfo(int questionTypeIndex, bool isReset, float minAccuracy, float user_Accuracy,
        float clickNum_Standrad, float user_ClickNum, float time_Standrad, float user_Time)
    {
        isResetPlayList.Add(isReset ? 1f : 0.5f);
        questionUseTimeList.Add(GameStudentManager.TimeScore(minAccuracy, user_Accuracy, time_Standrad, user_Time));
        var completion = GameStudentManager.CompletionScore(minAccuracy, user_Accuracy);
        if (questionTypeIndex is 1 or 2) questionTypeSjAndTjAccuracyList.Add(completion);
        else if (questionTypeIndex == 3) questionTypeSwAccuracyList.Add(completion);
        clickNumList.Add(GameStudentManager.OperationScore(minAccuracy, user_Accuracy, clickNum_Standrad, user_ClickNum));
    }

    private void DestroyModules()
    {
        foreach (var q in questionList)
            if (!q.Owner.IsDestroyed) UIObject.Destroy(q.Owner);
        questionList.Clear();
    }
}
