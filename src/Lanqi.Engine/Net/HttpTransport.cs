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

    /// <summary>
    /// Ceiling over every answer, whatever its <see cref="HttpLimits"/> say; a bigger answer is a failure
    /// rather than an out-of-memory crash.
    /// </summary>
    public long MaxBodyBytes { get; set; } = 512L * 1024 * 1024;

    // The most room made for a body before its bytes arrive.
    private const long PreallocatedBodyBytes = 4L * 1024 * 1024;

    /// <summary>Same-origin redirects followed for one GET before it counts as failed.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// How long the body may stall without a single byte arriving. The client's own timeout only covers
    /// the wait for the answer's headers; this keeps a dead connection from hanging a transfer for ever.
    /// The overall deadline of <see cref="HttpLimits"/> bounds the whole request besides.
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
            // Redirects are judged here, request by request (see SendAsync): the handler's own
            // following would carry a login's body to whatever host an answer names.
            AllowAutoRedirect = false,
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

    /// <param name="limits">Size cap and deadline; <see cref="HttpLimits.Json"/> when not given.</param>
    public Task<HttpResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null,
        IProgress<float>? progress = null, CancellationToken ct = default, HttpLimits? limits = null) =>
        SendAsync(HttpMethod.Get, url, headers, null, null, progress, ct, limits);

    public Task<HttpResult> PostAsync(string url, byte[] body, string contentType,
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken ct = default, HttpLimits? limits = null) =>
        SendAsync(HttpMethod.Post, url, headers, body, contentType, null, ct, limits);

    /// <summary>Starts a GET whose progress can be read each frame (<see cref="HttpLimits.Download"/> when no limits are given).</summary>
    public HttpDownload StartDownload(string url, IReadOnlyDictionary<string, string>? headers = null, HttpLimits? limits = null) =>
        new((progress, ct) => SendAsync(HttpMethod.Get, url, headers, null, null, progress, ct, limits ?? HttpLimits.Download));

    /// <summary>
    /// Sends a request; the result carries the status and the whole body, or the reason it failed.
    /// A redirect is followed only for a request without a body and only to the same scheme, host and
    /// port; any other redirect is a failed request (its status kept), so neither a body nor the
    /// cookies ever travel to a place the caller did not name, and a redirect never reads as success.
    /// </summary>
    public Task<HttpResult> SendAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers,
        byte[]? body, string? contentType, IProgress<float>? progress, CancellationToken ct, HttpLimits? limits = null)
    {
        // Counted from the call itself, before any of the transfer runs on the pool.
        Interlocked.Increment(ref _inFlight);
        return Counted(SendCoreAsync(method, url, headers, body, contentType, progress, ct, limits));
    }

    private static async Task<HttpResult> Counted(Task<HttpResult> transfer)
    {
        try { return await transfer.ConfigureAwait(false); }
        finally { Interlocked.Decrement(ref _inFlight); }
    }

    private async Task<HttpResult> SendCoreAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string>? headers,
        byte[]? body, string? contentType, IProgress<float>? progress, CancellationToken ct, HttpLimits? limits)
    {
        limits ??= HttpLimits.Json;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(limits.Deadline);
        var target = url;
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, target);
                if (body != null)
                {
                    var content = new ByteArrayContent(body);
                    if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                    request.Content = content;
                }
                if (headers != null)
                    foreach (var (k, v) in headers)
                        if (!request.Headers.TryAddWithoutValidation(k, v)) request.Content?.Headers.TryAddWithoutValidation(k, v);

                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var refusal = RedirectRule.Refusal(request.RequestUri!, location, body != null, hop, out var next);
                    if (refusal != null)
                    {
                        EngineLog.Warn($"HTTP: redirect {status} from {RedirectRule.Origin(request.RequestUri!)} not followed: {refusal}");
                        return HttpResult.Failure(status, "redirect not followed: " + refusal);
                    }
                    target = next!.AbsoluteUri;
                    continue;
                }
                var cap = Math.Min(limits.MaxBytes, MaxBodyBytes);
                var bytes = await ReadBodyAsync(response, cap, progress, deadline.Token).ConfigureAwait(false);
                if (bytes == null)
                {
                    EngineLog.Warn($"HTTP: answer from {RedirectRule.Origin(request.RequestUri!)} is over its {cap} bytes; dropped");
                    return HttpResult.Failure(status, "body too large");
                }
                return response.IsSuccessStatusCode
                    ? HttpResult.Success(status, bytes)
                    : HttpResult.Failure(status, $"HTTP {status}", bytes);
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested && deadline.IsCancellationRequested)
        {
            EngineLog.Warn($"HTTP: {OriginOf(target)} took longer than the request's {limits.Deadline.TotalSeconds:0.#} s; given up");
            return HttpResult.Failure(0, "deadline passed");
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

    private static string OriginOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? RedirectRule.Origin(uri) : "(no address)";

    /// <summary>The whole body, or null when it is larger than <paramref name="cap"/> (counted after decompression, while reading).</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, long cap, IProgress<float>? progress, CancellationToken ct)
    {
        var total = response.Content.Headers.ContentLength;
        if (total > cap) return null;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        // The announced length is the server's word: room is made for at most a few megabytes of it
        // up front, and the stream grows as bytes really arrive (the cap is checked as they do).
        using var ms = total is > 0 ? new MemoryStream((int)Math.Min(total.Value, PreallocatedBodyBytes)) : new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            idle.CancelAfter(BodyIdleTimeout);
            var n = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
            if (n <= 0) break;
            if (ms.Length + n > cap) return null;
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
