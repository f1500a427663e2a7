using System.Formats.Tar;
using System.IO.Compression;

namespace Lanqi.App.Account;

/// <summary>
/// Unpacks a checked package (a tar.gz of the published app) into a folder of its own version
/// beside the running one. Only plain files and folders are taken, each inside the new folder:
/// a rooted name, a ".." step, a link or a device refuses the whole package. It is unpacked into a
/// work folder first and renamed into place only when complete, so a refusal or a crash never leaves
/// half a version; the package must carry its version text, equal to the announced one.
/// </summary>
public static class UpdateInstaller
{
    public const string VersionFile = "lanqi-version.txt";
    public const string AppFile = "Lanqi.App.dll";
    /// <summary>Unpacked bytes and entries at most (a published app is about 150 MB in 600 files).</summary>
    public const long MaxBytes = 2L * 1024 * 1024 * 1024;
    public const int MaxEntries = 100_000;

    /// <summary>The folder a version goes to under <paramref name="root"/>.</summary>
    public static string FolderOf(string root, string version) => Path.Combine(root, "lanqi-" + version);

    /// <summary>Installs; the new version's folder, or null with the refusal.</summary>
    public static string? Install(byte[] package, UpdateManifest manifest, string root, out UpdateRefusal refusal)
    {
        if (!manifest.HasPlainVersion)
        {
            refusal = UpdateRefusal.WrongVersion;
            return null;
        }
        var target = FolderOf(root, manifest.Version);
        var work = target + ".part-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            Directory.CreateDirectory(work);
            refusal = Unpack(package, work);
            if (refusal == UpdateRefusal.None && !HasVersion(work, manifest.Version)) refusal = UpdateRefusal.WrongVersion;
            if (refusal == UpdateRefusal.None && !File.Exists(Path.Combine(work, AppFile))) refusal = UpdateRefusal.BadArchive;
            if (refusal != UpdateRefusal.None) return null;
            // An earlier copy of this version (an install that was refused later, or a retry) makes way.
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            Directory.Move(work, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"update: the new version could not be written ({ex.GetType().Name})");
            refusal = UpdateRefusal.NotWritable;
            return null;
        }
        finally
        {
            try { if (Directory.Exists(work)) Directory.Delete(work, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { EngineLog.Warn("update: a work folder was left behind"); }
        }
    }

    private static bool HasVersion(string folder, string version)
    {
        var file = Path.Combine(folder, VersionFile);
        return File.Exists(file) && File.ReadAllText(file).Trim() == version;
    }

    private static UpdateRefusal Unpack(byte[] package, string into)
    {
        var root = Path.GetFullPath(into) + Path.DirectorySeparatorChar;
        long bytes = 0;
        var entries = 0;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(package, writable: false), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (++entries > MaxEntries) return UpdateRefusal.BadArchive;
                var name = entry.Name.Replace('\\', '/');
                if (name.StartsWith("./", StringComparison.Ordinal)) name = name[2..];
                if (name.Length == 0 || name == ".") continue;
                if (name.StartsWith('/') || Path.IsPathRooted(name) || name.Split('/').Any(part => part == "..")) return UpdateRefusal.BadArchive;
                var path = Path.GetFullPath(Path.Combine(into, name));
                if (!path.StartsWith(root, StringComparison.Ordinal) && path + Path.DirectorySeparatorChar != root) return UpdateRefusal.BadArchive;
                switch (entry.EntryType)
                {
                    case TarEntryType.Directory:
                        Directory.CreateDirectory(path);
                        break;
                    case TarEntryType.RegularFile or TarEntryType.V7RegularFile:
                        bytes += entry.Length;
                        if (bytes > MaxBytes) return UpdateRefusal.BadArchive;
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        // A second entry of the same name would write through whatever the first made.
                        if (File.Exists(path) || Directory.Exists(path)) return UpdateRefusal.BadArchive;
                        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                            entry.DataStream?.CopyTo(file);
                        if (!OperatingSystem.IsWindows())
                            File.SetUnixFileMode(path, (entry.Mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0
                                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
                                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                        break;
                    case TarEntryType.GlobalExtendedAttributes or TarEntryType.ExtendedAttributes:
                        break;
                    default:
                        // Links, devices, pipes: a published app has none, and a link could point anywhere.
                        return UpdateRefusal.BadArchive;
                }
            }
            return entries == 0 ? UpdateRefusal.BadArchive : UpdateRefusal.None;
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException or EndOfStreamException or InvalidOperationException)
        {
            EngineLog.Warn($"update: the package could not be unpacked ({ex.GetType().Name})");
            return UpdateRefusal.BadArchive;
        }
    }
}
