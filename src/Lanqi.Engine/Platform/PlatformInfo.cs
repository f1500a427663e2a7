namespace Lanqi.Engine.Platform;

public enum PlatformKind { Other, Android, IOS }

/// <summary>What the app knows of the device it runs on. Both values are settable for tests and configuration.</summary>
public static class PlatformInfo
{
    public static PlatformKind Kind { get; set; } = PlatformKind.Other;

    /// <summary>The published version text of the running app.</summary>
    public static string AppVersion { get; set; } =
        typeof(PlatformInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
}
