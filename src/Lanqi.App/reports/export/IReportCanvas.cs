namespace Lanqi.App.Reports;

/// <summary>
/// What the report layout draws with: A4 pages in points, origin at the top left, text placed by
/// the top of its line. One PDF writer sits behind it, so the layout is written once.
/// </summary>
public interface IReportCanvas
{
    const double PageWidth = 595.28, PageHeight = 841.89;

    void BeginPage();
    /// <summary>One line of text whose box starts at (x, top).</summary>
    void Text(string text, double x, double top, double size, Color color, bool bold = false);
    double MeasureText(string text, double size, bool bold = false);
    void Polyline(IReadOnlyList<(double X, double Y)> points, Color color, double width);
    void FillRect(double x, double y, double width, double height, Color color);
    void FillCircle(double x, double y, double radius, Color color);
    /// <summary>A PNG or JPEG picture fitted into the box; false (nothing drawn) when it cannot be read.</summary>
    bool Picture(byte[] encoded, double x, double y, double width, double height);
    /// <summary>Finishes the document and writes it.</summary>
    void Save(Stream output);
}
