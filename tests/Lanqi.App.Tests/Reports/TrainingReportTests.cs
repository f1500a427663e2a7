/*
 * Opens the report page through ReportRun, acts on it as a user would, and compares the visible
 * rows, page keys, hints and request bodies with what is expected. Scripted answers go in through
 * OpenAsync, because the page asks for its first page as soon as it is opened. WaitForPageRequests
 * takes the running total since opening, not the number of new requests, so each further request
 * raises the argument by one. PageBodies holds the list's and the chart's requests together, told
 * apart by capacity: 5 for the list, 50 for the chart. Each run is held with await using, since
 * its disposal puts back the static clock that OpenAsync sets.
 */
using System.Globalization;
using Lanqi.App.Reports;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Reports;

/// <summary>
/// The report page in the study room, headless, against the bundled service through the counting
/// proxy: the first request, the rows, the class filter, the stale-answer guard, the date chooser,
/// the chart and the reset on coming back.
/// </summary>
public sealed class TrainingReportTests
{
    private const string PagePath = ReportRun.PagePath;

    /// <summary>
    /// Matches on the raw request text. The comma after each number is part of the match: without
    /// it page 1 would also match page 10, and capacity 5 would match the chart's 50.
    /// </summary>
    private static bool IsPage(SeenRequest r, int page, int capacity = 5) =>
        r.Target == PagePath && r.BodyText.Contains($"\"page\":{page},") && r.BodyText.Contains($"\"capacity\":{capacity},");

    /// <summary>
    /// Each case gives the current time and the range expected from it: midnight one month back up
    /// to the last second of today. The time of day in the first value must leave no trace in
    /// either end.
    /// </summary>
    [Theory]
    [InlineData("2025-03-15 10:20:00", "2025-02-15 00:00:00", "2025-03-15 23:59:59")]
    [InlineData("2025-03-31 08:00:00", "2025-02-28 00:00:00", "2025-03-31 23:59:59")]   // a month back, held to February's length
    [InlineData("2024-03-31 23:59:00", "2024-02-29 00:00:00", "2024-03-31 23:59:59")]
    public async Task The_first_request_sends_the_last_month_in_the_fixed_form_whatever_the_culture(string today, string start, string end)
    {
        var culture = CultureInfo.CurrentCulture;
        // A culture with another calendar and other digits must not change what is sent.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            // The other culture is already current here, so the test's own date has to be parsed
            // with the invariant one, or it would be read in the wrong calendar.
            await using var run = await ReportRun.OpenAsync(today: DateTime.ParseExact(today, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            run.WaitForPageRequests(1);
            // With two dollar signs, single braces are plain JSON and double braces insert a
            // value. Comparing the whole body also pins the field order and the explicit nulls for
            // classId and sorts.
            Assert.Equal(
                $$"""{"capacity":5,"model":{"queryEndTime":"{{end}}","queryStartTime":"{{start}}","classId":null},"page":1,"sorts":null}""",
                run.PageBodies[0]);
            Assert.Equal(start, run.Report.startTimeText!.Text);
            Assert.Equal(end, run.Report.overTimeText!.Text);
            // The service took the form: nothing in that range, and the list says so.
            run.App.WaitUntil(() => run.Report.listHintText!.Text == OldReportPanelManager.EmptyHint, "the empty hint");
            // Without records there is nothing to page through, so the page keys are hidden while
            // the hint is up.
            Assert.False(run.Grid.Owner.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Each entry holds the scripted answer, the row names expected and the hint expected, where
    /// null means the hint is hidden. All are sent with status 200, so the refused and the
    /// unreadable answer have to be recognised by their body, and must not pass for an empty list.
    /// </summary>
    public static TheoryData<string, string[], string?> Answers => new()
    {
        { ReportRun.PageAnswer(1, "甲", "乙", "丙"), ["甲", "乙", "丙"], null },
        { ReportRun.PageAnswer(0), [], OldReportPanelManager.EmptyHint },
        { CountingProxy.Refused, [], OldReportPanelManager.FailedHint },
        { "不是 JSON", [], OldReportPanelManager.FailedHint },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_rows_show_the_answer_s_records_and_nothing_else(string answer, string[] rows, string? hint)
    {
        await using var run = await ReportRun.OpenAsync(p => p.Script(PagePath, 200, answer));
        run.WaitForPageRequests(1);
        // VisibleRows counts active row objects only, so a row object left over but switched off
        // does not disturb the comparison.
        Assert.Equal(rows, run.VisibleRows.Select(r => r.courseTypeText!.Text));
        Assert.Equal(hint, run.Report.listHintText!.Owner.ActiveSelf ? run.Report.listHintText.Text : null);
        if (rows.Length > 0)
        {
            // PageAnswer numbers the days by position: record 0 is dated 2025-03-10, record 1
            // 2025-03-11, and so on. The first row therefore carries the 10th.
            var first = run.VisibleRows[0];
            Assert.Equal(("2025-03-10 10:00:00", "2025-03-10 10:09:00", "注意力启蒙班"),
                (first.startTimeText!.Text, first.overTimeText!.Text, first.classNameText!.Text));
            Assert.Equal(["[1]", "_", "_", "_", "_", "_", "_"], Keys(run));
        }
    }

    /// <summary>
    /// Writes the page keys as one readable row: a blank key as "_", the highlighted one in
    /// brackets. The blank test comes first, so a blank key reads "_" even if it is highlighted.
    /// </summary>
    private static string[] Keys(ReportRun run) =>
        run.Grid.uiPageArray.Select(k => k.Text == "" ? "_" : k.IsHighlighted ? "[" + k.Text + "]" : k.Text).ToArray();

    [Fact]
    public async Task The_seeded_history_pages_five_and_two_and_the_details_key_shows_a_lesson_s_abilities()
    {
        // Nothing is scripted, so the service answers from the account's seeded history, and the
        // range ends on the real current day. Seven lessons at five a page make two pages, of five
        // and two rows.
        await using var run = await ReportRun.OpenAsync();
        run.WaitForPageRequests(1);
        Assert.Equal(5, run.VisibleRows.Count);
        Assert.Equal(["[1]", "2", "_", "_", "_", "_", "_"], Keys(run));
        Assert.Equal("数字迷宫", run.VisibleRows[0].courseTypeText!.Text);   // newest first

        run.Click(run.VisibleRows[0].xqBtn!.Owner);
        var detail = run.Report.reportDetail!;
        Assert.True(detail.Owner.ActiveInHierarchy);
        Assert.Equal("数字迷宫", detail.titleText!.Text);
        Assert.Equal("答对 4 题，共 5 题", detail.answerText!.Text);
        Assert.Equal("注意广度  80%", detail.abilityTexts[0].Text);
        run.Click(detail.closeBtn!.Owner);
        Assert.False(detail.Owner.ActiveInHierarchy);

        run.TouchKey("2");
        run.WaitForPageRequests(2);
        Assert.Equal(2, run.VisibleRows.Count);
        Assert.Equal(["1", "[2]", "_", "_", "_", "_", "_"], Keys(run));
        Assert.Contains("\"page\":2,", run.PageBodies[1]);
    }

    [Fact]
    public async Task A_slow_answer_of_an_earlier_page_never_fills_the_rows_of_a_later_one()
    {
        // Each page gets its own courseware name, so a row shows which answer filled it. Only page
        // 2 is held back, by 900 ms; a null leaves the request to the service.
        await using var run = await ReportRun.OpenAsync(p => p.ScriptBy(r =>
            IsPage(r, 1) ? new(200, ReportRun.PageAnswer(3, "第一页")) :
            IsPage(r, 2) ? new(200, ReportRun.PageAnswer(3, "第二页"), 900) :
            IsPage(r, 3) ? new(200, ReportRun.PageAnswer(3, "第三页")) : null));
        run.WaitForPageRequests(1);
        Assert.Equal(["第一页"], run.VisibleRows.Select(r => r.courseTypeText!.Text));

        run.TouchKey("2");
        Assert.Empty(run.VisibleRows);                      // the wait shows, the old rows do not stay
        Assert.Equal(OldReportPanelManager.LoadingHint, run.Report.listHintText!.Text);
        run.TouchKey("3");
        run.App.WaitUntil(() => run.VisibleRows.Count == 1, "page 3");
        // The wait has to outlast the 900 ms delay. If it were shorter, the test would end before
        // the late answer had a chance to overwrite page 3's row.
        run.Settle(1.5);                                    // page 2's answer arrives now
        Assert.Equal(["第三页"], run.VisibleRows.Select(r => r.courseTypeText!.Text));
        Assert.Equal("3", run.Highlighted);
    }

    [Fact]
    public async Task A_page_move_that_overtakes_a_filter_change_still_recounts_the_pages()
    {
        // Counts the filtered page-1 requests, so that only the first of them is slow. Unfiltered
        // requests report 8 pages and filtered ones 3, which makes a missed recount visible in the
        // keys.
        var slow = 0;
        await using var run = await ReportRun.OpenAsync(p => p.ScriptBy(r =>
            r.Target != PagePath ? null :
            r.BodyText.Contains("\"classId\":null") ? new(200, ReportRun.PageAnswer(8, "全部")) :
            IsPage(r, 1) ? new(200, ReportRun.PageAnswer(3, "班一"), Interlocked.Increment(ref slow) == 1 ? 900 : 0) :
            new(200, ReportRun.PageAnswer(3, "班二"))));
        run.WaitForPageRequests(1);
        // Eight pages do not fit on seven keys: the first five are shown, then a gap, then the
        // last page.
        Assert.Equal(["[1]", "2", "3", "4", "5", "...", "8"], Keys(run));

        // A class filter (page 1, slow), then page 2 before its answer came.
        run.Report.chooseClassTypeIndex = 12;
        // Sets off the slow request for the filtered page 1. The touch on key 2 follows without a
        // wait, so page 2 is asked for while that answer is still on its way.
        run.Report.InitTextShow(1, true);
        run.TouchKey("2");
        run.App.WaitUntil(() => run.VisibleRows.Count == 1, "page 2");
        run.Settle(1.5);
        Assert.Equal(["班二"], run.VisibleRows.Select(r => r.courseTypeText!.Text));
        // The page count must fall from 8 to 3 although the filter change's own request was
        // overtaken. With the old count the keys would still offer pages 4, 5 and 8, which the
        // filtered list does not have.
        Assert.Equal(3, run.Grid.maxPageIndex);
        Assert.Equal(["1", "[2]", "3", "_", "_", "_", "_"], Keys(run));
    }

    /// <summary>
    /// The last class has no id. It is still listed, with a null index, the same value the entry
    /// for all classes carries.
    /// </summary>
    private const string ClassList = """[{"id":12,"name":"十二班"},{"id":13,"name":"十三班"},{"name":"没有编号"}]""";

    [Fact]
    public async Task Choosing_class_12_sends_classId_12_for_page_1_and_reopening_preselects_it()
    {
        // The answer reports four pages so that the test can move to page 3 first; only then does
        // the filter's return to page 1 show.
        await using var run = await ReportRun.OpenAsync(p =>
        {
            p.Script("game/class/all/v2/0", 200, CountingProxy.Ok(ClassList));
            p.Script(PagePath, 200, ReportRun.PageAnswer(4, "甲"));
        });
        run.WaitForPageRequests(1);
        run.TouchKey("3");
        run.WaitForPageRequests(2);

        run.Click(run.Report.chooseClassBtn!.Owner);
        var dialog = run.ClassDialog;
        // Three classes come from the service, and the dialog puts its own entry for all classes
        // in front of them.
        run.App.WaitUntil(() => dialog.choiceToggleList.Count == 4, "four entries");
        Assert.Equal(["全部课程", "十二班", "十三班", "没有编号"], dialog.choiceToggleList.Select(e => e.choiceText!.Text));
        Assert.Equal([null, 12, 13, null], dialog.choiceToggleList.Select(e => e.myCourseIndex));
        Assert.True(dialog.choiceToggleList[0].myToggle!.IsOn);

        // Forgets the sounds of the earlier clicks, so that the list afterwards proves the entry
        // plays exactly one.
        run.App.Sounds.Clear();
        run.Click(dialog.choiceToggleList[1].Owner);
        Assert.Equal(["音效_系统控制按钮"], run.App.Sounds);
        run.Click(dialog.sureBtn!.Owner);
        // The third request comes from confirming, after the opening and the move to page 3.
        // Ticking an entry must not send one itself.
        run.WaitForPageRequests(3);
        Assert.False(dialog.Owner.ActiveInHierarchy);
        Assert.Contains("\"classId\":12},\"page\":1,", run.PageBodies[2]);
        Assert.Equal("十二班", run.Report.chooseClassTypeNameText!.Text);
        Assert.Equal("1", run.Highlighted);

        run.Click(run.Report.chooseClassBtn.Owner);
        run.App.WaitUntil(() => dialog.choiceToggleList.Count == 4, "the list again");
        Assert.Equal(4, dialog.classNamePos!.ChildCount);          // nothing left over from the first opening
        Assert.Equal([false, true, false, false], dialog.choiceToggleList.Select(e => e.myToggle!.IsOn));
    }

    [Fact]
    public async Task A_failed_class_list_leaves_all_classes_alone_and_confirming_still_works()
    {
        await using var run = await ReportRun.OpenAsync(p => p.Script("game/class/all/v2/0", 500, CountingProxy.Refused));
        run.WaitForPageRequests(1);
        run.Click(run.Report.chooseClassBtn!.Owner);
        // The wait is for the request, not for a number of entries: the list holds one entry both
        // before and after a failure, so its length cannot tell that the answer has come.
        run.WaitForRequestThenSettle("game/class/all/v2/0");
        var dialog = run.ClassDialog;
        Assert.Equal(["全部课程"], dialog.choiceToggleList.Select(e => e.choiceText!.Text));
        Assert.True(dialog.choiceToggleList[0].myToggle!.IsOn);
        run.Click(dialog.sureBtn!.Owner);
        run.WaitForPageRequests(2);
        Assert.Contains("\"classId\":null", run.PageBodies[1]);
    }

    [Fact]
    public async Task The_date_chooser_edits_one_end_of_the_range_and_keeps_its_time_of_day()
    {
        // The last day of March gives a range from 2025-02-28 00:00:00 to 2025-03-31 23:59:59, and
        // leaves the month wheel a day that February lacks.
        await using var run = await ReportRun.OpenAsync(today: new DateTime(2025, 3, 31, 9, 0, 0));
        run.WaitForPageRequests(1);
        var overlay = run.Run.Room.setTimePanel!;

        run.Click(run.Report.chooseOverTimeBtn!.Owner);
        Assert.True(overlay.ActiveInHierarchy);
        var wheel = DatePickerGroup.instance!;
        Assert.Equal(new DateTime(2025, 3, 31, 23, 59, 59), wheel._selectDate);
        var month = wheel._datePickerList.Single(p => p.type == DateType._month);
        run.App.Stage.Scroll(run.App.Host.ScreenCenterOf(month.Owner), 1);     // a notch back: February
        run.App.Host.Step();
        run.Click(run.Report.sureBtn!.Owner);
        run.WaitForPageRequests(2);
        Assert.False(overlay.ActiveInHierarchy);
        Assert.Equal("2025-02-28 23:59:59", run.Report.overTimeText!.Text);
        // The 31st is held to the 28th and 23:59:59 is kept, while the start stays as it was. The
        // range shrinks to the single day 28 February and still runs forwards.
        Assert.Contains("\"queryEndTime\":\"2025-02-28 23:59:59\",\"queryStartTime\":\"2025-02-28 00:00:00\"", run.PageBodies[1]);

        // Cancel closes without a change or a request.
        run.Click(run.Report.chooseStartTimeBtn!.Owner);
        // Turns the wheel before cancelling, so that there is a pending change for Cancel to throw
        // away.
        run.App.Stage.Scroll(run.App.Host.ScreenCenterOf(month.Owner), -1);
        run.Click(overlay.FindDeep("cancelBtn")!);
        // Gives a request sent by mistake time to arrive; without the pause the unchanged count
        // below would prove little.
        run.Settle();
        Assert.False(overlay.ActiveInHierarchy);
        Assert.Equal("2025-02-28 00:00:00", run.Report.startTimeText!.Text);
        Assert.Equal(2, run.PageBodies.Count);
    }

    [Fact]
    public async Task The_chart_plots_the_range_s_lessons_and_says_so_when_there_are_none()
    {
        // The script reads this variable at each request, so setting it later changes the next
        // chart answer. List requests fall through to the service.
        var empty = false;
        await using var run = await ReportRun.OpenAsync(p => p.ScriptBy(r =>
            !IsPage(r, 1, ProgressChart.Capacity) ? null :
            new(200, empty ? ReportRun.PageAnswer(0) : ReportRun.PageAnswer(1, "新", "中", "旧"))));
        run.WaitForPageRequests(1);
        Assert.Single(run.PageBodies);          // the chart loads only when it is shown

        run.Click(run.Tabs.togList[1].Owner);
        run.App.WaitUntil(() => run.Chart.shown != null, "the chart");
        Assert.Contains("\"capacity\":50,", run.PageBodies[^1]);
        Assert.All(run.Chart.abilityLines, line => Assert.Equal(3, line.Owner.ChildCount));
        Assert.Equal(3, run.Chart.abilityLines[0].points.Count);
        // The chart goes by the order of the answer, newest first, and draws it reversed. The
        // scripted days rise with the position, so the last record, dated the 12th, stands on the
        // left and the first, dated the 10th, on the right.
        Assert.Equal("2025-03-12", run.Chart.firstDateText!.Text);        // the oldest lesson on the left
        Assert.Equal("2025-03-10", run.Chart.lastDateText!.Text);
        // The lesson between is dated under its point too.
        var between = Assert.Single(run.Chart.middleDateTexts, l => l.Owner.ActiveSelf);
        Assert.Equal(run.Chart.abilityLines[0].points[1].X, between.Owner.AnchoredPosition.X, 0.01f);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", between.Text);
        // Every line stays visible: at each lesson no two points lie within a line's width of each other.
        for (var i = 0; i < 3; i++)
        {
            // Sorted by height, the points need checking only against their neighbours: if each
            // neighbouring pair is far enough apart, all pairs are.
            var ys = run.Chart.abilityLines.Select(l => l.points[i].Y).Order().ToList();
            for (var k = 1; k < ys.Count; k++) Assert.True(ys[k] - ys[k - 1] >= run.Chart.abilityLines[0].width, $"lesson {i}: lines {ys[k - 1]} and {ys[k]} lie on each other");
        }
        Assert.False(run.Chart.chartHintText!.Owner.ActiveSelf);

        empty = true;
        run.Report.InitTextShow(1, true);
        run.App.WaitUntil(() => run.Chart.chartHintText.Owner.ActiveSelf && run.Chart.chartHintText.Text == ProgressChart.EmptyHint, "the empty chart");
        Assert.False(run.Chart.plotArea!.ActiveSelf);
        // The points are children of their line, so a count of zero shows that the old drawing was
        // removed and not merely hidden with the plot area.
        Assert.All(run.Chart.abilityLines, line => Assert.Equal(0, line.Owner.ChildCount));
    }

    [Fact]
    public async Task A_lone_lesson_s_points_on_the_same_value_lie_a_whole_point_apart()
    {
        // Four abilities at 100 %: with only points drawn, none may cover another.
        const string record = """{"startTime":"2025-03-10 10:00:00","endTime":"2025-03-10 10:09:00","queryClassName":"注意力启蒙班","queryCourseWareName":"满分","attentionSpanWidth":1,"distractionResistance":1,"positiveAffect":1,"impulseControl":1,"attentionDepth":0.5,"correctQuantity":4,"totalQuantity":4}""";
        // The record is written out here because PageAnswer gives every ability a different value,
        // and this case needs equal ones. The fifth ability stays at 0.5.
        await using var run = await ReportRun.OpenAsync(p => p.ScriptBy(r =>
            !IsPage(r, 1, ProgressChart.Capacity) ? null : new(200, CountingProxy.Ok("{\"records\":[" + record + "],\"pageCount\":1}"))));
        run.WaitForPageRequests(1);
        run.Click(run.Tabs.togList[1].Owner);
        run.App.WaitUntil(() => run.Chart.shown != null, "the chart");

        var ys = run.Chart.abilityLines.Select(l => Assert.Single(l.points).Y).Order().ToList();
        // The gap asked for is a point's full size, not the line's width as with several lessons,
        // because a single lesson has no line to tell the abilities apart.
        for (var k = 1; k < ys.Count; k++)
            Assert.True(ys[k] - ys[k - 1] >= ProgressChartTemplate.PointSize, $"points {ys[k - 1]} and {ys[k]} cover each other");
        Assert.All(run.Chart.abilityLines, l => Assert.Equal(ProgressChartTemplate.PointSize, l.Owner.Children.Single().Size.X, 0.01f));
    }

    [Fact]
    public async Task A_chart_of_one_lesson_dates_it_under_its_point_and_of_more_at_the_ends_again()
    {
        // Captured by the script, so assigning a new array later changes what the next chart
        // request gets.
        var lessons = new[] { "新" };
        await using var run = await ReportRun.OpenAsync(p => p.ScriptBy(r =>
            !IsPage(r, 1, ProgressChart.Capacity) ? null : new(200, ReportRun.PageAnswer(1, lessons))));
        run.WaitForPageRequests(1);
        run.Click(run.Tabs.togList[1].Owner);
        run.App.WaitUntil(() => run.Chart.shown != null, "the chart");
        // World rectangles are only meaningful once the layout has run, so it is brought up to
        // date before they are read, here and again after the second chart.
        run.App.Stage.EnsureLayout();
        var point = run.Chart.abilityLines[0].Owner.Children.Single().WorldRect;
        var date = run.Chart.firstDateText!.Owner.WorldRect;
        Assert.Equal(point.Center.X, date.Center.X, 1f);
        Assert.Equal(TextAnchor.MiddleCenter, run.Chart.firstDateText.Alignment);

        // Two lessons: the first date is back at the left end, starting under the first point.
        lessons = ["新", "旧"];
        run.Report.InitTextShow(1, true);
        // Waits for the lesson count, since waiting for any chart at all could be met by the
        // one-lesson chart still in place.
        run.App.WaitUntil(() => run.Chart.shown is { LessonCount: 2 }, "the chart of two lessons");
        run.App.Stage.EnsureLayout();
        var first = run.Chart.abilityLines[0].Owner.Children.First().WorldRect;
        date = run.Chart.firstDateText.Owner.WorldRect;
        // The point must lie in the left half of the date's box, which allows a small indent but
        // not a date still centred under it.
        Assert.InRange(first.Center.X, date.X, date.X + date.Width / 2);
        Assert.Equal(TextAnchor.MiddleLeft, run.Chart.firstDateText.Alignment);
    }

    [Fact]
    public async Task Leaving_the_report_and_coming_back_resets_the_range_the_class_and_the_page()
    {
        await using var run = await ReportRun.OpenAsync(p => p.Script(PagePath, 200, ReportRun.PageAnswer(3, "甲")), today: new DateTime(2025, 3, 15));
        run.WaitForPageRequests(1);
        run.TouchKey("3");
        // The range and class are written straight into the page, which sends no request, so the
        // only requests to sort out below are those of the touch, the chart and the reopening.
        run.Report.startTimeText!.Text = "2025-01-01 00:00:00";
        run.Report.chooseClassTypeIndex = 13;
        run.Report.chooseClassTypeNameText!.Text = "十三班";
        // Leaves the page on the chart tab, so that the return to the list tab is tested as well.
        run.Click(run.Tabs.togList[1].Owner);

        run.Run.SelectMainTab(0);
        run.Run.SelectMainTab(2);
        // The reopened page asks for its first page after the page-3 request, but both travel at
        // once and may reach the service in either order, as may the chart's request beside them.
        static bool Records(string body) => body.Contains("\"capacity\":5,");
        static bool Third(string body) => body.Contains("\"page\":3,");
        run.App.WaitUntil(() =>
        {
            // Three list requests are expected: the opening, page 3 and the reopening. The first
            // was answered before the others were sent, so skipping it is sound whatever order the
            // other two arrive in.
            var records = run.PageBodies.Where(Records).ToList();
            return records.Count >= 3 && records.Skip(1).Any(Third);
        }, "the page-3 request and the reopened page's request");
        // Past the opening request, the one that is not for page 3 belongs to the reopened page.
        // Its body must show the default range again, not the January start or class 13.
        Assert.Equal("""{"capacity":5,"model":{"queryEndTime":"2025-03-15 23:59:59","queryStartTime":"2025-02-15 00:00:00","classId":null},"page":1,"sorts":null}""",
            run.PageBodies.Where(Records).Skip(1).Last(b => !Third(b)));
        Assert.Equal("全部课程", run.Report.chooseClassTypeNameText.Text);
        Assert.Null(run.Report.chooseClassTypeIndex);
        Assert.Equal("1", run.Highlighted);
        Assert.True(run.Tabs.togList[0].IsOn);
        Assert.False(run.Run.Room.setTimePanel!.ActiveSelf);
    }
}
