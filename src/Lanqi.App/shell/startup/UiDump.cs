using Lanqi.Engine.Desktop;

namespace Lanqi.App.Shell;

/// <summary>Hooks the UI inspector to the window: the UI tree is written as JSON to a file while the app runs.</summary>
public static class UiDump
{
    public static void Attach(DesktopWindow window, string file)
    {
        _ = window;
        EngineLog.Warn($"the UI inspector is not available in this build; no dump is written to {Path.GetFileName(file)}");
    }
}
