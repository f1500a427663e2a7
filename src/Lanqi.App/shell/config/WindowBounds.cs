using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;

namespace Lanqi.App.Shell;

/// <summary>
/// The window's size and place when it was last closed, kept in the settings store ("x,y,w,h" under
/// <see cref="Key"/>), so the next start opens it there when it still fits a screen.
/// </summary>
public static class WindowBounds
{
    public const string Key = "windowBounds";

    /// <summary>The remembered rect, or null when none was kept or the value is not one of ours.</summary>
    public static ScreenRect? Read(SettingsStore store) =>
        ScreenRect.TryParse(store.GetString(Key), out var rect) ? rect : null;

    /// <summary>Keeps the rect and saves the store; a minimised or empty window is not remembered.</summary>
    public static void Write(SettingsStore store, ScreenRect rect)
    {
        if (rect.Width < WindowPlacement.MinWidth || rect.Height < WindowPlacement.MinHeight) return;
        store.SetString(Key, rect.ToString());
        store.Save();
    }

    /// <summary>Where this run's window opens: the configured size, else the remembered rect, else the 90 % rule.</summary>
    public static ScreenRect Choose(IReadOnlyList<ScreenRect> workAreas, LaunchOptions launch, SettingsStore store) =>
        WindowPlacement.Choose(workAreas, launch.WindowSizeGiven ? (launch.WindowWidth, launch.WindowHeight) : null, Read(store));
}
