namespace Lanqi.Engine.Desktop;

/// <summary>
/// Finds the two font files the renderer needs: a Latin font and a CJK fallback. The folder named by
/// LANQI_FONT_DIR is searched first, then the usual system and user font folders.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "LANQI_FONT_DIR";
    public const string LatinFontFile = "DejaVuSans.ttf";
    public const string CjkFontFile = "DroidSansFallbackFull.ttf";
    // Debian splits the fallback font; the smaller variant still covers common Chinese.
    private static readonly string[] CjkAlternatives = [CjkFontFile, "DroidSansFallback.ttf"];

    /// <summary>The folders searched, in order.</summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var list = new List<string>();
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) list.Add(env);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        list.Add("/Library/Fonts");
        list.Add("/System/Library/Fonts");
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir)) list.Add(Path.Combine(windir, "Fonts"));
        return list;
    }

    /// <summary>Paths of the Latin font and the CJK fallback; throws with a clear message when either is missing.</summary>
    public static (string Latin, string Cjk) Locate() => Locate(SearchFolders());

    /// <summary>Searches the given folders (and their subfolders) only.</summary>
    public static (string Latin, string Cjk) Locate(IReadOnlyList<string> folders)
    {
        var latin = Find(folders, [LatinFontFile]);
        var cjk = Find(folders, CjkAlternatives);
        if (latin != null && cjk != null) return (latin, cjk);
        var missing = latin == null && cjk == null ? $"{LatinFontFile} and {CjkFontFile}" : latin == null ? LatinFontFile : CjkFontFile;
        throw new FileNotFoundException(
            $"font file {missing} not found. Install the Debian packages fonts-dejavu-core and fonts-droid-fallback, " +
            $"or put the files into a folder named by {EnvironmentVariable}. Searched: {string.Join(", ", folders)}");
    }

    private static string? Find(IReadOnlyList<string> folders, string[] names)
    {
        foreach (var name in names)
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            var direct = Path.Combine(folder, name);
            if (File.Exists(direct)) return direct;
            try
            {
                var found = Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 })
                    .FirstOrDefault();
                if (found != null) return found;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }
}
