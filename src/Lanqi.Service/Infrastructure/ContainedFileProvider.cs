using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The media files under one folder, and only those: a file whose real path (every symbolic link
/// on the way followed) lies outside the folder is not found, so a link placed among the media
/// cannot serve the store, the settings or any other file of the machine. Folders are never listed.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider, IDisposable
{
    private const int MaxLinkDepth = 32;
    private readonly PhysicalFileProvider inner;
    private readonly string realRoot;

    public ContainedFileProvider(string root)
    {
        inner = new PhysicalFileProvider(root);
        var real = RealPath(root) ?? Path.GetFullPath(root);
        realRoot = real.EndsWith(Path.DirectorySeparatorChar) ? real : real + Path.DirectorySeparatorChar;
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = inner.GetFileInfo(subpath);
        if (!info.Exists || info.IsDirectory || info.PhysicalPath is null) return info;
        return RealPath(info.PhysicalPath) is { } real && real.StartsWith(realRoot, StringComparison.Ordinal)
            ? info
            : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => inner.Dispose();

    /// <summary>The path with every symbolic link in it resolved; null for a loop or a link too deep.</summary>
    public static string? RealPath(string path, int depth = 0)
    {
        if (depth > MaxLinkDepth) return null;
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full) ?? "/";
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (entry.LinkTarget is { } target)
            {
                var resolved = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                if (resolved is null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
