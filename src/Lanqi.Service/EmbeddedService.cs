using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service;

/// <summary>
/// The service hosted inside another process (the app, tests, benchmarks) on a loopback
/// port. Data lives in the given folder; media is found beside this assembly.
/// </summary>
public sealed class EmbeddedService : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    private EmbeddedService(WebApplication app, Uri baseAddress, string dataDir)
    {
        this.app = app;
        BaseAddress = baseAddress;
        DataDir = dataDir;
    }

    /// <summary>Starts the service on 127.0.0.1 (port 0 = any free port), data (SQLite, etc.) in dataDir.</summary>
    /// <param name="settings">Extra configuration keys (e.g. "Demo:Phone", "App:Version", "Sms:DevOutbox").</param>
    public static async Task<EmbeddedService> StartAsync(string dataDir, int port = 0,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var fullDir = Path.GetFullPath(dataDir);
        var app = ServiceHost.Build(new ServiceHostOptions([], fullDir, settings, Embedded: true, Port: port));
        try
        {
            await ServiceHost.PrepareAsync(app, ct);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                      ?? throw new InvalidOperationException("the service did not report its address");
        return new EmbeddedService(app, new Uri(address.TrimEnd('/') + "/"), fullDir);
    }

    /// <summary>API and media base address, e.g. http://127.0.0.1:41234/ (ends with "/").</summary>
    public Uri BaseAddress { get; }

    public string DataDir { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        var db = app.Services.GetRequiredService<Database>();
        await app.StopAsync();
        await app.DisposeAsync();
        db.ReleasePool();
    }
}
