/*
 * Draws one generated report through ReportLayout.Draw onto a PDFsharp canvas and a SkiaSharp
 * canvas, and prints what each costs. Run builds the report once and passes it to Measure per
 * writer; Measure times whole in-memory writes, then saves the last PDF and inspects it with the
 * command-line tools pdftotext, pdfinfo and pdffonts. The exit code depends only on every lesson
 * being read back, not on the times. The PDFs stay in the temporary folder that Run prints.
 */
using System.Diagnostics;
using Lanqi.App.Reports;
using Lanqi.Engine;
using Lanqi.Engine.Media;

namespace Lanqi.Bench.Reports;

/// <summary>
/// The exported report of N lessons (default 1 000) written by both PDF writers: time per report
/// (median of the runs after a warm-up), file size, and whether poppler's pdftotext reads every
/// Chinese lesson name back. The layout is the same; only the canvas differs.
/// </summary>
public static class ReportPdfBenchmark
{
    public static int Run(string[] args)
    {
        var lessons = Option(args, "--records", 1000);
        var runs = Option(args, "--runs", 7);
        var outDir = Directory.CreateTempSubdirectory("lanqi-report-bench-").FullName;
        var report = Report(lessons);
        Console.WriteLine($"report of {lessons} lessons, {runs} runs each; files in {outDir}");
        Console.WriteLine($"{"writer",-10} {"median ms",10} {"min ms",8} {"size KB",9} {"pages",6} {"names read",11} {"first ms",9}");
        // The single & evaluates both sides, so the second writer is measured and printed even
        // when the first fails its read-back; && would skip it.
        var ok = Measure("PDFsharp", () => new PdfSharpCanvas("bench"), report, runs, outDir)
            & Measure("SkiaSharp", () => new SkiaReportCanvas(), report, runs, outDir);
        return ok ? 0 : 1;
    }

    private static bool Measure(string name, Func<IReportCanvas> canvasOf, ReportContent report, int runs, string outDir)
    {
        // Each call makes a fresh canvas, so a timed run covers creating, drawing, saving and
        // disposing. The bytes are copied out before the finally block runs.
        byte[] Write()
        {
            var canvas = canvasOf();
            try
            {
                ReportLayout.Draw(report, canvas);
                using var buffer = new MemoryStream();
                canvas.Save(buffer);
                return buffer.ToArray();
            }
            finally { (canvas as IDisposable)?.Dispose(); }
        }
        var cold = Stopwatch.StartNew();
        var pdf = Write(); // the first report of a run: fonts read, code jitted
        var first = cold.Elapsed.TotalMilliseconds;
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            pdf = Write();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var path = Path.Combine(outDir, name + ".pdf");
        File.WriteAllBytes(path, pdf);
        // Text extraction may put spaces or line breaks between pieces of text, so whitespace is
        // removed before the search.
        var text = Squeeze(Tool("pdftotext", "-enc", "UTF-8", path, "-"));
        // A lesson counts only when its name is directly followed by its accuracy text.
        var read = report.Lessons.Count(l => text.Contains(l.LessonName + ReportDetail.Percent(l.Accuracy)));
        var pages = Tool("pdfinfo", path).Split('\n').FirstOrDefault(l => l.StartsWith("Pages:"))?.Split(':')[1].Trim() ?? "?";
        Console.WriteLine($"{name,-10} {times[times.Count / 2],10:F1} {times[0],8:F1} {pdf.Length / 1024.0,9:F1} {pages,6} {read,5}/{report.Lessons.Count} {first,9:F0}");
        // After two header lines, each row ends in the embedded, subset and unicode flags and a
        // two-part object ID. Counting from the end, [^5..^2] picks the three flags even though
        // the type column can hold spaces.
        Console.WriteLine("  fonts: " + string.Join(" | ", Tool("pdffonts", path).Split('\n').Skip(2).Where(l => l.Length > 0)
            .Select(l => string.Join(" ", l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(1).Concat(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^5..^2])))));
        return read == report.Lessons.Count;
    }

    /// <summary>A month of lessons with Chinese names, a head picture and stars, as a busy family's report looks.</summary>
    public static ReportContent Report(int lessons)
    {
        var from = new DateTime(2026, 12, 1);
        string[] names = ["舒尔特方格", "数字迷宫", "位置记忆", "听力小耳朵", "数独入门", "找不同", "快速体验"];
        // Values follow from the index alone, so runs are comparable. Lesson 3 has accuracy 3 * 37
        // % 100 / 100 = 0.11. Starts are 40 minutes apart, so 1,000 lessons span about 28 days and
        // fit the 31-day period.
        var list = Enumerable.Range(0, lessons).Select(i => new ReportLesson(
            from.AddMinutes(i * 40), from.AddMinutes(i * 40 + 9).AddSeconds(i % 60), i % 3 == 0 ? "注意力启蒙班" : "记忆力提升班",
            $"{names[i % names.Length]}第{i + 1}课", (i * 37 % 100) / 100.0,
            [(i * 13 % 100) / 100.0, (i * 17 % 100) / 100.0, (i * 19 % 100) / 100.0, (i * 23 % 100) / 100.0, (i * 29 % 100) / 100.0], i % 4)).ToList();
        return new ReportContent
        {
            Nickname = "小明", HeadPicture = PictureEncoder.EncodePng(Sprite.Solid(128, 128, Color.FromBytes(250, 200, 80))),
            From = from, To = from.AddMonths(1).AddSeconds(-1), ClassName = "全部课程", Lessons = list, PreviousLessons = list.Take(20).ToList(),
        };
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private static string Squeeze(string text) => new(text.Where(c => !char.IsWhiteSpace(c)).ToArray());

    private static string Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Output is read to its end before waiting: a child blocked on a full pipe would never
        // exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}
