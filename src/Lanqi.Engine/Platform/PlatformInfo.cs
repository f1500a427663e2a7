using System.Numerics;

namespace Lanqi.Engine.Platform;

public enum PlatformKind { Other, Android, IOS }

/// <summary>What the app knows of the device it runs on. Kind and version are settable for tests and configuration.</summary>
public static class PlatformInfo
{
    public static PlatformKind Kind { get; set; } = PlatformKind.Other;

    /// <summary>The published version text of the running app.</summary>
    public static string AppVersion { get; set; } =
        typeof(PlatformInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    /// <summary>Size of the window's drawable area in pixels (zero before the stage exists).</summary>
    public static Vector2 ScreenSize => Stage.Current?.ScreenSize ?? Vector2.Zero;

    /// <summary>Reads "android", "ios" or anything else (other), ignoring case; for configuration settings.</summary>
    public static PlatformKind ParseKind(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "android" => PlatformKind.Android,
        "ios" or "iphone" => PlatformKind.IOS,
        _ => PlatformKind.Other,
    };
}
