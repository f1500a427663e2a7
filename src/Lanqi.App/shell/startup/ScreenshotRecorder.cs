using Lanqi.Engine.Desktop;

namespace Lanqi.App.Shell;

/// <summary>
/// Saves a screenshot into a folder each time a new panel comes to the top of the panel stack
/// (a few frames later, once it is drawn): "01-loginPanel.png", "02-chooseAgreementPanel.png", ...
/// </summary>
public sealed class ScreenshotRecorder
{
    private readonly string _dir;
    private int _count;
    private BasePanel? _lastTop;
    private int _lastStackCount;
    private int _framesToWait = -1;

    public ScreenshotRecorder(DesktopWindow window, string dir)
    {
        _dir = dir;
        Directory.CreateDirectory(dir);
        window.FrameStarting += OnFrame;
    }

    private void OnFrame(DesktopWindow window)
    {
        if (GameStudentManager.InstanceOrNull == null) return;
        var ui = UIManager.Instance;
        if (ui.Top != _lastTop || ui.Stack.Count != _lastStackCount)
        {
            _lastTop = ui.Top;
            _lastStackCount = ui.Stack.Count;
            _framesToWait = 6;
        }
        if (_framesToWait > 0 && --_framesToWait == 0 && _lastTop != null)
        {
            _count++;
            var path = Path.Combine(_dir, $"{_count:00}-{_lastTop.Owner.Name}.png");
            try { window.SaveScreenshot(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { EngineLog.Warn($"screenshot not saved: {ex.GetType().Name}"); }
        }
    }
}
