/*
 * Accepts loopback connections and hands each parsed request to a script that writes the raw
 * answer. The constructor starts AcceptLoop, which starts one Serve per connection; Serve reads a
 * request, records it and runs the script, and then the connection closes. Requests are served
 * concurrently, so the list of received ones is guarded by a lock. Scripts can use Answer for a
 * well-formed reply or write any bytes to the stream.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanqi.Engine.Tests.Support;

/// <summary>One request as the scripted server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// ReadRequest stores names in lower case, so lowering the name here makes the lookup ignore
    /// case.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers each request with whatever its script writes to
/// the raw connection, so tests can send broken, slow or unusual answers.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, Task> _script;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<ReceivedRequest> _requests = new();

    public ScriptedHttpServer(Func<ReceivedRequest, Stream, Task> script)
    {
        _script = script;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public IReadOnlyList<ReceivedRequest> Requests { get { lock (_requests) return _requests.ToList(); } }

    /// <summary>Writes a complete answer with a Content-Length.</summary>
    public static async Task Answer(Stream s, int status, byte[] body, params string[] headers)
    {
        // The length counts bytes, not characters, and the connection is announced as closing
        // because Serve handles a single request on it.
        var head = new StringBuilder($"HTTP/1.1 {status} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    public static Task Answer(Stream s, int status, string body, params string[] headers) =>
        Answer(s, status, Encoding.UTF8.GetBytes(body), headers);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow script does not hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null) return;
                // Recorded before the script runs, so a request is listed even when its answer
                // fails or is cut short.
                lock (_requests) _requests.Add(request);
                await _script(request, stream);
            }
            catch (Exception) { /* the client went away: nothing to do */ }
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(Stream s)
    {
        var head = new List<byte>();
        // Read one byte at a time so that the header loop stops exactly at the blank line and
        // leaves the body in the stream.
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r'))
        {
            // The client closed before its headers were complete, so there is no request to
            // record.
            if (await s.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // Splits at the first colon only, so "Host: a:80" gives "host" with "a:80". Lines
            // without a name are skipped, and a repeated header keeps its last value.
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // A body is read only for a positive Content-Length; otherwise it stays an empty array.
        if (headers.TryGetValue("content-length", out var len) && int.TryParse(len, out var n) && n > 0)
        {
            body = new byte[n];
            await s.ReadExactlyAsync(body);
        }
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
