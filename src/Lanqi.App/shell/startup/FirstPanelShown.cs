using Lanqi.Engine.Desktop;
using Microsoft.Extensions.Logging;

namespace Lanqi.App.Shell;

/// <summary>
/// Logs "first frame presented: PANEL" once the window has presented the first frame drawn after
/// the version gate pushed its panel: the moment the user sees the login (or update) panel, which is
/// what the start-up benchmark counts to. The push itself happens a frame's draw earlier.
/// </summary>
public static class FirstPanelShown
{
    public const string LinePrefix = "first frame presented: ";

    /// <param name="shown">Called once that frame was presented, after the line is logged.</param>
    public static void Watch(DesktopWindow window, Func<GameRoot?> root, ILogger log, Action? shown = null)
    {
        var done = false;
        window.FramePresented += w =>
        {
            if (done || root()?.PushedPanel is not { } panel) return;
            done = true;
            // The frame's own parts say what still sits between the push and the picture.
            log.LogInformation("{Prefix}{Panel} ({Ms:0} ms after the process started; that frame: stage {Stage:0.0} ms, draw {Draw:0.0} ms)",
                LinePrefix, panel, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds,
                w.LastUpdateMilliseconds, w.LastDrawMilliseconds);
            shown?.Invoke();
        };
    }
}
