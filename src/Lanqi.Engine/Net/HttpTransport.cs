using System.Collections;
using System.Net;

namespace Lanqi.Engine.Net;

/// <summary>
/// The one HTTP client of the run. Its cookie container keeps what the service's login answer sets,
/// so every later call carries the session. No exception escapes: a failure is a result.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    private static HttpTransport? _shared;
    private static readonly object SharedLock = new();

    private readonly HttpClient _client;

    /// <summary>Largest body kept in memory; a bigger answer is a failure rather than an out-of-memory crash.</summary>
    public long MaxBodyBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>
    /// How long the body may stall without a single byte arriving. The client's own timeout only covers
    /// the wait for the answer's headers; this keeps a dead connection from hanging a transfer for ever.
    /// </summary>
    public TimeSpan BodyIdleTimeout { get; set; }

    /// <param name="timeout">Wait for an answer's headers (and for each stall of its body); 100 s when not given.</param>
    public HttpTransport(TimeSpan? timeout = null)
    {
        BodyIdleTimeout = timeout ?? TimeSpan.FromSeconds(100);
        Cookies = new CookieContainer();
        var handler = new SocketsHttpHandler
        {
            CookieContainer = Cookies,
            UseCookies = true,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        _client = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(100) };
        _client.DefaultRequestHeaders.UserAgent.Clear();
    }

    /// <summary>The transport shared by the whole run.</summary>
    public static HttpTransport Shared
    {
        get
        {
            lock (SharedLock) return _shared ??= new HttpTransport();
        }
    }

    /// <summary>Replaces the shared transport (tests start each run with fresh cookies).</summary>
    public static void ResetShared()
    {
        lock (SharedLock)
        {
            _shared?.Dispose();
            _shared = null;
        }
    }

    public CookieContainer Cookies { get; }

    private static int _inFlight;

    /// <summary>
    /// Requests that every transport of the process has sent and not yet finished (answered, failed or
    /// cancelled), so a caller can tell when the network has gone quiet.
    /// </summary>
    public static int RequestsInFlight => Volatile.Read(ref _inFlight);

    public Task<HttpResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null,
        IProgress<float>? progress = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, headers, null, null, progress, ct);

    public Task<HttpResult> PostAsync(string url, byte[] body, string contentType,
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, url, headers, body, contentType, null, ct);

    /// <summary>Starts a GET whose progress can be read each frame.</summary>
    public HttpDownload StartDownload(string url, IReadOnlyDictionary<string, string>? headers = null) =>
        new((progress, ct) => SendAsync(HttpMethod.Get, url, headers, null, null, progress, ct));

    /// <summary>Sends a request; the result carries the status and the whole body, or the reason it failed.</summary>
    public Task<HttpResult> SendAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers,
        byte[]? body, string? contentType, IProgress<float>? progress, CancellationToken ct)
    {
        // Counted from the call itself, before any of the transfer runs on the pool.
        Interlocked.Increment(ref _inFlight);
        return Counted(SendCoreAsync(method, url, headers, body, contentType, progress, ct));
    }

    private static async Task<HttpResult> Counted(Task<HttpResult> transfer)
    {
        try { return await transfer.ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    private async Task<HttpResult> SendCoreAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers,
        byte[]? body, string? contentType, IProgress<float>? progress, CancellationToken ct)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (body != null)
            {
                var content = new ByteArrayContent(body);
                if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                request.Content = content;
            }
            if (headers != null)
                foreach (var (k, v) in headers)
                    if (!request.Headers.TryAddWithoutValidation(k, v)) request.Content?.Headers.TryAddWithoutValidation(k, v);

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var bytes = await ReadBodyAsync(response, progress, ct).ConfigureAwait(false);
            if (bytes == null) return HttpResult.Failure((int)response.StatusCode, "body too large");
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? HttpResult.Success(status, bytes)
                : HttpResult.Failure(status, $"HTTP {status}", bytes);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return HttpResult.Failure(0, "timed out");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failure(0, "cancelled");
        }
        catch (Exception ex)
        {
            return HttpResult.Failure(0, ex.GetType().Name);
        }
    }

    /// <summary>The whole body, or null when it is larger than <see cref="MaxBodyBytes"/>.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, IProgress<float>? progress, CancellationToken ct)
    {
        var total = response.Content.Headers.ContentLength;
        if (total > MaxBodyBytes) return null;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = total is > 0 and < 64 * 1024 * 1024 ? new MemoryStream((int)total.Value) : new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            idle.CancelAfter(BodyIdleTimeout);
            var n = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
            if (n <= 0) break;
            if (ms.Length + n > MaxBodyBytes) return null;
            ms.Write(buffer, 0, n);
            if (progress != null && total is > 0) progress.Report(Math.Min(1f, ms.Length / (float)total.Value));
        }
        progress?.Report(1f);
        return ms.ToArray();
    }

    /// <summary>
    /// A frame task that waits for a transfer and then calls <paramref name="done"/> inside the frame loop
    /// (on the UI thread). If its component is deactivated first, the task ends and nothing is called.
    /// </summary>
    public static IEnumerator Await(Task<HttpResult> transfer, Action<HttpResult> done)
    {
        yield return transfer;
        done(transfer.IsCompletedSuccessfully ? transfer.Result : HttpResult.Failure(0, "transfer failed"));
    }

    public void Dispose() => _client.Dispose();
}
