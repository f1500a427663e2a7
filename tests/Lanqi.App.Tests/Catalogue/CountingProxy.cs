using System.Net.Sockets;
using Lanqi.App.Tests.Harness;
using System.Text;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>
/// An HTTP server on 127.0.0.1 in front of the real service: it records every request target and
/// forwards it (cookies included, both ways), unless the test scripts an answer for it. So a test
/// counts the app's requests and replaces single answers while everything else stays real.
/// </summary>
public sealed class CountingProxy : LoopbackHttpServer
{
    private readonly List<string> _targets = new();
    private readonly List<(string Target, string Body)> _bodies = new();
    private readonly HttpClient _upstream;
    private readonly Uri _upstreamBase;
    private readonly Dictionary<string, Func<Scripted>> _scripts = new(StringComparer.Ordinal);
    private Func<SeenRequest, Scripted?>? _bodyScript;
    private readonly Dictionary<string, int> _delays = new(StringComparer.Ordinal);

    /// <summary>A scripted answer: status (negative: the connection is dropped unanswered), JSON body and a wait before answering.</summary>
    public sealed record Scripted(int Status, string Body, int DelayMs = 0);

    public CountingProxy(Uri upstream)
    {
        _upstreamBase = upstream;
        _upstream = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
    }

    /// <summary>Every request target (path and query, without the leading "/") in arrival order.</summary>
    public IReadOnlyList<string> Targets { get { lock (_targets) return _targets.ToArray(); } }

    public int Count(string target) => Targets.Count(t => t == target);

    /// <summary>The bodies of the requests to <paramref name="target"/>, in arrival order ("" for a GET).</summary>
    public IReadOnlyList<string> Bodies(string target)
    {
        lock (_targets) return _bodies.Where(b => b.Target == target).Select(b => b.Body).ToArray();
    }

    /// <summary>Answers any request for which <paramref name="script"/> returns an answer (it sees the body); others go on as usual.</summary>
    public void ScriptBy(Func<SeenRequest, Scripted?> script) { lock (_scripts) _bodyScript = script; }

    public int CountStartingWith(string prefix) => Targets.Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Answers <paramref name="target"/> (exact path and query) as scripted from now on.</summary>
    public void Script(string target, int status, string body, int delayMs = 0)
    {
        lock (_scripts) _scripts[target] = () => new Scripted(status, body, delayMs);
    }

    /// <summary>Forwards <paramref name="target"/> to the service only after <paramref name="delayMs"/> (a slow service).</summary>
    public void Delay(string target, int delayMs)
    {
        lock (_scripts) _delays[target] = delayMs;
    }

    /// <summary>Forwards <paramref name="target"/> to the service again.</summary>
    public void Unscript(string target)
    {
        lock (_scripts) _scripts.Remove(target);
    }

    /// <summary>A success envelope around a JSON data text.</summary>
    public static string Ok(string dataJson) =>
        "{\"code\":200,\"data\":" + dataJson + ",\"exception\":null,\"message\":\"ok\",\"success\":true}";

    /// <summary>A refusal envelope (HTTP 200, success false).</summary>
    public const string Refused = "{\"code\":403,\"data\":null,\"exception\":null,\"message\":\"不行\",\"success\":false}";

    protected override async Task HandleAsync(NetworkStream stream, SeenRequest seen)
    {
        var target = seen.Target.TrimStart('/');
        lock (_targets)
        {
            _targets.Add(target);
            _bodies.Add((target, seen.BodyText));
        }

        Func<Scripted>? script;
        Func<SeenRequest, Scripted?>? byBody;
        int delay;
        lock (_scripts)
        {
            _scripts.TryGetValue(target, out script);
            byBody = _bodyScript;
            _delays.TryGetValue(target, out delay);
        }
        var scripted = byBody?.Invoke(seen with { Target = target });
        if (scripted == null && script != null) scripted = script();
        if (scripted != null)
        {
            var s = scripted;
            if (s.DelayMs > 0) await Task.Delay(s.DelayMs);
            if (s.Status < 0) return;   // a dropped connection: no answer at all
            await WriteAsync(stream, s.Status, [("Content-Type", "application/json; charset=utf-8")], Encoding.UTF8.GetBytes(s.Body));
            return;
        }

        if (delay > 0) await Task.Delay(delay);
        using var request = new HttpRequestMessage(new HttpMethod(seen.Method), new Uri(_upstreamBase, target));
        if (seen.Method != "GET") request.Content = new ByteArrayContent(seen.Body);
        foreach (var (key, value) in seen.HeaderLines)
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
        await WriteAsync(stream, (int)response.StatusCode, back, answer);
    }

    public override void Dispose()
    {
        base.Dispose();
        _upstream.Dispose();
    }
}
