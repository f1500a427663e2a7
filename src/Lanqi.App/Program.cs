using Lanqi.App.Account;
using Lanqi.App.Shell;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;
using Lanqi.Service;
using Microsoft.Extensions.Logging;

namespace Lanqi.App;

/// <summary>
/// Starts the app: settings, debug log, the bundled service when no service is configured (in the
/// background while the window opens), the UI root "Canvas" with the app on it, and the window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Lanqi.Engine.Platform.FreedMemory.KeepLargeBlocksMapped();
        // The fonts need no setting: they load on the side while the settings are read.
        var fonts = Task.Run(FontLibrary.LoadSystemFonts);
        // Finding the template builders is a scan of the whole assembly; done on the side, the app's
        // bootstrap later finds them registered.
        _ = Task.Run(AppTemplates.RegisterAll);
        var (settings, launch) = AppConfiguration.Load(args);
        // An installed update runs in place of this version; this one starts only when there is none,
        // or when the new one did not reach its login panel.
        UpdateLauncher.ApplyVersionText();
        if (UpdateLauncher.RunInstalled(settings, args) is { } exitCode) return exitCode;
        // The bundled service starts first, on the thread pool: it is the longest part of the start.
        // The log is made on the side too, while this thread opens the window. The service's socket
        // is bound before anything else of it, so the app goes on the stage at the window's first
        // frame; its first request waits in that socket's queue until the service answers it.
        var addressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<EmbeddedService?> service = BundledService.StartIfNeededAsync(settings, addressed: () => addressed.TrySetResult());
        var logsMade = Task.Run(() => LoggerFactory.Create(b => b
            .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
            .SetMinimumLevel(launch.Verbose ? LogLevel.Debug : LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning)));

        var stage = new Stage(launch.WindowWidth, launch.WindowHeight, "Canvas");
        EmbeddedService? running = null;
        var attached = false;
        GameRoot? gameRoot = null;
        ILoggerFactory? logs = null;
        ILogger log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        try
        {
            var store = Lanqi.Engine.Storage.SettingsStore.Default;
            using var window = new DesktopWindow(stage, Product.Name, screens => WindowBounds.Choose(screens, launch, store),
                fonts.GetAwaiter().GetResult());
            window.Closing += w => WindowBounds.Write(store, w.Bounds);
            Lanqi.Engine.Platform.AppLifetime.QuitRequested += window.Exit;
            // Also kept a second after every move or resize, for a run that ends without closing.
            var keeper = new WindowBoundsKeeper(store);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            window.FrameStarting += w => keeper.Observe(w.Bounds, clock.Elapsed);
            // Nothing logs while the window is made; the log is in place before its first frame.
            logs = logsMade.GetAwaiter().GetResult();
            EngineLog.Use(logs);
            log = logs.CreateLogger("Lanqi.App");
            window.ClearColor = Lanqi.App.Shell.Style.Palette.Background;
            if (launch.AlwaysRedraw)
            {
                window.AlwaysRedraw = true;
                window.FrameStarting += w => w.Renderer.Layers.Enabled = false;
            }
            var started = false;
            window.FrameStarting += _ =>
            {
                if (!started && service.IsCompleted)
                {
                    started = true;
                    if (service.IsCompletedSuccessfully) running = service.Result;
                    else log.LogError("the bundled service did not start: {Error}", service.Exception?.GetBaseException().Message);
                }
                if (attached || !(addressed.Task.IsCompleted || service.IsCompleted)) return;
                attached = true;
                log.LogInformation("service at {Url}", settings.ApiBaseUrl.Length > 0 ? settings.ApiBaseUrl : "(none)");
                gameRoot = AppBootstrap.Attach(stage, settings);
            };
            FirstPanelShown.Watch(window, () => gameRoot, log);
            if (launch.ScreenshotDir != null) _ = new ScreenshotRecorder(window, launch.ScreenshotDir);
            // Tools that watch the app read the tree from the dump and, from the frame report beside
            // it, which frame the window has shown and which input it has seen.
            using var frames = launch.UiDumpFile != null
                ? WindowFrameReporter.Attach(window, UiInspector.Attach(stage, launch.UiDumpFile)) : null;
            window.Run();
        }
        finally
        {
            // A window closed while the service was still starting: let the start end, then stop it.
            if (running == null)
            {
                try { if (service.Wait(TimeSpan.FromSeconds(5))) running = service.Result; }
                catch (AggregateException) { }
            }
            if (running != null)
            {
                try { running.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
                catch (Exception ex) { log.LogWarning("service stop: {Error}", ex.GetBaseException().Message); }
            }
            (logs ?? logsMade.GetAwaiter().GetResult()).Dispose();
        }
        return 0;
    }
}
