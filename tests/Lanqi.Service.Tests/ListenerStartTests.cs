/*
 * Opens a listening socket first, sends a request to it, and only then starts the service on that
 * socket. One test lets the start succeed and expects the waiting request to be answered; the
 * other makes the start fail and expects the request to end without a success. Both finish by
 * connecting to the port directly, to show that the service closed the socket it was given.
 */
using System.Net.Sockets;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>
/// The service started on a socket the host bound beforehand: a client that connects before the
/// service is built waits and is answered, and a start that fails turns that wait into a failed
/// connection (the socket is closed), never a hang.
/// </summary>
public sealed class ListenerStartTests
{
    /// <summary>
    /// Limits each wait and the client's own timeout, so a hang shows up as a failed test after 30
    /// seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_request_sent_before_the_service_is_built_is_answered_once_it_is_ready()
    {
        var dir = TempDir.Create("lanqi-listener");
        var listener = EmbeddedService.ListenOnLoopback();
        var address = EmbeddedService.AddressOf(listener);
        using var client = new HttpClient { Timeout = Patience };
        // Deliberately not awaited: nothing can answer until the service is started further down.
        var early = client.GetAsync(new Uri(address, "xl/dictData/courseApp"));
        await Task.Delay(200);
        // A refused connection would also complete the task, so this shows that the request is
        // truly waiting and has not already failed.
        Assert.False(early.IsCompleted, "answered before the service was started");

        await using (var service = await EmbeddedService.StartAsync(dir, listener).WaitAsync(Patience))
        {
            Assert.Equal(address, service.BaseAddress);
            using var answer = await early.WaitAsync(Patience);
            Assert.True(answer.IsSuccessStatusCode, answer.StatusCode.ToString());
            Assert.Contains("\"success\":true", await answer.Content.ReadAsStringAsync());
        }
        // Stopped, the service has closed the socket it was given.
        await AssertRefusedAsync(address);
        TempDir.Delete(dir);
    }

    public static TheoryData<string> Failures => new() { "data folder is a file", "database is a folder" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_start_fails_the_waiting_request_and_closes_the_socket(string failure)
    {
        var parent = TempDir.Create("lanqi-listener-fail");
        var dir = Path.Combine(parent, "data");
        // The two cases break different steps: a file stands where the data folder should be, or
        // the folder exists but a directory occupies the database's path.
        if (failure == "data folder is a file") File.WriteAllText(dir, "not a folder");
        else Directory.CreateDirectory(Path.Combine(dir, "lanqi.db"));
        var listener = EmbeddedService.ListenOnLoopback();
        var address = EmbeddedService.AddressOf(listener);
        using var client = new HttpClient { Timeout = Patience };
        var early = client.GetAsync(new Uri(address, "xl/dictData/courseApp"));

        await Assert.ThrowsAnyAsync<Exception>(() => EmbeddedService.StartAsync(dir, listener).WaitAsync(Patience));

        // WhenAny does not throw when the request fails, so the outcome can be examined below
        // instead of ending the test.
        var outcome = await Task.WhenAny(early, Task.Delay(Patience));
        Assert.Same(early, outcome);
        // Either a failed connection or an error status is acceptable; only a success status would
        // be wrong.
        if (early.IsCompletedSuccessfully)
        {
            using var answer = await early;
            Assert.False(answer.IsSuccessStatusCode, "a service that did not start answered " + answer.StatusCode);
        }
        // HttpClient reports its timeout as a cancelled task, so a cancelled request here means
        // that it hung.
        Assert.False(early.IsCanceled, "the request waited out its timeout");
        await AssertRefusedAsync(address);
        TempDir.Delete(parent);
    }

    /// <summary>
    /// Uses a bare socket so that the exact error can be checked: a refused connection means
    /// nothing listens on the port any more, whereas an open but unserved socket would accept it.
    /// </summary>
    private static async Task AssertRefusedAsync(Uri address)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var refused = await Assert.ThrowsAsync<SocketException>(() => socket.ConnectAsync(System.Net.IPAddress.Loopback, address.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }
}
