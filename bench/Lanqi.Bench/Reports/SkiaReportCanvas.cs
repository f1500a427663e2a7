/*
 * Implements the report canvas on a SkiaSharp PDF document held in memory. BeginPage must come
 * before any drawing call, Save comes once after the last page, and Dispose follows. Text and
 * MeasureText split a string with the same FontRuns.Split and take fonts from the same cache, so
 * measured widths match what is drawn. Fonts belong to one canvas, while the typefaces are shared
 * by all canvases.
 */
using Lanqi.App.Reports;
using Lanqi.Engine;
using SkiaSharp;

namespace Lanqi.Bench.Reports;

/// <summary>The report canvas on SkiaSharp's PDF document, kept only to compare the two writers on one report.</summary>
public sealed class SkiaReportCanvas : IReportCanvas, IDisposable
{
    /// <summary>
    /// Loaded on first use and kept for the process, so only the first report pays for reading the
    /// font files. Dispose leaves them alone because later canvases use them.
    /// </summary>
    private static readonly Lazy<(SKTypeface Latin, SKTypeface Cjk)> Faces = new(() =>
    {
        var (latin, cjk) = FontRuns.Files();
        return (SKTypeface.FromFile(latin), SKTypeface.FromFile(cjk));
    });

    private readonly SKDynamicMemoryWStream stream = new();
    private readonly SKDocument document;
    private SKCanvas? canvas;
    private readonly Dictionary<(bool, float, bool), SKFont> fonts = new();

    public SkiaReportCanvas() => document = SKDocument.CreatePdf(stream);

    public void BeginPage()
    {
        // The page canvas belongs to the document and is unusable once its page ends, so the field
        // is replaced straight away.
        if (canvas != null) document.EndPage();
        canvas = document.BeginPage((float)IReportCanvas.PageWidth, (float)IReportCanvas.PageHeight);
    }

    /// <summary>
    /// The cache owns the returned font, so callers must not dispose it. Bold is synthesised by
    /// emboldening the one face loaded per script.
    /// </summary>
    private SKFont Font(bool cjk, double size, bool bold)
    {
        var key = (cjk, (float)size, bold);
        if (fonts.TryGetValue(key, out var font)) return font;
        font = new SKFont(cjk ? Faces.Value.Cjk : Faces.Value.Latin, (float)size) { Embolden = bold, Subpixel = true };
        fonts[key] = font;
        return font;
    }

    /// <summary>
    /// Channels run from 0 to 1 and the cast truncates: 0.5 becomes 127. The caller disposes the
    /// paint.
    /// </summary>
    private static SKPaint Paint(Color c, bool stroke = false, double width = 0) => new()
    {
        Color = new SKColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)),
        IsAntialias = true, Style = stroke ? SKPaintStyle.Stroke : SKPaintStyle.Fill, StrokeWidth = (float)width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Skia gives the ascent as a negative number, so subtracting it moves down: top 100 with
    /// ascent -12 puts the baseline at 112. Each run then starts where the previous one's measured
    /// width ended.
    /// </summary>
    public void Text(string text, double x, double top, double size, Color color, bool bold = false)
    {
        using var paint = Paint(color);
        // Both fonts share one baseline: the line's top plus the Latin font's ascent.
        var baseline = (float)(top - Font(false, size, bold).Metrics.Ascent);
        foreach (var (run, cjk) in FontRuns.Split(text))
        {
            var font = Font(cjk, size, bold);
            canvas!.DrawText(run, (float)x, baseline, font, paint);
            x += font.MeasureText(run);
        }
    }

    public double MeasureText(string text, double size, bool bold = false) =>
        FontRuns.Split(text).Sum(r => (double)Font(r.Cjk, size, bold).MeasureText(r.Text));

    public void Polyline(IReadOnlyList<(double X, double Y)> points, Color color, double width)
    {
        if (points.Count < 2) return;
        using var path = new SKPath();
        path.MoveTo((float)points[0].X, (float)points[0].Y);
        for (var i = 1; i < points.Count; i++) path.LineTo((float)points[i].X, (float)points[i].Y);
        using var paint = Paint(color, stroke: true, width);
        canvas!.DrawPath(path, paint);
    }

    public void FillRect(double x, double y, double width, double height, Color color)
    {
        using var paint = Paint(color);
        canvas!.DrawRect((float)x, (float)y, (float)width, (float)height, paint);
    }

    public void FillCircle(double x, double y, double radius, Color color)
    {
        using var paint = Paint(color);
        canvas!.DrawCircle((float)x, (float)y, (float)radius, paint);
    }

    public bool Picture(byte[] encoded, double x, double y, double width, double height)
    {
        using var image = SKImage.FromEncodedData(encoded);
        if (image == null) return false;
        // The smaller ratio keeps the proportions, and the rest is split evenly: a 200 x 100
        // picture in a 100 x 100 box is drawn 100 x 50, 25 below the top.
        var scale = Math.Min(width / image.Width, height / image.Height);
        double w = image.Width * scale, h = image.Height * scale;
        canvas!.DrawImage(image, SKRect.Create((float)(x + (width - w) / 2), (float)(y + (height - h) / 2), (float)w, (float)h));
        return true;
    }

    public void Save(Stream output)
    {
        if (canvas != null) document.EndPage();
        canvas = null;
        // Closing writes the end of the PDF into the stream, so it must precede the detach, which
        // takes the bytes out of the stream.
        document.Close();
        using var data = stream.DetachAsData();
        data.SaveTo(output);
    }

    public void Dispose()
    {
        foreach (var font in fonts.Values) font.Dispose();
        document.Dispose();
        stream.Dispose();
    }
}
