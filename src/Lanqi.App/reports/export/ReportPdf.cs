namespace Lanqi.App.Reports;

/// <summary>Writes a report as a PDF document (PDFsharp; docs/REPORTS.md says why this writer).</summary>
public static class ReportPdf
{
    public static void Write(ReportContent report, Stream output)
    {
        using var canvas = new PdfSharpCanvas($"{ReportLayout.Title} {report.Nickname}");
        ReportLayout.Draw(report, canvas);
        canvas.Save(output);
    }

    public static byte[] Build(ReportContent report)
    {
        using var buffer = new MemoryStream();
        Write(report, buffer);
        return buffer.ToArray();
    }
}
