using Lanqi.App.Account;
using Lanqi.App.Shell;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;
using Lanqi.Service;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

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
        // The settings are read here, alone: on the thread pool beside the window's start they took
        // twice as long, and the service, the longest part of a first start, begins after them.
        var loaded = AppConfiguration.Load(args);
        // The service's socket is bound before anything else of it, so the app goes on the stage at
        // the window's first frame; its first request waits in that socket's queue until the service
        // answers it.
        var addressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The rest that needs the settings runs on the thread pool (an installed update, the bundled
        // service's start, the log) while this thread starts the window's video system, which needs
        // none of it; the window waits for that task only when it chooses its place.
        // An installed new version runs before any window of this one is made (it has its own); only
        // when it did not reach its login panel does this version go on, with its service and window.
        Task<Begun> begun;
        if (UpdateLauncher.HasInstalled(loaded.Item1))
        {
            var ran = Begin(loaded, args, () => addressed.TrySetResult());
            if (ran.UpdateExit is { } exitCode) return exitCode;
            begun = Task.FromResult(ran);
        }
        else begun = Task.Run(() => Begin(loaded, args, () => addressed.TrySetResult()));

        // The window gives the stage its size.
        var stage = new Stage(rootName: "Canvas");
        EmbeddedService? running = null;
        var attached = false;
        GameRoot? gameRoot = null;
        ILoggerFactory? logs = null;
        ILogger log = NullLogger.Instance;
        Begun? start = null;
        Lanqi.Engine.Storage.SettingsStore? store = null;
        try
        {
            using var window = new DesktopWindow(stage, Product.Name, screens =>
            {
                // The window's last place is kept in the data folder, which the settings name.
                start = begun.GetAwaiter().GetResult();
                store = Lanqi.Engine.Storage.SettingsStore.Default;
                return WindowBounds.Choose(screens, start.Launch, store);
            }, () => fonts.GetAwaiter().GetResult());
            // An update installed between the check above and the start ran instead (the window was never shown).
            if (start!.UpdateExit is { } exitCode) return exitCode;
            var (settings, launch, service) = (start.Settings, start.Launch, start.Service!);
            var placeStore = store!;
            // Finding the template builders is a scan of the whole assembly; done on the side, the
            // app's bootstrap at the window's first frame finds them registered. Not earlier: its
            // type loading would slow down the settings and the service's start beside it.
            _ = Task.Run(AppTemplates.RegisterAll);
            window.Closing += w => WindowBounds.Write(placeStore, w.Bounds);
            Lanqi.Engine.Platform.AppLifetime.QuitRequested += window.Exit;
            // Also kept a second after every move or resize, for a run that ends without closing.
            var keeper = new WindowBoundsKeeper(placeStore);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            window.FrameStarting += w => keeper.Observe(w.Bounds, clock.Elapsed);
            // Nothing logs while the window is made; the log is in place before its first frame.
            logs = start.Logs.GetAwaiter().GetResult();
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
            // Until the first screen is shown its text is drawn glyph by glyph straight into the frame:
            // line pictures would put a render target and their shaders' first use before that frame.
            window.LinePictures = false;
            FirstPanelShown.Watch(window, () => gameRoot, log, shown: () => window.LinePictures = true);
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
            if (running == null && start?.Service is { } service)
            {
                try { if (service.Wait(TimeSpan.FromSeconds(5))) running = service.Result; }
                catch (AggregateException) { }
            }
            if (running != null)
            {
                try { running.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
                catch (Exception ex) { log.LogWarning("service stop: {Error}", ex.GetBaseException().Message); }
            }
            (logs ?? start?.Logs.GetAwaiter().GetResult())?.Dispose();
        }
        return 0;
    }

    /// <summary>What the start prepares beside the window; no service when an installed update ran instead.</summary>
    private sealed record Begun(AppSettings Settings, LaunchOptions Launch, int? UpdateExit,
        Task<EmbeddedService?>? Service, Task<ILoggerFactory> Logs);

    private static Begun Begin((AppSettings, LaunchOptions) loaded, string[] args, Action addressed)
    {
        var (settings, launch) = loaded;
        // An installed update runs in place of this version; this one starts only when there is none,
        // or when the new one did not reach its login panel.
        UpdateLauncher.ApplyVersionText();
        if (UpdateLauncher.RunInstalled(settings, args) is { } exitCode)
            return new Begun(settings, launch, exitCode, null, Task.FromResult<ILoggerFactory>(NullLoggerFactory.Instance));
        // The bundled service first: it is the longest part of the start.
        var service = BundledService.StartIfNeededAsync(settings, addressed: addressed);
        var logs = Task.Run(() => LoggerFactory.Create(b => b
            .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
            .SetMinimumLevel(launch.Verbose ? LogLevel.Debug : LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning)));
        return new Begun(settings, launch, null, service, logs);
    }
}
