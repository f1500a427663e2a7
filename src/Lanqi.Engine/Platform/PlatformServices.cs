namespace Lanqi.Engine.Platform;

/// <summary>Switches for the platform's own usage analytics and performance reporting (none exist on the desktop).</summary>
public static class PlatformAnalytics
{
    public static bool Enabled { get; private set; }
    public static bool PerformanceReportingEnabled { get; private set; }

    /// <summary>Switches off usage analytics and performance reporting; the app does this at start.</summary>
    public static void DisableAll()
    {
        Enabled = false;
        PerformanceReportingEnabled = false;
        EngineLog.Debug("platform analytics and performance reporting are off");
    }
}

/// <summary>Runtime permissions; the desktop has none to ask for and grants what the app asks.</summary>
public static class Permissions
{
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
    public const string Camera = "android.permission.CAMERA";

    /// <summary>Replaces the desktop's answer (tests of the "not granted" path).</summary>
    public static Func<string, bool>? Checker { get; set; }

    public static bool HasUserAuthorized(string permission) => Checker?.Invoke(permission) ?? true;

    public static void Request(string permission, Action<bool> result) => result(HasUserAuthorized(permission));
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
