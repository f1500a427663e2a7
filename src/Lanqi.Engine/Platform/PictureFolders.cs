namespace Lanqi.Engine.Platform;

/// <summary>
/// What the picture chooser may show: the pictures folder, the home folder and any folder below
/// them. Every path is taken as its real path (each link followed) before it is checked, so
/// neither ".." nor a link into another part of the disk leads out of those roots; a link that
/// points outside is not listed at all.
/// </summary>
public sealed class PictureFolders
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    public const int MaxPictures = 500, MaxFolders = 300;

    /// <summary>The roots that exist, as (name shown, real path).</summary>
    public IReadOnlyList<(string Name, string Path)> Roots { get; }

    public PictureFolders(string picturesFolder, string homeFolder)
    {
        var roots = new List<(string, string)>();
        if (RealPath(picturesFolder) is { } pictures && Directory.Exists(pictures)) roots.Add(("图片", pictures));
        if (RealPath(homeFolder) is { } home && Directory.Exists(home) && roots.All(r => r.Item2 != home)) roots.Add(("主文件夹", home));
        Roots = roots;
    }

    /// <summary>The real path of <paramref name="path"/> when it is a folder within a root; else null.</summary>
    public string? Allowed(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var real = RealPath(path);
        return real != null && Directory.Exists(real) && Roots.Any(r => IsWithin(real, r.Path)) ? real : null;
    }

    /// <summary>The folder above, when it is still within a root (a pictures folder below home leads up to home); else null.</summary>
    public string? Up(string folder) => Allowed(Path.GetDirectoryName(folder));

    /// <summary>The visible sub-folders (real paths within a root) and the PNG and JPEG files of a folder, each sorted by name.</summary>
    public (List<string> Folders, List<string> Pictures) List(string folder)
    {
        var folders = new List<string>();
        var pictures = new List<string>();
        try
        {
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", options).OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase))
            {
                if (entry.Name.StartsWith('.')) continue;
                var real = RealPath(entry.FullName);
                if (real == null || !Roots.Any(r => IsWithin(real, r.Path))) continue;
                if (Directory.Exists(real))
                {
                    if (folders.Count < MaxFolders) folders.Add(entry.FullName);
                }
                else if (File.Exists(real) && Extensions.Contains(Path.GetExtension(entry.Name).ToLowerInvariant()) && pictures.Count < MaxPictures)
                {
                    pictures.Add(entry.FullName);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"picture picker: a folder could not be read ({ex.GetType().Name})");
        }
        return (folders, pictures);
    }

    private static bool IsWithin(string real, string root) =>
        real == root || real.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it followed; null when it cannot be resolved (a loop, a broken link, an error).</summary>
    public static string? RealPath(string path, int hops = 0)
    {
        if (hops > 40) return null;
        try
        {
            var full = Path.GetFullPath(path);
            var root = Path.GetPathRoot(full)!;
            var current = root;
            foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                var next = Path.Combine(current, part);
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget is { } target)
                {
                    // A relative target is relative to the link's own folder.
                    var resolved = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), hops + 1);
                    if (resolved == null) return null;
                    next = resolved;
                }
                current = next;
            }
            return current.Length > root.Length ? current.TrimEnd(Path.DirectorySeparatorChar) : current;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
