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
        var (settings, launch) = AppConfiguration.Load(args);
        using var logs = LoggerFactory.Create(b => b
            .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
            .SetMinimumLevel(launch.Verbose ? LogLevel.Debug : LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning));
        EngineLog.Use(logs);
        var log = logs.CreateLogger("Lanqi.App");

        // The bundled service starts while the window opens; the app goes on the stage once it answers.
        Task<EmbeddedService?> service = BundledService.StartIfNeededAsync(settings);
        var stage = new Stage(launch.WindowWidth, launch.WindowHeight, "Canvas");
        EmbeddedService? running = null;
        var attached = false;
        try
        {
            using var window = new DesktopWindow(stage, "澜启专注力", launch.WindowWidth, launch.WindowHeight);
            window.ClearColor = Lanqi.App.Shell.Style.Palette.Background;
            window.FrameStarting += _ =>
            {
                if (attached || !service.IsCompleted) return;
                attached = true;
                if (service.IsCompletedSuccessfully) running = service.Result;
                else log.LogError("the bundled service did not start: {Error}", service.Exception?.GetBaseException().Message);
                log.LogInformation("service at {Url}", settings.ApiBaseUrl.Length > 0 ? settings.ApiBaseUrl : "(none)");
                AppBootstrap.Attach(stage, settings);
            };
            if (launch.ScreenshotDir != null) _ = new ScreenshotRecorder(window, launch.ScreenshotDir);
            if (launch.UiDumpFile != null) UiInspector.Attach(stage, launch.UiDumpFile);
            window.Run();
        }
        finally
        {
            running ??= service.IsCompletedSuccessfully ? service.Result : null;
            if (running != null)
            {
                try { running.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
                catch (Exception ex) { log.LogWarning("service stop: {Error}", ex.GetBaseException().Message); }
            }
        }
        return 0;
    }
}
