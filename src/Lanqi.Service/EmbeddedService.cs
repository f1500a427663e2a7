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
    /// <param name="listening">Told the base address as soon as the server listens, before the start is
    /// complete: requests sent from then on are answered once the store is ready.</param>
    /// <remarks>Returns once the store is ready and the server answers. The start overlaps its steps:
    /// the schema migration runs while the host is built, the seed while the server starts listening
    /// (requests wait for the store), and one warm-up request then runs the request path once.</remarks>
    public static async Task<EmbeddedService> StartAsync(string dataDir, int port = 0,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default, Action<Uri>? listening = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var fullDir = Path.GetFullPath(dataDir);
        var app = ServiceHost.Build(new ServiceHostOptions([], fullDir, settings, Embedded: true, Port: port));
        // Not cancelled before it runs: it must always settle the store's readiness.
        var prepare = Task.Run(() => ServiceHost.PrepareAsync(app, ct), CancellationToken.None);
        // Routing builds every endpoint (handlers, JSON metadata) on its first request; doing that
        // once now, beside the listener's start, leaves less of it to the warm-up request.
        _ = Task.Run(() => ServiceHost.PrepareRequestPath(app), CancellationToken.None);
        Uri baseAddress;
        try
        {
            try
            {
                await app.StartAsync(ct);
                var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                              ?? throw new InvalidOperationException("the service did not report its address");
                baseAddress = new Uri(address.TrimEnd('/') + "/");
                listening?.Invoke(baseAddress);
            }
            catch
            {
                // The seed still uses the host's services: let it finish before the host goes.
                await prepare.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                throw;
            }
            var warmUp = WarmUpAsync(baseAddress);
            await prepare;
            await warmUp;
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new EmbeddedService(app, baseAddress, fullDir);
    }

    /// <summary>
    /// Asks the service for the app dictionary, the first question every client asks. The first
    /// request of a process compiles the server's whole request path (connection, parsing, routing,
    /// handler, envelope JSON) and this process's HTTP client; doing it here, while an embedding app
    /// is still busy with its own start, takes that cost off the app's first request. Two requests go
    /// at once, one written straight to a socket and one through an HTTP client, so the server's and
    /// the client's halves compile side by side. A failed warm-up changes nothing.
    /// </summary>
    private static Task WarmUpAsync(Uri baseAddress) =>
        Task.WhenAll(Task.Run(() => WarmUpServerAsync(baseAddress)), Task.Run(() => WarmUpClientAsync(baseAddress)));

    private const string WarmUpPath = "xl/dictData/courseApp";

    private static async Task WarmUpServerAsync(Uri baseAddress)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, baseAddress.Port, timeout.Token);
            var request = $"GET /{WarmUpPath} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\nConnection: close\r\n\r\n";
            await socket.SendAsync(System.Text.Encoding.ASCII.GetBytes(request), timeout.Token);
            var buffer = new byte[4096];
            while (await socket.ReceiveAsync(buffer, timeout.Token) > 0) { }
        }
        catch (Exception)
        {
            // Only a warm-up: the real requests report their own failures.
        }
    }

    private static async Task WarmUpClientAsync(Uri baseAddress)
    {
        try
        {
            using var handler = new SocketsHttpHandler
            {
                UseProxy = false,
                UseCookies = false,
                AutomaticDecompression = System.Net.DecompressionMethods.All,
            };
            using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
            using var response = await client.GetAsync(new Uri(baseAddress, WarmUpPath));
            await response.Content.ReadAsByteArrayAsync();
        }
        catch (Exception)
        {
            // Only a warm-up: the real requests report their own failures.
        }
    }

    /// <summary>API and media base address, e.g. http://127.0.0.1:41234/ (ends with "/").</summary>
    public Uri BaseAddress { get; }

    public string DataDir { get; }

    /// <summary>The host's services, for tests that look inside (limiter, hash counter).</summary>
    internal IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        var db = app.Services.GetRequiredService<Database>();
        await app.StopAsync();
        await app.DisposeAsync();
        db.ReleasePool();
    }
}
