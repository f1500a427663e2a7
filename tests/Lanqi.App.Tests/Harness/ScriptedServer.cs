using System.Net.Sockets;
using System.Text;

namespace Lanqi.App.Tests.Harness;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers with what a test scripts (status and body per
/// request target) and records every request. For failure cases the real service cannot produce.
/// </summary>
public sealed class ScriptedServer : LoopbackHttpServer
{
    private readonly List<SeenRequest> _seen = new();

    /// <param name="answer">Status and body per request; a negative status drops the connection unanswered.</param>
    public ScriptedServer(Func<SeenRequest, (int Status, string Body)> answer) => Answer = answer;

    public Func<SeenRequest, (int Status, string Body)> Answer { get; set; }

    public IReadOnlyList<SeenRequest> Seen { get { lock (_seen) return _seen.ToArray(); } }

    /// <summary>Forgets the requests seen so far (a long run that must not hold them all).</summary>
    public void Forget() { lock (_seen) _seen.Clear(); }

    protected override async Task HandleAsync(NetworkStream stream, SeenRequest request)
    {
        lock (_seen) _seen.Add(request);
        var (status, text) = Answer(request);
        if (status < 0) return;
        await WriteAsync(stream, status, [("Content-Type", "application/json")], Encoding.UTF8.GetBytes(text));
    }
}
