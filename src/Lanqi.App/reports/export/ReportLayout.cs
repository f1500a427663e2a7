/*
 * Turns a ReportContent into drawing calls on an IReportCanvas, with fixed positions measured
 * downwards from the top of the page. Draw opens the first page and runs the sections in order;
 * each takes the y where it starts and returns the y where it ends, so no position is kept in a
 * field. Records comes last because it is the section that can open further pages. ChartSeries,
 * Change, Day and Total work out values and wording without touching the canvas. ReportPdf calls
 * Draw first and saves its canvas afterwards.
 */
using System.Globalization;

namespace Lanqi.App.Reports;

/// <summary>
/// Lays an exported report out on A4 pages: the child and the range, the totals, the five
/// abilities as a chart over the range, their averages against the range before, then the table
/// of lessons, continued on as many pages as it needs with its header repeated.
/// </summary>
public static class ReportLayout
{
    public const string Title = "澜启训练报告";
    public const string ChartTitle = "五项能力变化";
    public const string AveragesTitle = "五项能力平均";
    public const string RecordsTitle = "训练记录";
    public const string NoLessons = "这段时间还没有训练记录";
    public const string DailyNote = "课多时每天画一个点（当天的平均）";
    /// <summary>Lessons the chart shows one by one; more are drawn as daily means.</summary>
    public const int MaxChartPoints = 60;
    public static readonly string[] RecordColumns = ["日期", "课程", "课节", "正确率", "用时"];
    /// <summary>
    /// Left edges of the table's columns, counted from Margin + 6. They pair by index with
    /// RecordColumns and with the cells built in Records, so a column added to one must be added to
    /// all three.
    /// </summary>
    private static readonly double[] ColumnLefts = [0, 110, 250, 410, 460];

    /// <summary>
    /// Bottom is the lowest y a table row may reach; Records tests against it before drawing each
    /// row.
    /// </summary>
    private const double Margin = 40, Width = IReportCanvas.PageWidth - 2 * Margin, Bottom = IReportCanvas.PageHeight - 48;
    private const double RowHeight = 17, TableSize = 10;
    private static readonly Color Ink = Color.FromBytes(0x33, 0x33, 0x33), Muted = Color.FromBytes(0x80, 0x80, 0x80),
        Rule = Color.FromBytes(0xDD, 0xDD, 0xDD), Band = Color.FromBytes(0xF4, 0xF6, 0xF8), Accent = Palette.Primary;

    /// <summary>
    /// Keeps digits, signs and the calendar of dates the same whatever the culture of the machine.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static void Draw(ReportContent report, IReportCanvas canvas)
    {
        canvas.BeginPage();
        var y = Header(report, canvas);
        y = Chart(report, canvas, y + 18);
        y = Averages(report, canvas, y + 18);
        Records(report, canvas, y + 18);
    }

    private static double Header(ReportContent report, IReportCanvas canvas)
    {
        canvas.Text(Title, Margin, 36, 22, Accent, bold: true);
        var left = Margin;
        // The text moves right by 88, the picture's 72 plus a gap of 16, when the canvas reports
        // that it drew the picture. With no picture, or one it could not draw, the text stays at
        // the margin.
        if (report.HeadPicture is { } picture && canvas.Picture(picture, Margin, 74, 72, 72)) left += 88;
        canvas.Text(report.Nickname, left, 74, 18, Ink, bold: true);
        canvas.Text($"训练时间：{Day(report.From)} 至 {Day(report.To)}", left, 100, 11, Ink);
        canvas.Text($"课程：{report.ClassName}", left, 116, 11, Ink);
        var totals = $"上课 {report.Lessons.Count} 节    练习时间 {Total(report.TotalTime)}";
        if (report.Stars is { } stars) totals += $"    获得星星 {stars} 颗";
        canvas.Text(totals, left, 132, 11, Ink);
        // A fixed end, with or without a picture: the picture reaches down to 74 + 72 = 146, and
        // the last text line starts at 132.
        return 156;
    }

    private static double Chart(ReportContent report, IReportCanvas canvas, double top)
    {
        canvas.Text(ChartTitle, Margin, top, 14, Ink, bold: true);
        top += 24;
        const double axis = 34, height = 170;
        // The 34 on the left holds the percentage labels of the grid.
        double plotLeft = Margin + axis, plotWidth = Width - axis - 8, plotTop = top + 6;
        // Five grid lines from 0% at the bottom to 100% at the top; y grows downwards, so a higher
        // share is subtracted from the plot's foot.
        for (var g = 0; g <= 4; g++)
        {
            var gy = plotTop + height - g * height / 4;
            canvas.FillRect(plotLeft, gy, plotWidth, 0.6, Rule);
            canvas.Text((g * 25).ToString(Invariant) + "%", Margin, gy - 5, 8, Muted);
        }
        var series = ChartSeries(report.Lessons, out var byDay);
        if (series.Count == 0)
        {
            canvas.Text(NoLessons, plotLeft + 12, plotTop + height / 2 - 8, 11, Muted);
        }
        else
        {
            if (byDay) canvas.Text(DailyNote, Margin + 110, top - 20, 9, Muted);
            for (var a = 0; a < Abilities.Count; a++)
            {
                var points = new (double X, double Y)[series.Count];
                for (var i = 0; i < series.Count; i++)
                {
                    // Points are spaced by their position in the series, not by the time between
                    // them: five points lie at 0, 0.25, 0.5, 0.75 and 1. A single point goes to
                    // the middle, which also avoids dividing zero by zero.
                    var x = series.Count == 1 ? 0.5 : i / (double)(series.Count - 1);
                    points[i] = (plotLeft + x * plotWidth, plotTop + height - series[i].Values[a] * height);
                }
                // Narrower lines for later abilities, so lines on equal values all stay visible.
                canvas.Polyline(points, Abilities.Colors[a], 2.6 - a * 0.4);
                // Dots are left out when the series is still longer than the limit, which happens
                // with daily means covering more than 60 days.
                if (series.Count <= MaxChartPoints)
                    foreach (var (px, py) in points) canvas.FillCircle(px, py, 2.2, Abilities.Colors[a]);
            }
            canvas.Text(Day(series[0].Day), plotLeft, plotTop + height + 4, 8, Muted);
            if (series.Count > 1)
            {
                var last = Day(series[^1].Day);
                // Moved left by its own width so that the date ends at the plot's right edge.
                canvas.Text(last, plotLeft + plotWidth - canvas.MeasureText(last, 8), plotTop + height + 4, 8, Muted);
            }
        }
        var legendTop = plotTop + height + 20;
        var lx = plotLeft;
        for (var a = 0; a < Abilities.Count; a++)
        {
            canvas.FillRect(lx, legendTop + 4, 14, 4, Abilities.Colors[a]);
            canvas.Text(Abilities.Names[a], lx + 18, legendTop, 10, Ink);
            // Each legend entry advances by its measured name, so names of different lengths do
            // not overlap.
            lx += 24 + canvas.MeasureText(Abilities.Names[a], 10) + 18;
        }
        return legendTop + 16;
    }

    private static double Averages(ReportContent report, IReportCanvas canvas, double top)
    {
        canvas.Text(AveragesTitle, Margin, top, 14, Ink, bold: true);
        top += 24;
        string[] heads = ["能力", "本期平均", "上期平均", "变化"];
        double[] lefts = [0, 130, 250, 370];
        canvas.FillRect(Margin, top, Width, RowHeight + 2, Band);
        for (var c = 0; c < heads.Length; c++) canvas.Text(heads[c], Margin + 6 + lefts[c], top + 3, TableSize, Muted, bold: true);
        top += RowHeight + 4;
        // Either set of averages may be null; its column then shows dashes and so does the change.
        var now = report.Averages;
        var before = report.PreviousAverages;
        for (var a = 0; a < Abilities.Count; a++)
        {
            canvas.Text(Abilities.Names[a], Margin + 6, top, TableSize, Abilities.Colors[a], bold: true);
            canvas.Text(now == null ? "—" : ReportDetail.Percent(now[a]), Margin + 6 + lefts[1], top, TableSize, Ink);
            canvas.Text(before == null ? "—" : ReportDetail.Percent(before[a]), Margin + 6 + lefts[2], top, TableSize, Ink);
            canvas.Text(Change(now, before, a), Margin + 6 + lefts[3], top, TableSize, Ink);
            top += RowHeight;
        }
        return top;
    }

    /// <summary>
    /// The chart's points, oldest first: one per lesson, or with more lessons than the chart can
    /// show apart one per day (that day's mean), so a busy month still reads as lines.
    /// </summary>
    public static List<(DateTime Day, double[] Values)> ChartSeries(IReadOnlyList<ReportLesson> lessons, out bool byDay)
    {
        // 60 lessons are still drawn one by one; the 61st switches the whole chart to daily means.
        byDay = lessons.Count > MaxChartPoints;
        // The lessons keep the order they came in, so the caller must pass them oldest first. The
        // ability arrays are the lessons' own, not copies.
        if (!byDay) return lessons.Select(l => (l.Start, l.Abilities)).ToList();
        // A group holds at least one lesson, which is what the null-forgiving mark on its averages
        // relies on.
        return lessons.GroupBy(l => l.Start.Date).OrderBy(g => g.Key)
            .Select(g => (g.Key, ReportContent.AveragesOf(g.ToList())!)).ToList();
    }

    /// <summary>The change in whole percentage points, signed; a dash when either range has no lesson.</summary>
    public static string Change(double[]? now, double[]? before, int ability)
    {
        if (now == null || before == null) return "—";
        // Each side is rounded to a whole percentage before subtracting, so 0.504 to 0.506 counts
        // as 50 to 51 and gives +1, though the shares differ by 0.2 points.
        var points = (int)Math.Round(Math.Clamp(now[ability], 0, 1) * 100) - (int)Math.Round(Math.Clamp(before[ability], 0, 1) * 100);
        return points switch { > 0 => "+" + points.ToString(Invariant), 0 => "持平", _ => points.ToString(Invariant) };
    }

    private static void Records(ReportContent report, IReportCanvas canvas, double top)
    {
        canvas.Text(RecordsTitle, Margin, top, 14, Ink, bold: true);
        top += 24;
        if (report.Lessons.Count == 0)
        {
            canvas.Text(NoLessons, Margin + 6, top, 11, Muted);
            return;
        }
        top = TableHeader(canvas, top);
        var widths = new double[ColumnLefts.Length];
        // A column's text may run to 10 short of the next column: the class name gets 250 - 110 -
        // 10 = 130. The last column is measured to the table's right edge.
        for (var c = 0; c < widths.Length; c++) widths[c] = (c + 1 < ColumnLefts.Length ? ColumnLefts[c + 1] : Width) - ColumnLefts[c] - 10;
        // Newest first, as the report's list shows them.
        for (var i = report.Lessons.Count - 1; i >= 0; i--)
        {
            // Tested before the row is drawn, so a row is not split between pages and no empty
            // page follows the last one.
            if (top + RowHeight > Bottom)
            {
                canvas.BeginPage();
                top = TableHeader(canvas, Margin);
            }
            var lesson = report.Lessons[i];
            string[] cells =
            [
                lesson.Start.ToString("yyyy-MM-dd HH:mm", Invariant),
                Fit(canvas, lesson.ClassName, widths[1]), Fit(canvas, lesson.LessonName, widths[2]),
                ReportDetail.Percent(lesson.Accuracy), GameStudentManager.TimeText((float)lesson.Duration.TotalSeconds),
            ];
            for (var c = 0; c < cells.Length; c++) canvas.Text(cells[c], Margin + 6 + ColumnLefts[c], top + 3, TableSize, Ink);
            top += RowHeight;
            // Drawn after top has moved on, so the line lies under the row just written.
            canvas.FillRect(Margin, top, Width, 0.5, Rule);
        }
    }

    private static double TableHeader(IReportCanvas canvas, double top)
    {
        canvas.FillRect(Margin, top, Width, RowHeight + 2, Band);
        for (var c = 0; c < RecordColumns.Length; c++)
            canvas.Text(RecordColumns[c], Margin + 6 + ColumnLefts[c], top + 3, TableSize, Muted, bold: true);
        return top + RowHeight + 4;
    }

    /// <summary>The text, cut with an ellipsis where it would run into the next column.</summary>
    private static string Fit(IReportCanvas canvas, string text, double width)
    {
        // Up to 8 characters pass unmeasured: at size 10, full-width characters take about 80,
        // less than the 130 and 150 of the columns cut here.
        if (text.Length <= 8 || canvas.MeasureText(text, TableSize) <= width) return text;
        // Shortens by one character at a time, measuring with the ellipsis included, and stops at
        // one character even if that is still too wide.
        var n = text.Length;
        while (n > 1 && canvas.MeasureText(text[..n] + "…", TableSize) > width) n--;
        return text[..n] + "…";
    }

    public static string Day(DateTime time) => time.ToString("yyyy-MM-dd", Invariant);

    /// <summary>A total practice time in hours and minutes, or minutes alone under an hour.</summary>
    public static string Total(TimeSpan time)
    {
        // Part minutes are dropped, so 59 minutes 59 seconds reads as 59 minutes. Hours do not
        // roll over into days: 1500 minutes gives 25 hours 0 minutes.
        var minutes = (long)Math.Floor(time.TotalMinutes);
        return minutes >= 60 ? $"{minutes / 60} 小时 {minutes % 60} 分钟" : $"{minutes} 分钟";
    }
}
