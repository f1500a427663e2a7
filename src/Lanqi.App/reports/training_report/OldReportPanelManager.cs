using Lanqi.App.Catalogue;

namespace Lanqi.App.Reports;

/// <summary>
/// The record list of the training report: the lessons the child finished, five a page, filtered
/// by a date range and optionally one class. Each time it becomes visible it starts from the last
/// month up to the end of today and all classes; a filter change reloads page 1 and recounts the
/// pages, a page move loads that page only. Only the answer of the latest request fills the rows.
/// </summary>
public sealed class OldReportPanelManager : Component
{
    public const string AllClasses = "全部课程";
    public const int Capacity = 5;

    /// <summary>The live record list; the class filter dialog and the page bar reach it through this.</summary>
    public static OldReportPanelManager? instance;

    public Button? chooseStartTimeBtn, chooseOverTimeBtn;
    public Label? startTimeText, overTimeText;
    public Button? chooseClassBtn;
    public Label? chooseClassTypeNameText;
    /// <summary>The class filter: a class id, or null for all classes.</summary>
    public int? chooseClassTypeIndex;
    /// <summary>The rows, in display order; the report never creates rows.</summary>
    public List<CourseReport> courseReportList = new();
    /// <summary>The date chooser overlay's confirm key (found in the study room's overlay).</summary>
    public Button? sureBtn;
    /// <summary>Which end of the range the open date chooser edits: 0 start, 1 end.</summary>
    public int openType;
    public ChoiceClassTypeManager? choiceClassTypePanel;
    public PageGrid? pageGrid;
    /// <summary>What the list area says when it shows no row (loading, nothing in the range, a failure).</summary>
    public Label? listHintText;
    public ProgressChart? progressChart;
    public ReportDetail? reportDetail;

    public const string LoadingHint = "正在加载训练记录…";
    public const string EmptyHint = "这段时间还没有训练记录，换个日期或课程看看吧";
    public const string FailedHint = "训练记录没有加载出来，请稍后再试";

    // Each request takes a number; an answer that is not the latest request's is dropped.
    private int requestNumber;
    // A filter change whose answer was overtaken by a page move: the page move's answer recounts.
    private bool recountPending;

    /// <summary>Today, as the report sees it (tests fix the day).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        chooseStartTimeBtn?.OnClick.AddListener(() => OpenSetTimePanel(0, startTimeText?.Text ?? ""));
        chooseOverTimeBtn?.OnClick.AddListener(() => OpenSetTimePanel(1, overTimeText?.Text ?? ""));
        chooseClassBtn?.OnClick.AddListener(() =>
        {
            choiceClassTypePanel?.Owner.SetActive(true);
            choiceClassTypePanel?.Owner.SetAsLastSibling();
            GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        });
        foreach (var row in courseReportList)
        {
            var r = row;
            r.xqBtn?.OnClick.AddListener(() =>
            {
                if (r.record is not { } record) return;
                GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
                reportDetail?.Show(record);
            });
        }
        WireDateChooser();
    }

    /// <summary>The confirm key lives in the study room's overlay, built by its own template.</summary>
    private void WireDateChooser()
    {
        if (sureBtn == null) sureBtn = GameRoomPanel.instance?.setTimePanel?.FindDeep("sureBtn")?.GetComponent<Button>();
        sureBtn?.OnClick.AddListener(() => ClickChoiceTimeSureBtn(openType == 0 ? startTimeText! : overTimeText!));
    }

    protected override void OnEnable()
    {
        instance = this;
        SetInitTime();
        chooseClassTypeIndex = null;
        if (chooseClassTypeNameText != null) chooseClassTypeNameText.Text = AllClasses;
        choiceClassTypePanel?.Owner.SetActive(false);
        reportDetail?.Owner.SetActive(false);
        if (pageGrid is { uiPageArray.Count: > 0 }) pageGrid.ActivatUIPageImageToFirstPage(pageGrid.uiPageArray[0]);
        InitTextShow(1, true);
    }

    /// <summary>The default range: a month back at midnight up to the last tick of today.</summary>
    public void SetInitTime()
    {
        var now = Now();
        if (startTimeText != null) startTimeText.Text = ServiceTime.Text(ReportRange.Start(now));
        if (overTimeText != null) overTimeText.Text = ServiceTime.Text(ReportRange.End(now));
    }

    /// <summary>The request body for a page from the current texts and class filter.</summary>
    public FindCourseReport SendForReport(int pageIndex, int capacity = Capacity) => new()
    {
        capacity = capacity,
        model = new CourseReportModel
        {
            queryEndTime = overTimeText?.Text,
            queryStartTime = startTimeText?.Text,
            classId = chooseClassTypeIndex,
        },
        page = pageIndex,
        sorts = null,
    };

    /// <summary>
    /// Loads page <paramref name="pageIndex"/>; with <paramref name="isReset"/> (the filter changed)
    /// it also sets the page bar's page count and lays the bar out from its head, and the progress
    /// chart reloads for the new filter.
    /// </summary>
    public void InitTextShow(int pageIndex, bool isReset)
    {
        foreach (var row in courseReportList) row.Owner.SetActive(false);
        ShowHint(LoadingHint);
        var body = SendForReport(pageIndex);
        EngineLog.Debug("开始时间:" + body.model!.queryStartTime + "      结束时间:" + body.model.queryEndTime);
        var number = ++requestNumber;
        if (isReset) recountPending = true;
        if (isReset) progressChart?.Load(SendForReport(1, ProgressChart.Capacity));
        StartTask(HttpReceive.Post(RecordPageQuery.Path, RequestJson.Write(body), ret =>
        {
            if (number != requestNumber) return;
            if (ChooseClass.Parse(ret) is not { success: true })
            {
                ShowHint(FailedHint);
                return;
            }
            var data = JNode.Parse(ret!)["data"];
            var records = data["records"];
            var shown = 0;
            if (records.IsArray)
            {
                foreach (var item in records.Elements)
                {
                    if (shown >= courseReportList.Count) break;
                    if (!item.IsObject) continue;
                    courseReportList[shown].Fill(item);
                    courseReportList[shown].Owner.SetActive(true);
                    shown++;
                }
            }
            ShowHint(shown == 0 ? EmptyHint : null);
            if (recountPending) Recount(data["pageCount"].AsInt, pageIndex, isReset);
            if (pageIndex == 1 && pageGrid is { uiPageArray.Count: > 0 }) pageGrid.ActivatUIPageImageToFirstPage(pageGrid.uiPageArray[0]);
        }));
    }

    private void Recount(int pageCount, int pageIndex, bool isReset)
    {
        recountPending = false;
        if (pageGrid == null) return;
        pageGrid.maxPageIndex = Math.Max(0, pageCount);
        // Nothing to page through: the bar goes away rather than showing an empty key.
        pageGrid.Owner.SetActive(pageGrid.maxPageIndex > 0);
        if (isReset)
        {
            pageGrid.UpadateUIPageFromHead();
        }
        else
        {
            pageGrid.LayOutFor(pageIndex);
            if (pageGrid.FindUIPageWithText(pageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } key)
                pageGrid.ActivatUIPageImageToFirstPage(key);
        }
    }

    private void ShowHint(string? text)
    {
        if (listHintText == null) return;
        listHintText.Text = text ?? "";
        listHintText.Owner.SetActive(text != null);
    }

    /// <summary>Opens the date chooser on the start (0) or end (1) of the range.</summary>
    public void OpenSetTimePanel(int typeIndex, string timeTextStr)
    {
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        GameRoomPanel.instance?.ControlSetTimePanelShow(true);
        if (ServiceTime.TryParse(timeTextStr, out var date))
        {
            EngineLog.Debug("转换成功，日期为: " + date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            DatePickerGroup.instance?.Init(date);
        }
        else
        {
            EngineLog.Debug("转换失败，输入的字符串不是有效的日期格式。");
        }
        openType = typeIndex;
    }

    /// <summary>The date chooser's confirm key: the chosen date goes into the edited text and page 1 reloads.</summary>
    public void ClickChoiceTimeSureBtn(Label myText)
    {
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        GameRoomPanel.instance?.ControlSetTimePanelShow(false);
        DatePickerGroup.instance?.ClearAllItem();
        myText.Text = ServiceTime.Text(DatePickerGroup._selectTime);
        InitTextShow(1, true);
    }
}
