namespace Lanqi.Engine.Platform;

/// <summary>
/// Keeps the chooser's names and paths inside their boxes at the overlay's one font size: a Chinese
/// character counts as one unit, other characters a little over half of one.
/// </summary>
internal static class PickerTexts
{
    public static double Units(string text) => text.Sum(c => c >= '\u2E80' ? 1.0 : 0.62);

    /// <summary>A file or folder name cut in its middle ("很长的名…字.png") so it fits <paramref name="units"/>; the extension stays.</summary>
    public static string ShortName(string name, double units)
    {
        if (Units(name) <= units) return name;
        var ext = System.IO.Path.GetExtension(name);
        if (ext.Length > 6) ext = "";
        var stem = name[..^ext.Length];
        var room = units - Units(ext) - 1;
        var head = "";
        foreach (var c in stem)
        {
            if (Units(head + c) > room) break;
            head += c;
        }
        return head + "…" + ext;
    }

    /// <summary>A path shortened from its start ("…/相册/2026") so it fits <paramref name="units"/>.</summary>
    public static string ShortPath(string path, double units)
    {
        if (Units(path) <= units) return path;
        var parts = path.Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var skip = 1; skip < parts.Length; skip++)
        {
            var tail = "…" + System.IO.Path.DirectorySeparatorChar + string.Join(System.IO.Path.DirectorySeparatorChar, parts[skip..]);
            if (Units(tail) <= units) return tail;
        }
        return "…" + System.IO.Path.DirectorySeparatorChar + ShortName(parts[^1], units - 2);
    }
}
