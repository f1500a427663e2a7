using System.Net;
using System.Net.Sockets;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// A slow service for window tests: a TCP relay on 127.0.0.1 in front of a real service that holds
/// every request back for <see cref="Delay"/> before passing it on (answers flow back at once). A
/// request is what a client sends after the service answered on its connection (or after a quiet
/// moment), so a body that follows its headers is not held twice.
/// </summary>
public sealed class DelayingProxy : IDisposable
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(200);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _upstream;
    private readonly CancellationTokenSource _stop = new();

    public DelayingProxy(Uri upstream, TimeSpan delay)
    {
        _upstream = upstream;
        Delay = delay;
        _listener.Start();
        _ = AcceptLoop();
    }

    public TimeSpan Delay { get; }

    /// <summary>The relay's address, ending with "/" (as the app's API base URL).</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Relay(client);
        }
    }

    private async Task Relay(TcpClient client)
    {
        using var _ = client;
        using var upstream = new TcpClient();
        try
        {
            await upstream.ConnectAsync(_upstream.Host, _upstream.Port, _stop.Token);
            var link = new Link();
            var fromClient = Pump(client.GetStream(), upstream.GetStream(), link, hold: true);
            var fromService = Pump(upstream.GetStream(), client.GetStream(), link, hold: false);
            await Task.WhenAny(fromClient, fromService);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A connection the app or the service closed: nothing to relay any more.
        }
    }

    /// <summary>What one connection did last: when a request part went on, and whether the service answered since.</summary>
    private sealed class Link
    {
        public DateTime LastForwarded = DateTime.MinValue;
        public volatile bool AnsweredSince;
    }

    private async Task Pump(NetworkStream from, NetworkStream to, Link link, bool hold)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = await from.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                if (hold)
                {
                    // A new request on a kept-alive connection comes after an answer; a body part does not.
                    if (link.AnsweredSince || DateTime.UtcNow - link.LastForwarded > Quiet) await Task.Delay(Delay, _stop.Token);
                    link.AnsweredSince = false;
                }
                await to.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
                if (hold) link.LastForwarded = DateTime.UtcNow;
                else link.AnsweredSince = true;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
