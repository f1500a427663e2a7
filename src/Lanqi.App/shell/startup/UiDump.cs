using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;

namespace Lanqi.App.Shell;

/// <summary>Hooks the UI inspector to the window: the UI tree is written as JSON to a file while the app runs.</summary>
public static class UiDump
{
    public static void Attach(DesktopWindow window, string file) => UiInspector.Attach(window.Stage, file);
}
