namespace Lanqi.Engine.Storage;

/// <summary>Where the app keeps its own files: the user's data folder (overridable for tests and portable runs).</summary>
public static class AppPaths
{
    private static string? _dataDir;

    /// <summary>The app's private data folder; created on first use.</summary>
    public static string DataDir
    {
        get
        {
            var dir = _dataDir ?? Environment.GetEnvironmentVariable("LANQI_DATA_DIR") ?? DefaultDataDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
        set => _dataDir = value;
    }

    private static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "lanqi");
    }
}
