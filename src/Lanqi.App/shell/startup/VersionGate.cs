using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>
/// Decides the first panel from the app dictionary: entries 0/1 hold the current iOS/Android
/// version, entries 2/3 the iOS/Android check switch ("0" = off). Comparisons are exact text
/// comparisons of JSON strings; a missing entry or a numeric code equals no text. The desktop compares
/// with the row labelled "desktopVersion" when the service announces a desktop update.
/// </summary>
public static class VersionGate
{
    /// <summary>The panel to push for a dictionary <paramref name="data"/> array.</summary>
    public static UIPanelType Decide(JNode data, PlatformKind platform, string appVersion)
    {
        switch (platform)
        {
            case PlatformKind.IOS:
                if (data[2]["code"].IsText("0")) return UIPanelType.loginPanel;
                return data[0]["code"].IsText(appVersion) ? UIPanelType.loginPanel : UIPanelType.changeVersionPanel;
            case PlatformKind.Android:
                if (data[3]["code"].IsText("0")) return UIPanelType.loginPanel;
                return data[1]["code"].IsText(appVersion) ? UIPanelType.loginPanel : UIPanelType.changeVersionPanel;
            default:
                // The desktop's own version where the service announces one, else the Android version as before.
                var desktop = data.Elements.FirstOrDefault(r => r["label"].AsString == UpdateManifest.VersionLabel);
                if (desktop.IsObject) return desktop["code"].IsText(appVersion) ? UIPanelType.loginPanel : UIPanelType.changeVersionPanel;
                return data[1]["code"].IsText(appVersion) ? UIPanelType.loginPanel : UIPanelType.changeVersionPanel;
        }
    }
}
