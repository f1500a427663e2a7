namespace Lanqi.Engine.Platform;

/// <summary>Switches for the platform's own usage analytics and performance reporting (none exist on the desktop).</summary>
public static class PlatformAnalytics
{
    public static bool Enabled { get; private set; }
    public static void DisableAll() => Enabled = false;
}

/// <summary>Runtime permissions; the desktop grants what the app asks for.</summary>
public static class Permissions
{
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
    public static bool HasUserAuthorized(string permission) { _ = permission; return true; }
    public static void Request(string permission, Action<bool> result) { _ = permission; result(true); }
}

/// <summary>Bridge to the Android installer utility; on other platforms a call is logged and does nothing.</summary>
public static class AndroidBridge
{
    public const string InstallerClass = "com.android.install.InstallApkUtils";
    public static bool IsAvailable => PlatformInfo.Kind == PlatformKind.Android && Installer != null;
    public static Action<string>? Installer { get; set; }

    public static void InstallApk(string filePath)
    {
        if (Installer != null && PlatformInfo.Kind == PlatformKind.Android) Installer(filePath);
        else EngineLog.Info($"no installer on this platform; update file saved at {Path.GetFileName(filePath)}");
    }
}

/// <summary>Lets the user choose a picture; reports the file path, or null when nothing was chosen.</summary>
public static class PicturePicker
{
    /// <summary>The desktop shows its own in-app list; tests replace this.</summary>
    public static Action<Action<string?>>? Picker { get; set; }

    public static void Pick(Action<string?> done)
    {
        if (Picker != null) Picker(done);
        else done(null);
    }
}
