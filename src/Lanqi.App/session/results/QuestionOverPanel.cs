using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// The results panel: total answer time, one numbered icon per question, the five ability values
/// of the session drawn as a radar figure, and the upload of the lesson record.
/// </summary>
public sealed partial class QuestionOverPanel : BasePanel
{

    public readonly List<UIObject> overPointList = new();
    public UIObject? startPointList;
    public readonly List<float> bfb = new();
    public readonly List<UIObject> starPosList = new();
    public bool isStartShow;
    public Button? returnBtn;
    public Label? useTimeText;
    public Template? answerTrue, answerFalse;
    public UIObject? answerImageTrans;
    public float sureNum, falseNum, totalNum;
    /// <summary>The praise line and the player of its spoken clip.</summary>
    public Label? praiseText;
    public AudioPlayer? praiseAudio;
    /// <summary>The stars the lesson earned (0-3), shown by <see cref="resultStars"/> and sent with the record.</summary>
    public int lessonStars;
    public ResultStars? resultStars;

    // How each question went at its first try, read from the exercise panel's lists on entry.
    private List<QuestionOutcome> _outcomes = new();

    /// <summary>The body of the last upload (tests and the debug overlay read it).</summary>
    public string? lastUploadJson;

    protected override void Awake()
    {
        returnBtn?.OnClick.AddListener(ClickReturnBtn);
        WireNextSteps();
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Owner.SetAsLastSibling();
        isStartShow = false;
        RememberLesson();
        var driver = CourseQuestionManager.Live;
        var total = driver?.totalUseTime ?? 0;
        if (useTimeText != null) useTimeText.Text = (float.IsFinite(total) && total > 0 ? (long)total : 0) + "s";
        if (driver != null) driver.totalUseTime = 0;
        _outcomes = LessonOutcomes.From(driver);
        lessonStars = LessonStars.For(_outcomes);
        resultStars?.Play(lessonStars);
        CloneQuestionAnswerShow(driver?.GetAnswerIsTrueList ?? new List<bool>());
        ShowPraise();
    }

    /// <summary>The praise for this lesson's first tries (the figure of its stars): its line, and its clip spoken once.</summary>
    public void ShowPraise()
    {
        var praise = Praise.For(_outcomes);
        if (praiseText != null) praiseText.Text = praise.Text;
        if (praiseAudio == null) return;
        praiseAudio.Stop();
        praiseAudio.Clip = AppResources.LoadClip(praise.Clip);
        praiseAudio.Volume = 0.5f;
        praiseAudio.Play();
    }

    public override void OnExit()
    {
        base.OnExit();
        praiseAudio?.Stop();
        if (answerImageTrans == null) return;
        foreach (var icon in answerImageTrans.Children.ToArray()) UIObject.Destroy(icon);
    }

    /// <summary>Back to the lesson list.</summary>
    public void ClickReturnBtn()
    {
        OnExit();
        GameStudentManager.InstanceOrNull?.QuitChangeShowPanel();
    }

    /// <summary>One icon per question, counts of right and wrong, then the abilities and the upload.</summary>
    public void CloneQuestionAnswerShow(List<bool> answerList)
    {
        sureNum = 0;
        falseNum = 0;
        totalNum = answerList.Count;
        for (var i = 0; i < answerList.Count; i++)
        {
            var template = answerList[i] ? answerTrue : answerFalse;
            if (answerList[i]) sureNum += 1; else falseNum += 1;
            if (template == null || answerImageTrans == null) continue;
            var icon = template.Instantiate(answerImageTrans);
            var text = icon.GetComponent<AnswerImage>()?.GetMyText();
            if (text != null) text.Text = (i + 1).ToString();
        }
        answerList.Clear();
        GetCapacityNum();
    }

    /// <summary>The mean of a score list, which is emptied; 0.5 for a list without entries.</summary>
    public float GetListAvg(List<float> numList)
    {
        if (numList.Count == 0) return 0.5f;
        var sum = 0f;
        foreach (var v in numList) sum += v;
        var avg = sum / numList.Count;
        numList.Clear();
        return avg;
    }

    /// <summary>The five ability values, the radar, and the upload of the session record.</summary>
    public void GetCapacityNum()
    {
        var driver = CourseQuestionManager.Live;
        bfb.Clear();
        bfb.Add(GetListAvg(driver?.questionTypeSjAndTjAccuracyList ?? new List<float>()));
        bfb.Add(GetListAvg(driver?.questionUseTimeList ?? new List<float>()));
        bfb.Add(GetListAvg(driver?.isResetPlayList ?? new List<float>()));
        bfb.Add(GetListAvg(driver?.clickNumList ?? new List<float>()));
        bfb.Add(GetListAvg(driver?.questionTypeSwAccuracyList ?? new List<float>()));
        GetPointPos();

        var record = BuildRecord(driver);
        lastUploadJson = RequestJson.Write(record);
        Upload(lastUploadJson);
    }

    internal SendRecordInfo BuildRecord(CourseQuestionManager? driver)
    {
        var gsm = GameStudentManager.InstanceOrNull;
        return new SendRecordInfo
        {
            accuracy = totalNum > 0 ? sureNum / totalNum : 0f,
            attentionDepth = bfb[4],
            attentionSpanWidth = bfb[0],
            classId = gsm?.choiceClassIndex ?? 0,
            correctQuantity = sureNum,
            courseId = 0,
            coursewareId = gsm?.choiceCourseNumIndex ?? 0,
            createTime = null,
            detailsList = driver?.newSendStudyRecord.ToList() ?? new List<StudyRecord>(),
            distractionResistance = bfb[1],
            endTime = SessionTime.Text(DateTime.Now),
            errorQuantity = falseNum,
            id = 0,
            impulseControl = bfb[3],
            positiveAffect = bfb[2],
            startTime = SessionTime.Text(driver?.courseCreateTime ?? DateTime.Now),
            studentId = 0,
            classCoursewareId = gsm?.classCoursewareId ?? 0,
            totalQuantity = totalNum,
            usageType = null,
            stars = lessonStars,
        };
    }

    /// <summary>Places each vertex on its axis at its ability value (1: the end point, 0.5: halfway) and draws the edges.</summary>
    public void GetPointPos()
    {
        if (startPointList != null)
        {
            var centre = startPointList.WorldPosition;
            for (var i = 0; i < overPointList.Count && i < starPosList.Count && i < bfb.Count; i++)
            {
                var world = centre + bfb[i] * (overPointList[i].WorldPosition - centre);
                var vertex = starPosList[i];
                if (vertex.Parent != null && vertex.Parent.WorldToLocal(world, out var local)) vertex.AnchoredPosition = local;
            }
        }
        isStartShow = true;
        foreach (var vertex in starPosList) vertex.GetComponent<DrawManager>()?.Draw();
    }
}
