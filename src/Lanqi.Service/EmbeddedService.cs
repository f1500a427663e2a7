using Lanqi.Service.Infrastructure;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using System.Net;
using System.Net.Sockets;

namespace Lanqi.Service;

/// <summary>
/// The service hosted inside another process (the app, tests, benchmarks) on a loopback
/// port. Data lives in the given folder; media is found beside this assembly.
/// </summary>
public sealed class EmbeddedService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Socket? listener;
    private int disposed;

    private EmbeddedService(WebApplication app, Uri baseAddress, string dataDir, Socket? listener)
    {
        this.app = app;
        this.listener = listener;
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
    public static Task<EmbeddedService> StartAsync(string dataDir, int port = 0,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default, Action<Uri>? listening = null) =>
        StartCoreAsync(dataDir, port, null, settings, ct, listening);

    /// <summary>
    /// Starts the service on a socket that already listens on the loopback address (see
    /// <see cref="ListenOnLoopback"/>), which the service then owns: it closes it when it stops or when
    /// its start fails. The caller knows the address before the start begins; a client that connects
    /// meanwhile waits in the socket's queue and is answered once the service is ready, and when the
    /// start fails the closed socket turns its wait into a failed connection rather than a hang.
    /// </summary>
    public static Task<EmbeddedService> StartAsync(string dataDir, Socket listener,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return StartCoreAsync(dataDir, 0, Task.FromResult(listener), settings, ct, null);
    }

    /// <summary>
    /// As <see cref="StartAsync(string, Socket, IReadOnlyDictionary{string, string?}?, CancellationToken)"/>
    /// with a socket still being bound: the host is built meanwhile (the socket is needed only when the
    /// server starts), so binding it costs the start no time. The service owns the socket once the task
    /// gives it; a start that fails closes it, whenever it comes.
    /// </summary>
    public static Task<EmbeddedService> StartAsync(string dataDir, Task<Socket> listener,
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return StartCoreAsync(dataDir, 0, listener, settings, ct, null);
    }

    /// <summary>A TCP socket listening on 127.0.0.1 at <paramref name="port"/> (0 = any free port), for
    /// <see cref="StartAsync(string, Socket, IReadOnlyDictionary{string, string?}?, CancellationToken)"/>.</summary>
    public static Socket ListenOnLoopback(int port = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The service's base address on a listening loopback socket ("http://127.0.0.1:PORT/").</summary>
    public static Uri AddressOf(Socket listener) =>
        new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/");

    /// <summary>Closes the socket a failed start was given, now or once it is bound.</summary>
    private static void Release(Task<Socket>? listener) =>
        listener?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static async Task<EmbeddedService> StartCoreAsync(string dataDir, int port, Task<Socket>? listener,
        IReadOnlyDictionary<string, string?>? settings, CancellationToken ct, Action<Uri>? listening)
    {
        WebApplication app;
        string fullDir;
        try
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
            fullDir = Path.GetFullPath(dataDir);
            app = ServiceHost.Build(new ServiceHostOptions([], fullDir, settings, Embedded: true, Port: port, Listener: listener));
        }
        catch
        {
            Release(listener);
            throw;
        }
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
                if (listener != null) baseAddress = AddressOf(await listener);
                else
                {
                    var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                                  ?? throw new InvalidOperationException("the service did not report its address");
                    baseAddress = new Uri(address.TrimEnd('/') + "/");
                }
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
            Release(listener);
            throw;
        }
        return new EmbeddedService(app, baseAddress, fullDir, listener == null ? null : await listener);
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
        // The server accepted on the socket without owning it.
        listener?.Dispose();
        db.ReleasePool();
    }
}
