/*
 * Checks the report in two halves. ReportPdfTests builds whole PDFs from made-up lessons and reads
 * their text, fonts and pictures back through PdfText, so poppler's command-line tools must be
 * installed. ReportRulesTests calls the rules behind the report directly, without building a PDF:
 * file names, the range compared against, changes in points, chart series and the reading of
 * records. Lesson and Report supply the sample data for the first half, with values worked out
 * from the lesson's number so that each run gives the same document.
 */
using Lanqi.App.Reports;
using Lanqi.Engine.Media;

namespace Lanqi.App.Tests.Reports;

public sealed class ReportPdfTests
{
    private static readonly DateTime From = new(2026, 12, 2), To = new(2027, 1, 2, 23, 59, 59);

    /// <summary>
    /// The number stands between 第 and 课, so a search for lesson 1 is not satisfied by lesson 11.
    /// Accuracy cycles through 0 to 0.9 and the fourth ability through 0 to 0.8, which brings zero
    /// values into the report as well.
    /// </summary>
    internal static ReportLesson Lesson(int i, int? stars = null) => new(
        From.AddHours(i * 3), From.AddHours(i * 3).AddMinutes(12).AddSeconds(i % 60),
        i % 2 == 0 ? "专注力入门" : "思维训练营", $"第{i}课舒尔特方格", (i % 10) / 10.0,
        [0.5, 0.6, 0.7, (i % 5) / 5.0, 0.9], stars);

    /// <summary>
    /// Without a stars function each lesson carries null, the case in which the report must not
    /// mention stars. The earlier lessons are numbered 1000 and 1001, so their names cannot stand
    /// in for a missing lesson of the range.
    /// </summary>
    private static ReportContent Report(int lessons, byte[]? picture = null, Func<int, int?>? stars = null) => new()
    {
        Nickname = "小明同学", HeadPicture = picture, From = From, To = To, ClassName = "全部课程",
        Lessons = Enumerable.Range(0, lessons).Select(i => Lesson(i, stars?.Invoke(i))).ToList(),
        PreviousLessons = [Lesson(1000), Lesson(1001)],
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(130)]   // the table runs over several pages
    public void The_text_read_back_holds_the_child_the_abilities_and_every_lesson(int lessons)
    {
        var report = Report(lessons);
        var text = PdfText.Squeezed(PdfText.Extract(ReportPdf.Build(report)));

        Assert.Contains("小明同学", text);
        Assert.Contains("2026-12-02至2027-01-02", text);
        Assert.Contains($"上课{lessons}节", text);
        foreach (var name in Abilities.Names) Assert.Contains(name, text);
        // Collects the names not found, so that a failure lists the lost lessons instead of
        // stopping at the first.
        var missing = report.Lessons.Select(l => l.LessonName).Where(name => !text.Contains(name)).ToList();
        Assert.Empty(missing);
        // The constant is squeezed as well, because the text it is sought in has lost its spaces.
        if (lessons == 0) Assert.Contains(PdfText.Squeezed(ReportLayout.NoLessons), text);
        Assert.DoesNotContain("获得星星", text);
    }

    [Theory]
    [InlineData(new[] { 3, 2, 0 }, "获得星星5颗")]
    [InlineData(new[] { -1, 1, -1 }, "获得星星1颗")]   // -1: a lesson without stars counts none
    public void Stars_are_counted_when_records_carry_them(int[] stars, string expected)
    {
        // Attribute arguments cannot hold an array of nullable ints, so -1 stands for null and is
        // turned back here.
        var report = Report(stars.Length, stars: i => stars[i] < 0 ? null : stars[i]);
        Assert.Contains(expected, PdfText.Squeezed(PdfText.Extract(ReportPdf.Build(report))));
    }

    [Fact]
    public void Both_fonts_are_embedded_as_subsets_and_the_file_stays_small()
    {
        var path = Path.Combine(Path.GetTempPath(), "lanqi-fonts-" + Guid.NewGuid().ToString("N") + ".pdf");
        var pdf = ReportPdf.Build(Report(40));
        File.WriteAllBytes(path, pdf);
        try
        {
            // Skips the table's heading and the dashed rule under it.
            var fonts = PdfText.Fonts(path).Split('\n').Skip(2).Where(l => l.Trim().Length > 0).ToList();
            Assert.NotEmpty(fonts);
            // Columns: name, type, encoding, emb, sub, uni, object, id; a subset's name starts with a six-letter tag.
            Assert.All(fonts, line =>
            {
                var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                Assert.Matches("^[A-Z]{6}\\+", cols[0]);
                // Counted from the end because a type such as "CID TrueType" holds a space and
                // shifts the columns from the left. The object ID takes the last two places, so ^5
                // to ^3 are emb, sub and uni.
                Assert.Equal(["yes", "yes", "yes"], cols[^5..^2]);
            });
            Assert.Contains(fonts, l => l.Contains(ReportFonts.CjkFamily) || l.Contains("Droid"));
            // The CJK font file is 4 MB; a subset of the glyphs used is a small part of it.
            Assert.True(pdf.Length < 400_000, $"{pdf.Length} bytes");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_head_picture_is_placed_and_bytes_that_are_no_picture_leave_it_out()
    {
        var png = PictureEncoder.EncodePng(Sprite.Solid(32, 24, Color.FromBytes(200, 80, 40)));
        var with = ReportPdf.Build(Report(2, png));
        var without = ReportPdf.Build(Report(2, "not a picture"u8.ToArray()));

        // Exactly one also means that the charts and the rest of the page place no pictures of
        // their own.
        Assert.Equal(1, PdfText.Images(with));
        Assert.Equal(0, PdfText.Images(without));
        // Unreadable picture bytes must cost the picture alone, not the report.
        Assert.Contains("小明同学", PdfText.Extract(without));
    }
}

public sealed class ReportRulesTests
{
    /// <summary>
    /// Forbidden characters become underscores first, then dots and spaces go from the ends:
    /// "../../etc/passwd" turns into ".._.._etc_passwd" and then "_.._etc_passwd". A name with
    /// nothing left but underscores, or an empty one, falls back to 孩子.
    /// </summary>
    [Theory]
    [InlineData("小明", "小明")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "a_b_c_d_e_f_g_h_i_j")]
    [InlineData("../../etc/passwd", "_.._etc_passwd")]
    [InlineData("  ..隐藏. ", "隐藏")]
    [InlineData("", "孩子")]
    [InlineData("///", "孩子")]
    [InlineData("换\n行\t名", "换_行_名")]
    public void A_nickname_becomes_one_safe_file_name(string nickname, string expected)
    {
        Assert.Equal(expected, ReportFiles.SafeName(nickname));
        var file = ReportFiles.FileName(nickname, new DateTime(2026, 12, 2), new DateTime(2027, 1, 2, 23, 59, 59));
        Assert.Equal($"澜启训练报告-{expected}-20261202-20270102.pdf", file);
        // GetFileName cuts at directory separators, so an unchanged result shows that the name
        // cannot lead into another folder.
        Assert.Equal(file, Path.GetFileName(file));
    }

    [Fact]
    public void A_long_nickname_is_cut_to_forty_characters() =>
        Assert.Equal(40, ReportFiles.SafeName(new string('长', 300)).Length);

    /// <summary>
    /// Both end seconds belong to a range. The first row spans 32 days, so the one before runs from
    /// the last day of October through November to the first of December. Equal ends make a range
    /// of one second.
    /// </summary>
    [Theory]
    [InlineData("2026-12-02 00:00:00", "2027-01-02 23:59:59", "2026-10-31 00:00:00", "2026-12-01 23:59:59")]
    [InlineData("2027-01-02 00:00:00", "2027-01-02 23:59:59", "2027-01-01 00:00:00", "2027-01-01 23:59:59")]
    [InlineData("2027-01-02 10:00:00", "2027-01-02 10:00:00", "2027-01-02 09:59:59", "2027-01-02 09:59:59")]
    [InlineData("2027-01-05 00:00:00", "2027-01-02 23:59:59", "2027-01-04 23:59:59", "2027-01-04 23:59:59")]   // ends swapped: a one-second range
    public void The_range_before_is_as_long_and_ends_a_second_before(string from, string to, string prevFrom, string prevTo)
    {
        ServiceTime.TryParse(from, out var f);
        ServiceTime.TryParse(to, out var t);
        var (pf, pt) = ReportContent.PreviousRange(f, t);
        Assert.Equal((prevFrom, prevTo), (ServiceTime.Text(pf), ServiceTime.Text(pt)));
    }

    /// <summary>
    /// 0.304 is shown as 30%, so against 50% the change is -20; cutting the raw -19.6 short would
    /// give -19. Equal values read 持平, and a missing side gives a dash instead of a change from
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5, 0.5 }, new[] { 0.4, 0.5 }, "+10", "持平")]
    [InlineData(new[] { 0.304, 0.0 }, new[] { 0.5, 1.0 }, "-20", "-100")]
    [InlineData(null, new[] { 0.4, 0.5 }, "—", "—")]
    [InlineData(new[] { 0.4, 0.5 }, null, "—", "—")]
    public void The_change_is_in_whole_points_of_the_shown_percentages(double[]? now, double[]? before, string first, string second) =>
        Assert.Equal((first, second), (ReportLayout.Change(now, before, 0), ReportLayout.Change(now, before, 1)));

    [Theory]
    [InlineData(60, false, 60)]
    [InlineData(61, true, 21)]     // three lessons a day over 20 days and one on the 21st
    public void Up_to_sixty_lessons_are_drawn_one_by_one_and_more_as_daily_means(int count, bool byDay, int points)
    {
        var start = new DateTime(2026, 12, 1, 8, 0, 0);
        // i / 3 is whole-number division and gives the day, i % 3 the hour; the first ability runs
        // 0, 0.5, 1 within each full day.
        var lessons = Enumerable.Range(0, count).Select(i => new ReportLesson(start.AddDays(i / 3).AddHours(i % 3), start.AddDays(i / 3).AddHours(i % 3).AddMinutes(5),
            "班", "课" + i, 1, [i % 3 / 2.0, 0, 0, 0, 1], null)).ToList();
        var series = ReportLayout.ChartSeries(lessons, out var daily);
        Assert.Equal(byDay, daily);
        Assert.Equal(points, series.Count);
        // Pairs each point with the next to check the order; equal days pass, since lessons drawn
        // one by one can share a day.
        Assert.True(series.Zip(series.Skip(1)).All(p => p.First.Day <= p.Second.Day));
        // A day of 0, 0.5 and 1 draws its mean.
        if (byDay) Assert.Equal(0.5, series[0].Values[0], 6);
    }

    /// <summary>
    /// Values outside 0 to 1 are pulled to the nearer end, and a number written as a string is
    /// still read. An end that is missing or before the start gives a duration of 0. Stars above 3
    /// become 3, while negative ones count as not recorded.
    /// </summary>
    [Theory]
    [InlineData("""{"startTime":"2026-12-02 10:00:00","endTime":"2026-12-02 10:09:30","accuracy":1.5,"attentionDepth":-1,"stars":2}""", 570, 1.0, 0.0, 2)]
    [InlineData("""{"startTime":"2026-12-02 10:00:00","endTime":"2026-12-02 09:00:00","accuracy":"0.25","stars":-3}""", 0, 0.25, 0.0, null)]
    [InlineData("""{"startTime":"2026-12-02 10:00:00","stars":9}""", 0, 0.0, 0.0, 3)]
    public void A_record_is_read_with_its_values_held_in_range(string json, int seconds, double accuracy, double depth, int? stars)
    {
        var lesson = ReportLesson.From(JNode.Parse(json))!;
        // Index 4 is attentionDepth, the last of the five abilities; rows without that field
        // expect 0.
        Assert.Equal((seconds, accuracy, depth, stars), ((int)lesson.Duration.TotalSeconds, lesson.Accuracy, lesson.Abilities[4], lesson.Stars));
    }

    /// <summary>
    /// A missing end costs a record just its duration, but without a start it has no place in time,
    /// so From returns null. The same goes for JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"endTime":"2026-12-02 10:00:00"}""")]
    [InlineData("""{"startTime":"昨天"}""")]
    [InlineData("[1]")]
    public void A_record_without_a_readable_start_is_left_out(string json) => Assert.Null(ReportLesson.From(JNode.Parse(json)));
}
