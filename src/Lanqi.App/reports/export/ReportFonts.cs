using PdfSharp.Fonts;

namespace Lanqi.App.Reports;

/// <summary>
/// Gives PDFsharp the report's two fonts by family name. PDFsharp takes one resolver for the whole
/// process, so it is installed once; bold is drawn by the writer from the regular faces.
/// </summary>
internal sealed class ReportFonts : IFontResolver
{
    public const string LatinFamily = "LanqiReportLatin", CjkFamily = "LanqiReportCjk";
    private static readonly object Gate = new();
    private static bool installed;
    private readonly Dictionary<string, byte[]> faces = new();
    private readonly (string Latin, string Cjk) files = FontRuns.Files();

    public static void Install()
    {
        lock (Gate)
        {
            if (installed) return;
            GlobalFontSettings.FontResolver = new ReportFonts();
            installed = true;
        }
    }

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) => familyName switch
    {
        LatinFamily or CjkFamily => new FontResolverInfo(familyName, bold, italic),
        _ => new FontResolverInfo(LatinFamily, bold, italic),
    };

    public byte[]? GetFont(string faceName)
    {
        lock (faces)
        {
            if (faces.TryGetValue(faceName, out var bytes)) return bytes;
            bytes = File.ReadAllBytes(faceName == CjkFamily ? files.Cjk : files.Latin);
            faces[faceName] = bytes;
            return bytes;
        }
    }
}
