using System.Diagnostics;

namespace Lanqi.App.Reports;

/// <summary>
/// Where an exported report goes: the user's documents folder (XDG_DOCUMENTS_DIR, the folder
/// settings' entry, else ~/Documents), under a name made of the nickname and the range that is
/// safe as a file name; written beside and moved into place, then opened with the desktop's viewer.
/// </summary>
public static class ReportFiles
{
    public const string Prefix = "澜启训练报告";

    /// <summary>Replaces the documents folder (tests).</summary>
    internal static string? DocumentsFolderOverride;

    /// <summary>Replaces how a saved report is opened (tests); the default uses xdg-open where there is one.</summary>
    internal static Action<string> Open = OpenWithViewer;

    public static string FileName(string nickname, DateTime from, DateTime to) =>
        $"{Prefix}-{SafeName(nickname)}-{from:yyyyMMdd}-{to:yyyyMMdd}.pdf";

    /// <summary>
    /// A nickname made safe as one file name: separators, control and reserved characters become
    /// "_", leading dots and trailing dots and spaces go, a blank name becomes "孩子", and it is kept
    /// short enough for any file system.
    /// </summary>
    public static string SafeName(string nickname)
    {
        var invalid = Path.GetInvalidFileNameChars().Concat("\\/:*?\"<>|").ToHashSet();
        var chars = nickname.Select(c => invalid.Contains(c) || char.IsControl(c) ? '_' : c).ToArray();
        var name = new string(chars).Trim().TrimStart('.').TrimEnd('.', ' ');
        if (name.Length > 40) name = name[..40];
        return name.Length == 0 || name.All(c => c == '_') ? "孩子" : name;
    }

    public static string DocumentsFolder()
    {
        if (DocumentsFolderOverride != null) return DocumentsFolderOverride;
        return Lanqi.Engine.Platform.UserFolders.Find("XDG_DOCUMENTS_DIR", "Documents");
    }

    /// <summary>Writes the bytes under the documents folder; the full path, or null when it could not be written.</summary>
    public static string? Save(byte[] pdf, string fileName)
    {
        var folder = DocumentsFolder();
        var path = Path.Combine(folder, fileName);
        var temp = path + ".part";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, pdf);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warn($"report: the PDF could not be saved ({ex.GetType().Name})");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    private static void OpenWithViewer(string path)
    {
        var viewer = FindOnPath("xdg-open");
        if (viewer == null) return;
        try
        {
            var start = new ProcessStartInfo(viewer) { UseShellExecute = false };
            start.ArgumentList.Add(path);
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warn($"report: the viewer could not be started ({ex.GetType().Name})");
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
