/*
 * Opens many idle TCP connections to a service running in its own process and checks which ones it
 * closes and whether it still answers. The first test covers the limit on all connections, the
 * second the limit for one client address, and each sets the other limits so that they can't
 * explain the result. Both keep their sockets in a list and count the closed ones by polling from
 * the client's side. The theories at the end need no service: they check how clients are told
 * apart and how the default limits are worked out.
 */
using System.Net;
using System.Net.Sockets;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Many idle connections (opened, never used) against the service as its own process.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// The other counts are multiples of this: the first test opens 4 × 16 = 64 sockets and expects
    /// at least 48 to be closed.
    /// </summary>
    private const int Limit = 16;

    [Fact]
    public async Task Idle_connections_over_the_limit_are_refused_and_the_service_keeps_answering()
    {
        var dir = TempDir.Create("lanqi-connections");
        var sockets = new List<Socket>();
        // The sockets and the health request come from the same address, so the limit per client
        // is set to 0 here and must not hold back either. The short keep-alive lets the second
        // half of the test finish in seconds.
        using (var service = await ServiceProcess.StartAsync(dir, "Production",
                   $"--Limits:MaxConnections={Limit}", "--Limits:KeepAliveSeconds=2", "--Limits:MaxConnectionsPerClient=0"))
        {
            try
            {
                // Opened one after another and never written to, so the service sees connections
                // without any request.
                for (var i = 0; i < 4 * Limit; i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    await socket.ConnectAsync(IPAddress.Loopback, service.Address.Port);
                    sockets.Add(socket);
                }
                // The connections over the limit are closed by the service at once.
                var deadline = DateTime.UtcNow.AddSeconds(1.5);
                while (Closed(sockets) < 3 * Limit && DateTime.UtcNow < deadline) await Task.Delay(50);
                // The wait above ends after 1.5 seconds, less than the keep-alive of 2, which
                // separates closing for the limit from closing for idleness.
                Assert.True(Closed(sockets) >= 3 * Limit, $"{Closed(sockets)} of {sockets.Count} idle connections closed");

                // The held ones are closed once idle for the keep-alive time, and the service answers.
                using var http = new HttpClient { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(2) };
                HttpStatusCode? status = null;
                // The first tries may fail because idle sockets still fill the limit. A failed
                // connection waits 250 ms before the next try; a timeout has already used up its 2
                // seconds and goes on at once.
                for (var attempt = 0; attempt < 40 && status != HttpStatusCode.OK; attempt++)
                {
                    try { status = (await http.GetAsync("healthz")).StatusCode; }
                    catch (HttpRequestException) { await Task.Delay(250); }
                    catch (TaskCanceledException) { }
                }
                Assert.Equal(HttpStatusCode.OK, status);
                // The sockets held at first must be closed by now as well, so all 64 count.
                Assert.Equal(sockets.Count, Closed(sockets));
                Assert.False(service.HasExited);
            }
            finally
            {
                foreach (var socket in sockets) socket.Dispose();
            }
        }
        // Comes after the using block, when the service has been disposed and no longer works in
        // the folder.
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task One_address_holding_idle_connections_leaves_room_for_every_other_client()
    {
        // Half of Limit and an eighth of the 64 connections this test allows in total, so one
        // address at its limit leaves 56 free.
        const int perClient = 8;
        var dir = TempDir.Create("lanqi-per-client");
        var sockets = new List<Socket>();
        // A keep-alive of 120 seconds is far longer than the waits below, so sockets closed during
        // the test were not closed for being idle.
        using (var service = await ServiceProcess.StartAsync(dir, "Production", $"--Limits:MaxConnections={4 * Limit}",
                   $"--Limits:MaxConnectionsPerClient={perClient}", "--Limits:KeepAliveSeconds=120"))
        {
            try
            {
                // One address opens far more idle connections than the whole server takes, and opens
                // again each one the service closes.
                for (var i = 0; i < 8 * Limit; i++) sockets.Add(await ConnectAsync(service.Address.Port));
                // Two rounds, so that a client that reconnects after being closed is held to the
                // same limit as on its first attempt.
                for (var round = 0; round < 2; round++)
                {
                    // Ends early once at most 8 sockets are open; otherwise the round goes on
                    // after 1.5 seconds and the final check decides.
                    var deadline = DateTime.UtcNow.AddSeconds(1.5);
                    while (sockets.Count - Closed(sockets) > perClient && DateTime.UtcNow < deadline) await Task.Delay(50);
                    for (var i = 0; i < sockets.Count; i++)
                        if (IsClosed(sockets[i]))
                        {
                            sockets[i].Dispose();
                            // Replaced in the same place, so the list stays at 128 sockets and the
                            // finally block disposes the current ones.
                            sockets[i] = await ConnectAsync(service.Address.Port);
                        }
                }

                // Another address is answered at once.
                using var other = new HttpClient(new SocketsHttpHandler { ConnectCallback = (context, ct) => ConnectFromAsync(OtherAddress, context.DnsEndPoint.Port, ct) })
                    { BaseAddress = service.Address, Timeout = TimeSpan.FromSeconds(10) };
                // The callback binds this client to the second loopback address, so the service
                // counts it apart from the 128 sockets.
                Assert.Equal(HttpStatusCode.OK, (await other.GetAsync("healthz")).StatusCode);
                var held = sockets.Count - Closed(sockets);
                // Includes the sockets opened again in the last round, which must have been closed
                // back down to 8.
                Assert.True(held <= perClient, $"{held} idle connections of one address held");
                Assert.False(service.HasExited);
            }
            finally
            {
                foreach (var socket in sockets) socket.Dispose();
            }
        }
        TempDir.Delete(dir);
    }

    /// <summary>Also a loopback address, so it is another client to the service.</summary>
    private static readonly IPAddress OtherAddress = IPAddress.Parse("127.0.0.2");

    /// <summary>A connection from the test's own address; when the service closes it before the
    /// connect completes, the closed socket.</summary>
    private static async Task<Socket> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // A refused or reset connect is an expected outcome here. The socket is returned all the
        // same, so the caller has one to count and must dispose it.
        try { await socket.ConnectAsync(IPAddress.Loopback, port); }
        catch (SocketException) { }
        return socket;
    }

    private static async ValueTask<Stream> ConnectFromAsync(IPAddress local, int port, CancellationToken ct)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Binding before connecting fixes the source address; port 0 lets the system choose a
            // free port.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(IPAddress.Loopback, port, ct);
            // The stream owns the socket from here on, so disposing the stream closes it. Until
            // this point the catch block has to do so.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The remote port 1234 doesn't appear in the expected keys, so connections from different
    /// ports of one host count together. An IPv4 address mapped into IPv6 gives the same key as its
    /// plain form.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:10.0.0.7", "10.0.0.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]   // one host's /64 is one client
    public void Clients_are_counted_by_address_and_ipv6_by_network(string remote, string key) =>
        Assert.Equal(IPAddress.Parse(key), ClientConnectionLimit.Key(new IPEndPoint(IPAddress.Parse(remote), 1234)));

    /// <summary>Connections the service has closed: readable with nothing to read (or reset).</summary>
    private static int Closed(List<Socket> sockets) => sockets.Count(IsClosed);

    private static bool IsClosed(Socket s)
    {
        // Poll with 0 returns at once. An open idle socket isn't readable and gives false; one
        // with unread data is readable but has Available above 0; one closed by the service is
        // readable with 0 bytes.
        try { return s.Poll(0, SelectMode.SelectRead) && s.Available == 0; }
        catch (SocketException) { return true; }
    }

    /// <summary>
    /// 1024 descriptors give half, 512. Half of 20000 is over the ceiling of 1000, half of 10 is
    /// under the floor of 16, and an unknown number (null) gives the ceiling.
    /// </summary>
    [Theory]
    [InlineData(null, 1000)]
    [InlineData(1024L, 512)]
    [InlineData(20000L, 1000)]
    [InlineData(10L, 16)]
    public void The_default_limit_stays_well_below_the_descriptor_limit(long? descriptors, int expected) =>
        Assert.Equal(expected, ServiceSettings.DefaultMaxConnections(descriptors));

    /// <summary>
    /// 1000 / 8 = 125 is cut to 64, 512 / 8 is exactly 64, 100 / 8 = 12.5 is rounded down to 12,
    /// and 16 / 8 = 2 is raised to 4.
    /// </summary>
    [Theory]
    [InlineData(1000, 64)]
    [InlineData(512, 64)]
    [InlineData(100, 12)]
    [InlineData(16, 4)]
    public void One_address_gets_an_eighth_of_the_connections_by_default(int maxConnections, int expected) =>
        Assert.Equal(expected, ServiceSettings.DefaultMaxConnectionsPerClient(maxConnections));
}
