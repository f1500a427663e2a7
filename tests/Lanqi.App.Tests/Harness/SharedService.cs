using Lanqi.Service;

namespace Lanqi.App.Tests.Harness;

/// <summary>
/// One bundled service for the whole test run (starting one takes a moment). Its login limits are
/// lifted so that many tests may log in and fail logins; tests that need other settings start
/// their own service through <see cref="AppHarness"/>.
/// </summary>
public static class SharedService
{
    private static readonly Lazy<Task<EmbeddedService>> Instance = new(StartAsync);

    public static readonly IReadOnlyDictionary<string, string?> TestSettings = new Dictionary<string, string?>
    {
        ["Login:MaxPerClientPerMinute"] = "100000",
        ["Login:MaxFailuresPerPhone"] = "100000",
        ["Storage:FullSync"] = "false",
    };

    public static Task<EmbeddedService> GetAsync() => Instance.Value;

    private static async Task<EmbeddedService> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-app-tests-" + Guid.NewGuid().ToString("N")[..8]);
        var service = await EmbeddedService.StartAsync(dir, 0, TestSettings);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { service.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); } catch { /* the run is ending */ }
            try { Directory.Delete(dir, true); } catch { /* best effort */ }
        };
        return service;
    }
}
