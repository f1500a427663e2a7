/*
 * Runs the app headless against loopback servers whose answers the tests script, then checks both
 * what the child sees and what the servers received. The genuine start-up dictionary, or a relay
 * to the real service, carries the app up to the one call that misbehaves. The tests then wait for
 * a visible sign of failure before they check that nothing else happened. RawServer records each
 * request and leaves the answer to its script.
 */
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;
using Lanqi.Engine.Net;

namespace Lanqi.App.Tests.Shell;

/// <summary>
/// The app against a hostile or broken service, end to end on the headless stage: a login answered
/// with a redirect to another host, a start-up answer that drips one byte at a time, and a class
/// list that is a gzip bomb. Each ends as a failure the child can act on, never as a login, a
/// start screen that waits for minutes, or gigabytes of memory.
/// </summary>
public sealed class HostileServiceTests
{
    /// <summary>A loopback server whose script writes raw answers (headers of its choosing, drips).</summary>
    private sealed class RawServer(Func<SeenRequest, NetworkStream, Task> script) : LoopbackHttpServer
    {
        private readonly List<SeenRequest> _seen = new();
        /// <summary>
        /// Copied under the lock that HandleAsync takes, so a test can count or enumerate requests
        /// while others are still arriving.
        /// </summary>
        public IReadOnlyList<SeenRequest> Seen { get { lock (_seen) return _seen.ToArray(); } }

        protected override Task HandleAsync(NetworkStream stream, SeenRequest request)
        {
            // Recorded before the script runs, so a request whose answer never finishes is still
            // counted.
            lock (_seen) _seen.Add(request);
            return script(request, stream);
        }

        /// <summary>
        /// Adds the JSON content type itself. The byte overload sends only the headers it is given,
        /// so its caller must name the type.
        /// </summary>
        public static Task Answer(NetworkStream s, int status, string body, params (string, string)[] headers) =>
            WriteAsync(s, status, headers.Append(("Content-Type", "application/json")), Encoding.UTF8.GetBytes(body));

        public static Task Answer(NetworkStream s, int status, byte[] body, params (string, string)[] headers) =>
            WriteAsync(s, status, headers, body);
    }

    private const string Success = """{"code":200,"data":null,"exception":null,"message":"ok","success":true}""";

    /// <summary>The real service's start-up dictionary, so the version gate opens the login panel.</summary>
    private static async Task<string> RealDictionary()
    {
        using var transport = new HttpTransport(TimeSpan.FromSeconds(20));
        var service = await SharedService.GetAsync();
        return (await transport.GetAsync(service.BaseAddress + "xl/dictData/courseApp")).Text!;
    }

    /// <summary>
    /// 307 and 308 ask the client to repeat the POST with its body, which here holds the phone and
    /// password; 302 is commonly followed with a GET. The outcome must be the same for all three.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    [InlineData(302)]
    public async Task A_login_redirected_to_another_host_sends_it_nothing_and_does_not_log_in(int status)
    {
        var dictionary = await RealDictionary();
        // Would answer any request with success, so a followed redirect shows up in Seen.
        using var elsewhere = new ScriptedServer(_ => (200, Success));
        using var server = new RawServer((r, s) => r.Target.Contains("dictData")
            ? RawServer.Answer(s, 200, dictionary)
            : r.Target.Contains("login")
                ? RawServer.Answer(s, status, "", ("Location", elsewhere.BaseUrl.Replace("127.0.0.1", "localhost") + "xl/auth/login/pwd"))
                : RawServer.Answer(s, 200, Success));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitForPanel(UIPanelType.loginPanel);
        app.TypeInto(UIPanelType.loginPanel, "userInput", AppHarness.DemoPhone);
        app.TypeInto(UIPanelType.loginPanel, "passwordInput", AppHarness.DemoPassword);
        app.Consent();

        app.Click(UIPanelType.loginPanel, "loginBtn");
        // The checks below are about things that did not happen, so they mean something only once
        // the login attempt has visibly ended.
        app.WaitUntil(() => app.Login.loginText!.Text == LoginPanel.NoAnswerText, "the no-answer line");

        Assert.Empty(elsewhere.Seen);
        Assert.False(app.IsShown(UIPanelType.gameRoomPanel));
        Assert.Null(LessonOutbox.Current!.SignedInOwner);
    }

    [Fact]
    public async Task A_start_up_answer_that_drips_ends_in_the_failed_start_card_whose_key_loads_again()
    {
        var dictionary = await RealDictionary();
        // 1 drips and 0 answers properly. It is read and written through Volatile because the
        // server's script and the test can run on different threads.
        var dripping = 1;
        using var stop = new CancellationTokenSource();
        using var server = new RawServer(async (r, s) =>
        {
            if (Volatile.Read(ref dripping) == 0)
            {
                await RawServer.Answer(s, 200, dictionary);
                return;
            }
            // Promises 100000 bytes, then sends one every 100 ms, which would take 10000 seconds.
            // Bytes keep arriving, so a limit on silence alone would not end the call; a deadline
            // on the whole answer does.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n"));
            while (!stop.IsCancellationRequested)
            {
                await s.WriteAsync("{"u8.ToArray());
                await s.FlushAsync();
                await Task.Delay(100);
            }
        });
        // The limits are static, so they are shortened before the app starts and put back in the
        // finally block, or later tests would run with 1.5 seconds.
        var defaults = HttpLimits.Json;
        HttpLimits.Json = defaults with { Deadline = TimeSpan.FromSeconds(1.5) };
        try
        {
            await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
            var tip = () => app.GameRoot!.startFailedTip;
            app.WaitUntil(() => tip() is { IsShown: true }, "the failed-start card");
            // Switched before the click, so that the repeated load meets a healthy server.
            Volatile.Write(ref dripping, 0);

            app.Host.Click(tip()!.retryBtn!.Owner);
            app.WaitForPanel(UIPanelType.loginPanel);
            // One dripped request and one from the key: the app did not repeat the call by itself.
            Assert.Equal(2, server.Seen.Count);
        }
        finally
        {
            HttpLimits.Json = defaults;
            // Ends a drip loop that is still running before the server is disposed at the end of
            // the method.
            stop.Cancel();
        }
    }

    [Fact]
    public async Task A_class_list_that_is_a_gzip_bomb_is_a_failed_load_not_hundreds_of_megabytes()
    {
        byte[] bomb;
        using (var packed = new MemoryStream())
        {
            // This inner using must close before ToArray, because closing writes the last block
            // and the gzip footer. The 200 MiB of zeros pack to roughly 200 KB.
            using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var zeros = new byte[1024 * 1024];
                for (var i = 0; i < 200; i++) gz.Write(zeros);
            }
            bomb = packed.ToArray();
        }
        var service = await SharedService.GetAsync();
        // Cookies are switched off here and copied by hand below, so the session stays the app's
        // own and the relay adds none.
        using var upstream = new HttpClient(new SocketsHttpHandler { UseCookies = false });
        using var server = new RawServer(async (r, s) =>
        {
            if (r.Target.StartsWith("/game/class/all/v2/0", StringComparison.Ordinal))
            {
                await RawServer.Answer(s, 200, bomb, ("Content-Type", "application/json"), ("Content-Encoding", "gzip"));
                return;
            }
            // Everything else from the real service (cookies both ways), so the login and the study room are real.
            using var request = new HttpRequestMessage(new HttpMethod(r.Method), new Uri(service.BaseAddress, r.Target.TrimStart('/')));
            if (r.Method != "GET") request.Content = new ByteArrayContent(r.Body) { Headers = { { "Content-Type", "application/json" } } };
            if (r.Headers.TryGetValue("Cookie", out var cookie)) request.Headers.Add("Cookie", cookie);
            using var answer = await upstream.SendAsync(request);
            // Each Set-Cookie value becomes a header of its own, since cookies joined by commas
            // cannot be split reliably.
            var headers = answer.Headers.Where(h => h.Key == "Set-Cookie").SelectMany(h => h.Value.Select(v => (h.Key, v))).ToList();
            headers.Add(("Content-Type", "application/json"));
            await RawServer.Answer(s, (int)answer.StatusCode, await answer.Content.ReadAsByteArrayAsync(), [.. headers]);
        });
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.LoginDemo("13800138001");
        // This total only grows and includes memory already collected, so a list that was inflated
        // and then dropped would still show.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var tip = app.Stage.Root.FindDeep("listFailedTip")!.GetComponent<LoadFailedTip>()!;

        app.WaitUntil(() => tip.IsShown, "the class list's failed-load card", 20);

        // The limit is half the unpacked 200 MiB, so buffering the whole list would exceed it,
        // while ordinary work in the process has room.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 100L * 1024 * 1024);
    }
}
