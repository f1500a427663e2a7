using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>
/// An HTTP server on 127.0.0.1 in front of the real service: it records every request target and
/// forwards it (cookies included, both ways), unless the test scripts an answer for it. So a test
/// counts the app's requests and replaces single answers while everything else stays real.
/// </summary>
public sealed class CountingProxy : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _cts = new();
    private readonly List<string> _targets = new();
    private readonly HttpClient _upstream;
    private readonly Uri _upstreamBase;
    private readonly Dictionary<string, Func<Scripted>> _scripts = new(StringComparer.Ordinal);

    /// <summary>A scripted answer: status, JSON body and a wait before answering.</summary>
    public sealed record Scripted(int Status, string Body, int DelayMs = 0);

    public CountingProxy(Uri upstream)
    {
        _upstreamBase = upstream;
        _upstream = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Every request target (path and query, without the leading "/") in arrival order.</summary>
    public IReadOnlyList<string> Targets { get { lock (_targets) return _targets.ToArray(); } }

    public int Count(string target) => Targets.Count(t => t == target);

    public int CountStartingWith(string prefix) => Targets.Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Answers <paramref name="target"/> (exact path and query) as scripted from now on.</summary>
    public void Script(string target, int status, string body, int delayMs = 0)
    {
        lock (_scripts) _scripts[target] = () => new Scripted(status, body, delayMs);
    }

    /// <summary>A success envelope around a JSON data text.</summary>
    public static string Ok(string dataJson) =>
        "{\"code\":200,\"data\":" + dataJson + ",\"exception\":null,\"message\":\"ok\",\"success\":true}";

    /// <summary>A refusal envelope (HTTP 200, success false).</summary>
    public const string Refused = "{\"code\":403,\"data\":null,\"exception\":null,\"message\":\"不行\",\"success\":false}";

    private async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await stream.ReadAsync(one) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var parts = lines[0].Split(' ');
            var headers = new List<(string Key, string Value)>();
            foreach (var l in lines.Skip(1))
            {
                var i = l.IndexOf(':');
                if (i > 0) headers.Add((l[..i].Trim(), l[(i + 1)..].Trim()));
            }
            var lengthText = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
            var body = new byte[lengthText == null ? 0 : int.Parse(lengthText)];
            var read = 0;
            while (read < body.Length)
            {
                var n = await stream.ReadAsync(body.AsMemory(read));
                if (n == 0) break;
                read += n;
            }
            var target = parts[1].TrimStart('/');
            lock (_targets) _targets.Add(target);

            Func<Scripted>? script;
            lock (_scripts) _scripts.TryGetValue(target, out script);
            if (script != null)
            {
                var s = script();
                if (s.DelayMs > 0) await Task.Delay(s.DelayMs);
                var bytes = Encoding.UTF8.GetBytes(s.Body);
                await Write(stream, s.Status, [("Content-Type", "application/json; charset=utf-8")], bytes);
                return;
            }

            using var request = new HttpRequestMessage(new HttpMethod(parts[0]), new Uri(_upstreamBase, target));
            if (parts[0] != "GET") request.Content = new ByteArrayContent(body);
            foreach (var (key, value) in headers)
            {
                if (key.Equals("Host", StringComparison.OrdinalIgnoreCase) || key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
                if (!request.Headers.TryAddWithoutValidation(key, value)) request.Content?.Headers.TryAddWithoutValidation(key, value);
            }
            using var response = await _upstream.SendAsync(request);
            var answer = await response.Content.ReadAsByteArrayAsync();
            var back = new List<(string, string)>();
            foreach (var h in response.Headers)
                if (h.Key.Equals("Set-Cookie", StringComparison.OrdinalIgnoreCase))
                    foreach (var v in h.Value) back.Add((h.Key, v));
            foreach (var h in response.Content.Headers)
                if (h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) back.Add((h.Key, string.Join(", ", h.Value)));
            await Write(stream, (int)response.StatusCode, back, answer);
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (HttpRequestException) { }
    }

    private static async Task Write(NetworkStream stream, int status, IEnumerable<(string, string)> headers, byte[] body)
    {
        var sb = new StringBuilder($"HTTP/1.1 {status} X\r\n");
        foreach (var (k, v) in headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        sb.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(sb.ToString()));
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
        _upstream.Dispose();
    }
}
