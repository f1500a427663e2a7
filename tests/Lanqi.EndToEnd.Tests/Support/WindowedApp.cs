using Lanqi.App.Shell;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Support;

/// <summary>
/// The app as Program starts it (settings from the command line, the bundled service in the data
/// folder, the desktop window with the UI inspector), with its frames run by the test so that
/// clicks from xdotool are taken in between. Everything the test does to the app goes through the
/// window: it reads the inspector's dump and clicks with xdotool.
/// </summary>
public sealed class WindowedApp : IDisposable
{
    private readonly EmbeddedService _service;

    private WindowedApp(XDisplay x, DesktopWindow window, EmbeddedService service, string dataDir, UiDumpFile dump)
    {
        X = x;
        Window = window;
        _service = service;
        DataDir = dataDir;
        Dump = dump;
    }

    public XDisplay X { get; }
    public DesktopWindow Window { get; }
    public Stage Stage => Window.Stage;
    public string DataDir { get; }
    public UiDumpFile Dump { get; }
    public string WindowId { get; private set; } = "";
    public string ServiceDatabase => Path.Combine(DataDir, "service", "lanqi.db");

    public static WindowedApp Start(XDisplay x, string dataDir)
    {
        var dumpFile = Path.Combine(dataDir, "ui.json");
        var (settings, _) = AppConfiguration.Load(["--data-dir", dataDir, "--ui-dump", dumpFile]);
        var service = BundledService.StartIfNeededAsync(settings).GetAwaiter().GetResult()
                      ?? throw new InvalidOperationException("the bundled service did not start");
        var stage = new Stage(1600, 900, "Canvas");
        var window = new DesktopWindow(stage, "澜启专注力", 1600, 900) { ClearColor = Lanqi.App.Shell.Style.Palette.Background };
        AppBootstrap.Attach(stage, settings);
        UiInspector.Attach(stage, dumpFile).MaxWritesPerSecond = 20;
        var app = new WindowedApp(x, window, service, dataDir, new UiDumpFile(dumpFile));
        window.RunFrames(3);
        app.WindowId = app.FindWindow();
        return app;
    }

    /// <summary>The X window of the app: the one titled as the app, found while frames keep running.</summary>
    private string FindWindow()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            Window.RunFrames(1);
            // The window list of the X server, read for the app's title (xdotool's name search is locale-bound).
            var line = X.Run("xwininfo", "-root", "-tree").Split('\n').FirstOrDefault(l => l.Contains("\"澜启专注力\""));
            if (line != null) return line.Trim().Split(' ')[0];
            Thread.Sleep(50);
        }
        throw new TimeoutException("the app window did not appear on " + X.Name + ": " + X.Run("xwininfo", "-root", "-tree")
            + " SDL_VIDEODRIVER=" + Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") + " frames=" + Window.FramesRun);
    }

    /// <summary>Runs frames (real time passes) until the dump shows what <paramref name="find"/> looks for.</summary>
    public T WaitFor<T>(Func<IReadOnlyList<DumpElement>, T?> find, string what, double seconds = 15) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Window.RunFrames(2);
            var found = find(Dump.Read());
            if (found != null) return found;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the window never showed {what}");
            Thread.Sleep(10);
        }
    }

    /// <summary>The visible element whose path ends with <paramref name="pathEnd"/> (and lies under <paramref name="under"/>).</summary>
    public DumpElement WaitForElement(string pathEnd, string under = "", double seconds = 15) =>
        WaitFor(list => list.LastOrDefault(e => e.Path.EndsWith("/" + pathEnd, StringComparison.Ordinal) && e.Path.Contains(under, StringComparison.Ordinal)),
            under + "…/" + pathEnd, seconds);

    public DumpElement WaitForText(string text, double seconds = 15) =>
        WaitFor(list => list.FirstOrDefault(e => e.Text == text), $"the text \"{text}\"", seconds);

    public void Pump(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end) { Window.RunFrames(1); Thread.Sleep(5); }
    }

    public void Click(DumpElement e)
    {
        // The window reads the mouse once a frame: press and release in separate frames, as a finger does.
        X.PressAt(WindowId, e.CentreX, e.CentreY);
        Pump(0.08);
        X.Release();
        Pump(0.15);
    }

    public void Click(string pathEnd, string under = "") => Click(WaitForElement(pathEnd, under));

    public void TypeInto(string pathEnd, string text)
    {
        Click(pathEnd);
        X.Type(text);
        Pump(0.2);
    }

    public void Screenshot(string file)
    {
        Pump(0.3);
        X.Screenshot(file);
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Window.Dispose(); } catch (Exception) { /* the window is going anyway */ }
        try { _service.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
    }
}
