/*
 * Brings up an embedded service that gives its version as 9.9.9, then a counting proxy on the
 * service's address, then the app on the proxy's address, so the order of the starts is fixed.
 * StartAsync returns once the update panel is shown, which Panel relies on. DisposeAsync takes
 * them down in the opposite order and removes the service's folder last.
 */
using Lanqi.App.Tests.Catalogue;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Account;

/// <summary>The app against a service that expects another version, through a proxy; on the update panel.</summary>
internal sealed class OutdatedRun : IAsyncDisposable
{
    private Lanqi.Service.EmbeddedService _service = null!;
    private string _dir = "";
    public AppHarness App { get; private set; } = null!;
    public CountingProxy Proxy { get; private set; } = null!;
    public ChangeVersionPanel Panel => App.Panel<ChangeVersionPanel>(UIPanelType.changeVersionPanel);

    /// <param name="service">More settings of the service (a desktop update's manifest).</param>
    public static async Task<OutdatedRun> StartAsync(PlatformKind platform = PlatformKind.Other, IDictionary<string, string?>? service = null)
    {
        var run = new OutdatedRun { _dir = Path.Combine(Path.GetTempPath(), "lanqi-update-" + Guid.NewGuid().ToString("N")[..8]) };
        // A key found in both TestSettings and service makes the constructor throw; App:Version is
        // set afterwards by the indexer and so wins over either.
        run._service = await Lanqi.Service.EmbeddedService.StartAsync(run._dir, 0,
            new Dictionary<string, string?>(SharedService.TestSettings.Concat(service ?? new Dictionary<string, string?>())) { ["App:Version"] = "9.9.9" });
        run.Proxy = new CountingProxy(run._service.BaseAddress);
        run.App = await AppHarness.StartAsync(o =>
        {
            o.Platform = platform;
            o.ApiBaseUrl = run.Proxy.BaseUrl;
        });
        run.App.WaitForPanel(UIPanelType.changeVersionPanel);
        return run;
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        Proxy.Dispose();
        await _service.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
