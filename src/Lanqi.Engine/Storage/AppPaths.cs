namespace Lanqi.Engine.Storage;

/// <summary>
/// Where the app keeps its own files: the user's data folder (overridable for tests and portable
/// runs) and the user's configuration folder. Both follow the XDG base directories: a folder named
/// by XDG_DATA_HOME / XDG_CONFIG_HOME is used (and created) even when it does not exist yet.
/// </summary>
public static class AppPaths
{
    private const string AppFolder = "lanqi";
    private static string? _dataDir;
    private static string? _configDir;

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

    /// <summary>The app's folder for the user's own settings files; created on first use.</summary>
    public static string ConfigDir
    {
        get
        {
            var dir = _configDir ?? DefaultConfigDir();
            Directory.CreateDirectory(dir);
            return dir;
        }
        set => _configDir = value;
    }

    public static string DefaultDataDir() => Path.Combine(OperatingSystem.IsWindows()
        ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create)
        : XdgBase("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    public static string DefaultConfigDir() => Path.Combine(OperatingSystem.IsWindows()
        ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create)
        : XdgBase("XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary>
    /// The base folder an XDG variable names, read directly: the runtime's own special-folder lookup
    /// gives nothing for a folder that does not exist yet, which would silently skip the user's
    /// choice. A relative value is ignored, as the XDG rules ask.
    /// </summary>
    private static string XdgBase(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome);
    }
}
