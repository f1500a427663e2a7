namespace Lanqi.Engine.Platform;

/// <summary>
/// The user's well-known folders (pictures, documents) as the desktop names them: the XDG
/// variable, else its entry in the user's folder settings (user-dirs.dirs), else a folder of
/// that name in the home folder.
/// </summary>
public static class UserFolders
{
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The folder of <paramref name="key"/> (e.g. XDG_PICTURES_DIR), else ~/<paramref name="fallbackName"/>.</summary>
    public static string Find(string key, string fallbackName)
    {
        var home = Home;
        var fromEnv = Environment.GetEnvironmentVariable(key);
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome)) configHome = Path.Combine(home, ".config");
        try
        {
            var dirs = Path.Combine(configHome, "user-dirs.dirs");
            if (File.Exists(dirs))
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (!t.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                    var value = t[(key.Length + 1)..].Trim('"').Replace("$HOME", home);
                    if (Path.IsPathRooted(value)) return value;
                }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Debug($"user folders: user-dirs.dirs could not be read ({ex.GetType().Name})");
        }
        return Path.Combine(home, fallbackName);
    }
}
