/*
 * Serves raw TCP connections as one-shot HTTP exchanges, so that a test controls the answer. The
 * constructor takes a free port and starts the accept loop, which gives each client a task of its
 * own. That task reads one request into a SeenRequest, passes it to the subclass's HandleAsync and
 * closes the connection. Subclasses can answer through WriteAsync, and Dispose ends the accept
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanqi.App.Tests.Harness;

/// <summary>One request as a test server read it off the socket.</summary>
public sealed record SeenRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>Every header line in arrival order (repeated keys kept).</summary>
    public IReadOnlyList<(string Key, string Value)> HeaderLines { get; init; } = [];
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 (one request per connection) for tests that need answers
/// the real service cannot give: subclasses decide what to answer.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _cts = new();

    protected LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port, which is why BaseUrl reads the number back from
        // the started listener.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Answers one request; return without writing to drop the connection.</summary>
    protected abstract Task HandleAsync(NetworkStream stream, SeenRequest request);

    private async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // Dispose ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch { return; }
            // The task is not awaited, so a slow answer does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Disposing the client closes the connection, also when HandleAsync returned without
        // writing.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            if (request != null) await HandleAsync(stream, request);
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (HttpRequestException) { }
    }

    private static async Task<SeenRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line, so no body byte is swallowed with
        // the head.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headerLines = new List<(string, string)>();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            var i = l.IndexOf(':');
            if (i <= 0) continue;
            var (key, value) = (l[..i].Trim(), l[(i + 1)..].Trim());
            headerLines.Add((key, value));
            // A repeated key keeps its last value here, while headerLines keeps them all.
            headers[key] = value;
        }
        var body = new byte[headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0];
        var read = 0;
        // One read may return less than was asked for, so reading goes on until Content-Length
        // bytes are in or the client closes.
        while (read < body.Length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new SeenRequest(parts[0], parts[1], headers, body) { HeaderLines = headerLines };
    }

    /// <summary>Writes a whole answer and closes the exchange.</summary>
    protected static async Task WriteAsync(NetworkStream stream, int status, IEnumerable<(string, string)> headers, byte[] body)
    {
        var sb = new StringBuilder($"HTTP/1.1 {status} X\r\n");
        foreach (var (k, v) in headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        sb.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.UTF8.GetBytes(sb.ToString()));
        await stream.WriteAsync(body);
    }

    public virtual void Dispose()
    {
        _cts.Cancel();
        _listener.Stop();
        GC.SuppressFinalize(this);
    }
}
