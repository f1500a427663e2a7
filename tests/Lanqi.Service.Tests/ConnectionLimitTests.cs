/*
 * Starts the service as a separate process with a low connection limit and opens four times as
 * many sockets without sending anything. It first waits for the surplus to be closed, then for the
 * held ones to time out, and asks for healthz until it gets an answer. A second test checks how
 * the default limit follows from the descriptor limit.
 */
using System.Net;
using System.Net.Sockets;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Many idle connections (opened, never used) against the service as its own process.</summary>
public sealed class ConnectionLimitTests
{
    private const int Limit = 16;

    [Fact]
    public async Task Idle_connections_over_the_limit_are_refused_and_the_service_keeps_answering()
    {
        var dir = TempDir.Create("lanqi-connections");
        var sockets = new List<Socket>();
        using (var service = await ServiceProcess.StartAsync(dir, "Production",
                   $"--Limits:MaxConnections={Limit}", "--Limits:KeepAliveSeconds=2"))
        {
            try
            {
                // Of the 64 sockets 16 may stay open, so at least 48 must be closed.
                for (var i = 0; i < 4 * Limit; i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    await socket.ConnectAsync(IPAddress.Loopback, service.Address.Port);
                    sockets.Add(socket);
                }
                // The connections over the limit are closed by the service at once.
                var deadline = DateTime.UtcNow.AddSeconds(1.5);
                while (Closed(sockets) < 3 * Limit && DateTime.UtcNow < deadline) await Task.Delay(50);
                // The wait ends after 1.5 seconds, before the keep-alive time of 2 seconds, so
                // these closures come from the limit and not from idling.
                Assert.True(Closed(sockets) >= 3 * Limit, $"{Closed(sockets)} of {sockets.Count} idle connections closed");

                // The held ones are closed once idle for the keep-alive time, and the service answers.
                using var http = new HttpClient { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(2) };
                HttpStatusCode? status = null;
                // While idle sockets fill the limit a request fails and is tried again after a
                // pause. A timeout has already cost two seconds and needs no further pause.
                for (var attempt = 0; attempt < 40 && status != HttpStatusCode.OK; attempt++)
                {
                    try { status = (await http.GetAsync("healthz")).StatusCode; }
                    catch (HttpRequestException) { await Task.Delay(250); }
                    catch (TaskCanceledException) { }
                }
                Assert.Equal(HttpStatusCode.OK, status);
                Assert.Equal(sockets.Count, Closed(sockets));
                Assert.False(service.HasExited);
            }
            finally
            {
                foreach (var socket in sockets) socket.Dispose();
            }
        }
        TempDir.Delete(dir);
    }

    /// <summary>Connections the service has closed: readable with nothing to read (or reset).</summary>
    private static int Closed(List<Socket> sockets) => sockets.Count(s =>
    {
        // A socket the other side has closed polls as readable with zero bytes available; waiting
        // data would make Available positive.
        try { return s.Poll(0, SelectMode.SelectRead) && s.Available == 0; }
        catch (SocketException) { return true; }
    });

    /// <summary>
    /// An unknown limit gives 1000, 1024 gives half of it, 20000 is capped at 1000 and 10 is raised
    /// to 16.
    /// </summary>
    [Theory]
    [InlineData(null, 1000)]
    [InlineData(1024L, 512)]
    [InlineData(20000L, 1000)]
    [InlineData(10L, 16)]
    public void The_default_limit_stays_well_below_the_descriptor_limit(long? descriptors, int expected) =>
        Assert.Equal(expected, ServiceSettings.DefaultMaxConnections(descriptors));
}
