/*
 * Draws report pages into a PDF held in memory and writes it out on save. A page has to be begun
 * before anything is drawn or measured, and drawing goes to the page begun last. Text is cut into
 * Latin and CJK runs, each drawn with its own font from a cache. Picture streams are kept until
 * the canvas is disposed, because saving still reads them.
 */
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace Lanqi.App.Reports;

/// <summary>
/// The report canvas on PDFsharp: fonts embedded as subsets with Unicode text (so the PDF prints
/// anywhere and its text can be searched and copied), pictures as PNG or JPEG images.
/// </summary>
public sealed class PdfSharpCanvas : IReportCanvas, IDisposable
{
    private readonly PdfDocument document = new();
    private XGraphics? graphics;
    /// <summary>
    /// One font per script, size and weight, kept for the canvas's life so that repeated lines
    /// reuse it.
    /// </summary>
    private readonly Dictionary<(bool Cjk, double Size, bool Bold), XFont> fonts = new();
    private readonly List<MemoryStream> pictureStreams = new();

    public PdfSharpCanvas(string title)
    {
        // Must come before the first XFont is made, since PDFsharp looks the family names up
        // through this resolver.
        ReportFonts.Install();
        document.Info.Title = title;
        document.Info.Creator = "澜启";
    }

    public void BeginPage()
    {
        // Closes the page before, so only one drawing surface is open at a time.
        graphics?.Dispose();
        var page = document.AddPage();
        page.Width = XUnit.FromPoint(IReportCanvas.PageWidth);
        page.Height = XUnit.FromPoint(IReportCanvas.PageHeight);
        graphics = XGraphics.FromPdfPage(page);
    }

    /// <summary>
    /// Throws before the first page and again after Save, which clears the field.
    /// </summary>
    private XGraphics G => graphics ?? throw new InvalidOperationException("no page begun");

    private XFont Font(bool cjk, double size, bool bold)
    {
        if (fonts.TryGetValue((cjk, size, bold), out var font)) return font;
        font = new XFont(cjk ? ReportFonts.CjkFamily : ReportFonts.LatinFamily, size, bold ? XFontStyleEx.Bold : XFontStyleEx.Regular,
            new XPdfFontOptions(PdfFontEncoding.Unicode));
        fonts[(cjk, size, bold)] = font;
        return font;
    }

    /// <summary>
    /// Each run starts where the measured width of the one before ends: "第3课" is drawn as 第, 3 and
    /// 课 in alternating fonts. An empty text has no runs and draws nothing.
    /// </summary>
    public void Text(string text, double x, double top, double size, Color color, bool bold = false)
    {
        var brush = new XSolidBrush(ToX(color));
        foreach (var (run, cjk) in FontRuns.Split(text))
        {
            var font = Font(cjk, size, bold);
            G.DrawString(run, font, brush, x, top, XStringFormats.TopLeft);
            x += G.MeasureString(run, font).Width;
        }
    }

    public double MeasureText(string text, double size, bool bold = false)
    {
        var width = 0.0;
        foreach (var (run, cjk) in FontRuns.Split(text)) width += G.MeasureString(run, Font(cjk, size, bold)).Width;
        return width;
    }

    public void Polyline(IReadOnlyList<(double X, double Y)> points, Color color, double width)
    {
        if (points.Count < 2) return;
        var pen = new XPen(ToX(color), width) { LineJoin = XLineJoin.Round, LineCap = XLineCap.Round };
        G.DrawLines(pen, points.Select(p => new XPoint(p.X, p.Y)).ToArray());
    }

    public void FillRect(double x, double y, double width, double height, Color color) =>
        G.DrawRectangle(new XSolidBrush(ToX(color)), x, y, width, height);

    public void FillCircle(double x, double y, double radius, Color color) =>
        G.DrawEllipse(new XSolidBrush(ToX(color)), x - radius, y - radius, radius * 2, radius * 2);

    public bool Picture(byte[] encoded, double x, double y, double width, double height)
    {
        try
        {
            // The stream is read again when the document is written, so it lives as long as the canvas.
            var stream = new MemoryStream(encoded, writable: false);
            var image = XImage.FromStream(stream);
            pictureStreams.Add(stream);
            // The smaller ratio keeps the picture's proportions and the rest is split evenly:
            // 200×100 pixels in a 50×50 box scale by 0.25 to 50×25, placed 12.5 down.
            var scale = Math.Min(width / image.PixelWidth, height / image.PixelHeight);
            double w = image.PixelWidth * scale, h = image.PixelHeight * scale;
            G.DrawImage(image, x + (width - w) / 2, y + (height - h) / 2, w, h);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.Warn($"report: the head picture could not be placed ({ex.GetType().Name})");
            return false;
        }
    }

    public void Save(Stream output)
    {
        // The page's drawing is finished before the document is written; false leaves the output
        // stream open for the caller.
        graphics?.Dispose();
        graphics = null;
        document.Save(output, false);
    }

    public void Dispose()
    {
        graphics?.Dispose();
        document.Dispose();
        // Released last, after the document that reads from them.
        foreach (var stream in pictureStreams) stream.Dispose();
    }

    /// <summary>
    /// Channels run from 0 to 1 and the cast cuts the fraction off, so 0.5 becomes 127.
    /// </summary>
    private static XColor ToX(Color c) =>
        XColor.FromArgb((int)(c.A * 255), (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
}
