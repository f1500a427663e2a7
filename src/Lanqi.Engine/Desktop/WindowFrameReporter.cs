using Lanqi.Engine.Inspector;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Publishes a window's <see cref="FrameFacts"/> into a <see cref="FrameReport"/> beside the UI dump
/// at the end of every frame, and writes the dump there when the report's reader asked for one of a
/// frame newer than the file on disk. Only runs when the app was started with a UI dump.
/// </summary>
public sealed class WindowFrameReporter : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly UiInspector _inspector;
    private readonly FrameReport _report;

    private WindowFrameReporter(DesktopWindow window, UiInspector inspector, FrameReport report)
    {
        _window = window;
        _inspector = inspector;
        _report = report;
        window.FrameFinished += OnFrameFinished;
    }

    /// <summary>Starts reporting; null when the report file cannot be made (the dump still works).</summary>
    public static WindowFrameReporter? Attach(DesktopWindow window, UiInspector inspector)
    {
        try { return new WindowFrameReporter(window, inspector, FrameReport.Create(FrameReport.PathFor(inspector.FilePath))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"frame report beside {inspector.FilePath} could not be made ({ex.GetType().Name})");
            return null;
        }
    }

    private void OnFrameFinished(DesktopWindow w)
    {
        var frame = w.Stage.Clock.FrameCount;
        var wanted = _report.RequestedDumpFrame;
        if (wanted > _inspector.WrittenFrame && frame >= wanted && ReferenceEquals(_inspector.Stage, w.Stage)) _inspector.WriteNow();
        var input = w.InputSeen;
        var at = w.Bounds;
        _report.Publish(new FrameFacts(frame, _inspector.WrittenFrame, w.LastDrawnFrame, input.PointerX, input.PointerY,
            input.ButtonDown, input.KeyPresses, input.TextCharacters, input.WheelNotches, at.X, at.Y));
    }

    public void Dispose()
    {
        _window.FrameFinished -= OnFrameFinished;
        _report.Dispose();
    }
}
