namespace Lanqi.Service.Infrastructure;

/// <summary>A folder or the store file cannot be used at all (see <see cref="DataFolderCheck"/>).</summary>
internal sealed class StoreUnusableException(string path, string what, string cause)
    : StoreStartException(path, $"Lanqi.Service: the {what} {path} cannot be used ({Flat(cause)}); nothing was changed there.");

/// <summary>
/// Before anything is built on them: the data folder, the SQLite store file and the upload folder
/// exist or can be made, are what they should be (a folder, a file) and can be written. Each fault
/// is named with its path and cause instead of surfacing later as an exception deep in the start.
/// </summary>
internal static class DataFolderCheck
{
    public static void Ensure(ServiceSettings settings, string? sqliteFile)
    {
        EnsureWritableFolder(settings.DataDir, "data folder");
        if (sqliteFile is not null) EnsureStoreFile(sqliteFile);
        EnsureWritableFolder(settings.UploadDir, "upload folder");
    }

    private static void EnsureWritableFolder(string folder, string what)
    {
        if (File.Exists(folder)) throw new StoreUnusableException(folder, what, "it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
            // The only sure test of "can be written" is a write: permissions, a read-only mount and
            // access rules all answer it the same way.
            var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnusableException(folder, what, Cause(e));
        }
    }

    private static void EnsureStoreFile(string file)
    {
        if (Directory.Exists(file)) throw new StoreUnusableException(file, "store file", "it is a folder, not a file");
        var folder = Path.GetDirectoryName(file);
        if (folder is { Length: > 0 }) EnsureWritableFolder(folder, "folder of the store file");
        if (!File.Exists(file)) return;
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnusableException(file, "store file", Cause(e));
        }
    }

    /// <summary>The operating system's reason; "read-only" or "permission denied" say it best.</summary>
    private static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException => "it cannot be written: permission denied or read-only",
        _ => e.Message,
    };
}
