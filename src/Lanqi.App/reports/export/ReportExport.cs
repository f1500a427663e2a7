/*
 * Runs one export from key press to notice as a coroutine on the report page. Export reads the
 * range and class from the record list and starts Run, which gathers the lessons of that range and
 * of the one before, fetches the head picture, and builds and saves the PDF in a background task.
 * Gather posts one request per page and reports success through a callback. Every end of Run
 * passes through Finish, which frees the key and shows the notice; a failed page or write ends it
 * early, a missing picture does not.
 */
using System.Collections;
using Lanqi.Engine.Net;

namespace Lanqi.App.Reports;

/// <summary>
/// The report page's 导出报告 key: gathers every lesson of the page's range and class (and of the
/// range before it, for the averages), writes them as a PDF into the documents folder, opens it
/// with the desktop's viewer and says where it went. The work runs off the UI thread.
/// </summary>
public sealed class ReportExport : Component
{
    public const string KeyText = "导出报告";
    public const string BusyText = "正在导出…";
    public const string DoneTitle = "报告已导出";
    public const string SavedText = "已保存到：";
    public const string FailedTitle = "报告没有导出";
    public const string LoadFailedText = "训练记录没有加载出来，请稍后再试";
    public const string SaveFailedText = "文件没有保存成功，请看看文档文件夹能否写入";
    /// <summary>Pages of 50 read at most per range (a report of 20 000 lessons).</summary>
    public const int MaxPages = 400;

    public Button? exportBtn;
    public Label? exportBtnText;
    public UIObject? noticePanel;
    public Label? noticeTitleText, noticeText;
    public Button? noticeCloseBtn;

    /// <summary>Where the last report was saved (null before one was).</summary>
    public string? SavedPath { get; private set; }

    /// <summary>
    /// Set from an accepted press until Finish or until the page is disabled; Export returns at
    /// once while it is set.
    /// </summary>
    private bool busy;

    protected override void Start()
    {
        exportBtn?.OnClick.AddListener(Export);
        noticeCloseBtn?.OnClick.AddListener(() =>
        {
            GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
            noticePanel?.SetActive(false);
        });
    }

    /// <summary>
    /// Hides a notice left from an earlier export when the page is shown again.
    /// </summary>
    protected override void OnEnable() => noticePanel?.SetActive(false);

    // Leaving the page cuts the work off; the key must be usable again on return.
    protected override void OnDisable() => SetBusy(false);

    /// <summary>
    /// Does nothing while busy, without a record list, or when either range text does not parse.
    /// The range and class are read here once, so changing the filter later does not alter a
    /// running export.
    /// </summary>
    public void Export()
    {
        if (busy || OldReportPanelManager.instance is not { } list) return;
        GameStudentManager._Instance.PlaySound(SoundEffect.SystemKey);
        if (!ServiceTime.TryParse(list.startTimeText?.Text, out var from) || !ServiceTime.TryParse(list.overTimeText?.Text, out var to)) return;
        SetBusy(true);
        StartTask(Run(from, to, list.chooseClassTypeIndex, list.chooseClassTypeNameText?.Text ?? OldReportPanelManager.AllClasses));
    }

    private IEnumerator Run(DateTime from, DateTime to, int? classId, string className)
    {
        var lessons = new List<ReportLesson>();
        var previous = new List<ReportLesson>();
        var ok = true;
        // An iterator cannot return a value or take out parameters, so the result comes back
        // through the callback into ok.
        yield return Gather(from, to, classId, lessons, r => ok = r);
        // For 1 June 00:00:00 to 30 June 23:59:59 this gives 2 May 00:00:00 to 31 May 23:59:59, 30
        // days each.
        var (prevFrom, prevTo) = ReportContent.PreviousRange(from, to);
        if (ok) yield return Gather(prevFrom, prevTo, classId, previous, r => ok = r);
        if (!ok)
        {
            Finish(FailedTitle, LoadFailedText);
            yield break;
        }
        var gsm = GameStudentManager._Instance;
        byte[]? picture = null;
        // The picture is optional: a failed or empty answer leaves it null and the export goes on.
        if (!string.IsNullOrEmpty(gsm.headImageUrl))
            yield return HttpTransport.Await(HttpTransport.Shared.GetAsync(gsm.FeilServerPath + gsm.headImageUrl),
                r => picture = r is { IsSuccess: true, Body.Length: > 0 } ? r.Body : null);
        // Gather fills the list newest first, while the report wants the oldest first. The
        // previous range only feeds averages, so its order does not matter.
        lessons.Reverse();
        var report = new ReportContent
        {
            Nickname = gsm.studentName, HeadPicture = picture, From = from, To = to, ClassName = className,
            Lessons = lessons, PreviousLessons = previous,
        };
        var fileName = ReportFiles.FileName(report.Nickname, from, to);
        // The task works only on the finished report and file name. A build error is caught inside
        // and a failed save returns null, so both reach the check below as a null path.
        var writing = Task.Run(() =>
        {
            try { return ReportFiles.Save(ReportPdf.Build(report), fileName); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.Warn($"report: the PDF could not be written ({ex.GetType().Name})");
                return null;
            }
        });
        yield return writing;
        // Does not block the UI thread, because the yield above has waited for the task.
        var path = writing.Result;
        if (path == null)
        {
            Finish(FailedTitle, SaveFailedText);
            yield break;
        }
        SavedPath = path;
        EngineLog.Info($"report: saved {report.Lessons.Count} lessons to {path}");
        ReportFiles.Open(path);
        Finish(DoneTitle, SavedText + path);
    }

    /// <summary>Reads every page of a range (newest first) into <paramref name="into"/>; false on a failed or refused page.</summary>
    private static IEnumerator Gather(DateTime from, DateTime to, int? classId, List<ReportLesson> into, Action<bool> done)
    {
        // Starts at 1 so that the first request is always sent; each answer then sets the real
        // count. A pageCount of 3 reads pages 1 to 3, and 0 is raised to 1 and ends after the
        // first.
        var pages = 1;
        for (var page = 1; page <= pages && page <= MaxPages; page++)
        {
            var body = new FindCourseReport
            {
                capacity = ProgressChart.Capacity, page = page,
                model = new CourseReportModel { queryStartTime = ServiceTime.Text(from), queryEndTime = ServiceTime.Text(to), classId = classId },
            };
            string? answer = null;
            yield return HttpReceive.Post(RecordPageQuery.Path, RequestJson.Write(body), ret => answer = ret);
            // Lessons of earlier pages stay in the list after a failure, so the caller must drop
            // it on false.
            if (ChooseClass.Parse(answer) is not { success: true })
            {
                done(false);
                yield break;
            }
            var data = JNode.Parse(answer!)["data"];
            pages = Math.Max(1, data["pageCount"].AsInt);
            var records = data["records"];
            // An empty page ends the reading but still counts as success, so a range without
            // lessons gives a report rather than an error.
            if (!records.IsArray || records.Count == 0) break;
            foreach (var item in records.Elements)
                if (ReportLesson.From(item) is { } lesson) into.Add(lesson);
        }
        done(true);
    }

    private void Finish(string title, string text)
    {
        SetBusy(false);
        if (noticeTitleText != null) noticeTitleText.Text = title;
        if (noticeText != null) noticeText.Text = text;
        noticePanel?.SetActive(true);
        // Brings the notice in front of its siblings on the page.
        noticePanel?.SetAsLastSibling();
    }

    /// <summary>
    /// Keeps the flag, the key's state and its caption in step, so change busy only through here.
    /// </summary>
    private void SetBusy(bool value)
    {
        busy = value;
        if (exportBtn != null) exportBtn.Interactable = !value;
        if (exportBtnText != null) exportBtnText.Text = value ? BusyText : KeyText;
    }
}
