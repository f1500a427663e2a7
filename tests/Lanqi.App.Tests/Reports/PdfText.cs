using System.Diagnostics;

namespace Lanqi.App.Tests.Reports;

/// <summary>Reads a PDF back with poppler's tools, as a parent's viewer would see it.</summary>
public static class PdfText
{
    public static string Extract(string pdfPath) => Run("pdftotext", "-enc", "UTF-8", pdfPath, "-");

    /// <summary>pdffonts' table: one line per font with its embedded and subset columns.</summary>
    public static string Fonts(string pdfPath) => Run("pdffonts", pdfPath);

    public static string Extract(byte[] pdf) => WithFile(pdf, Extract);

    /// <summary>How many pictures the document places (pdfimages' list after its two header lines).</summary>
    public static int Images(byte[] pdf) =>
        WithFile(pdf, path => Run("pdfimages", "-list", path)).Split('\n').Skip(2).Count(l => l.Trim().Length > 0);

    private static T WithFile<T>(byte[] pdf, Func<string, T> read)
    {
        var path = Path.Combine(Path.GetTempPath(), "lanqi-report-" + Guid.NewGuid().ToString("N") + ".pdf");
        File.WriteAllBytes(path, pdf);
        try { return read(path); }
        finally { File.Delete(path); }
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} failed: {error.Result}");
        return text;
    }

    /// <summary>The text without line breaks and spaces, so a name the extractor split still reads whole.</summary>
    public static string Squeezed(string text) => new(text.Where(c => !char.IsWhiteSpace(c)).ToArray());
}
