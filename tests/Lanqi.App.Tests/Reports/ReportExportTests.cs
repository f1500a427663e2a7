using Lanqi.App.Reports;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Reports;

/// <summary>
/// The report page's export key, headless against the bundled service: the lessons of every page
/// of the range go into the PDF, the range before gives the averages, and failures say so and
/// leave no file.
/// </summary>
[Collection(nameof(ReportExportTests))]
public sealed class ReportExportTests : IDisposable
{
    private readonly string documents = Path.Combine(Path.GetTempPath(), "lanqi-docs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> opened = new();

    public ReportExportTests()
    {
        ReportFiles.DocumentsFolderOverride = documents;
        ReportFiles.Open = path => { lock (opened) opened.Add(path); };
    }

    public void Dispose()
    {
        ReportFiles.DocumentsFolderOverride = null;
        ReportFiles.Open = _ => { };
        if (Directory.Exists(documents)) Directory.Delete(documents, true);
        else if (File.Exists(documents)) File.Delete(documents);
    }

    private static string Lessons(int first, int count, int pageCount, string prefix) =>
        CountingProxy.Ok("{\"records\":[" + string.Join(",", Enumerable.Range(first, count).Select(i =>
            $$"""{"startTime":"2026-12-{{10 + i % 18:00}} 10:{{i % 60:00}}:00","endTime":"2026-12-{{10 + i % 18:00}} 10:{{i % 60:00}}:50","queryClassName":"注意力启蒙班","queryCourseWareName":"{{prefix}}{{i}}","accuracy":0.75,"attentionSpanWidth":0.8,"distractionResistance":0.7,"positiveAffect":0.9,"impulseControl":0.6,"attentionDepth":0.5}""")) +
            "],\"pageCount\":" + pageCount + "}");

    // Pages of 50 of this range: 50 and 10 lessons; the range before: one lesson.
    private static CountingProxy.Scripted? Answer(SeenRequest r)
    {
        if (r.Target != ReportRun.PagePath || !r.BodyText.Contains("\"capacity\":50,")) return null;
        if (r.BodyText.Contains("\"queryStartTime\":\"2026-10-")) return new(200, Lessons(0, 1, 1, "上月课节"));
        return r.BodyText.Contains("\"page\":2,") ? new(200, Lessons(50, 10, 2, "课节")) : new(200, Lessons(0, 50, 2, "课节"));
    }

    private static async Task<ReportRun> OpenAsync(Action<CountingProxy>? script = null) =>
        await ReportRun.OpenAsync(script ?? (p => p.ScriptBy(Answer)), today: new DateTime(2026, 12, 31, 9, 0, 0));

    private static ReportExport Export(ReportRun run) => run.Page.GetComponentInChildren<ReportExport>()!;

    private static void ExportAndWait(ReportRun run)
    {
        var export = Export(run);
        run.Click(export.exportBtn!.Owner);
        run.App.WaitUntil(() => export.noticePanel!.ActiveSelf, "the export notice");
    }

    [Fact]
    public async Task Every_page_of_the_range_goes_into_the_saved_pdf_which_is_opened_and_named_on_screen()
    {
        await using var run = await OpenAsync();
        run.WaitForPageRequests(1);
        ExportAndWait(run);
        var export = Export(run);

        var name = GameStudentManager._Instance.studentName;
        var path = Path.Combine(documents, $"澜启训练报告-{ReportFiles.SafeName(name)}-20261130-20261231.pdf");
        Assert.Equal(ReportExport.DoneTitle, export.noticeTitleText!.Text);
        Assert.Equal(ReportExport.SavedText + path, export.noticeText!.Text);
        Assert.Equal([path], opened);
        Assert.Equal(ReportExport.KeyText, export.exportBtnText!.Text);
        Assert.True(export.exportBtn!.Interactable);

        var text = PdfText.Squeezed(PdfText.Extract(path));
        Assert.Contains(PdfText.Squeezed(name), text);
        Assert.Contains("上课60节", text);
        foreach (var ability in Abilities.Names) Assert.Contains(ability, text);
        // Each lesson name is followed by its accuracy, so 课节1 is not found inside 课节10.
        var missing = Enumerable.Range(0, 60).Select(i => "课节" + i).Where(n => !text.Contains(n + "75%")).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(" ", missing));
        // The range before is only averaged, never listed.
        Assert.DoesNotContain("上月课节", text);
        // The previous range is the month before, of the same length, ending a second before this one.
        Assert.Contains(run.Proxy.Bodies(ReportRun.PagePath),
            b => b.Contains("\"queryEndTime\":\"2026-11-29 23:59:59\"") && b.Contains("\"queryStartTime\":\"2026-10-29 00:00:00\""));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "refused", ReportExport.LoadFailedText },
        { "unwritable", ReportExport.SaveFailedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failure_says_what_went_wrong_and_leaves_no_file(string failure, string message)
    {
        await using var run = await OpenAsync(p => p.ScriptBy(r =>
            failure == "refused" && r.BodyText.Contains("\"page\":2,") ? new(200, CountingProxy.Refused) : Answer(r)));
        // A file where the documents folder should be: nothing can be written under it.
        if (failure == "unwritable") File.WriteAllText(documents, "");
        run.WaitForPageRequests(1);
        ExportAndWait(run);

        var export = Export(run);
        Assert.Equal(ReportExport.FailedTitle, export.noticeTitleText!.Text);
        Assert.Equal(message, export.noticeText!.Text);
        Assert.Empty(opened);
        Assert.Null(export.SavedPath);
        Assert.False(Directory.Exists(documents) && Directory.EnumerateFileSystemEntries(documents).Any());
        Assert.True(export.exportBtn!.Interactable);
    }
}

[CollectionDefinition(nameof(ReportExportTests), DisableParallelization = true)]
public sealed class ReportExportCollection;
