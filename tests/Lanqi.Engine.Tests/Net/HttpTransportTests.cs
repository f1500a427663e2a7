/*
 * Exercises HttpTransport over loopback connections against a ScriptedHttpServer, whose handler
 * writes each answer, whole or damaged, and whose recorded requests show what was sent. Failures
 * are expected as HttpResult values, not as exceptions, so tests await a call and then look at its
 * status, text and error. The callback tests also need a HeadlessHost: the transfer runs by
 * itself, while HttpTransport.Await, started on a Probe component, delivers the result only as
 * frames are stepped. Server delays are chosen against the short timeout, or to leave time to act
 * before an answer arrives.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Net;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Net;

public class HttpTransportTests
{
    /// <summary>
    /// Timeout for tests that wait for a failure: far below the 3000 ms the slow handlers sleep, so
    /// it strikes first, yet ample for a prompt loopback answer.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(400);

    [Fact]
    public async Task A_good_answer_gives_status_and_body_text()
    {
        using var server = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 200, "{\"msg\":\"你好\"}"));
        using var transport = new HttpTransport();

        var result = await transport.GetAsync(server.BaseUrl + "xl/dictData/courseApp");

        Assert.True(result.IsSuccess);
        Assert.Equal(200, result.Status);
        Assert.Equal("{\"msg\":\"你好\"}", result.Text);
        Assert.Equal("/xl/dictData/courseApp", server.Requests.Single().Path);
    }

    public enum Fault { Refused, ServerError, SlowHeaders, StalledBody, InvalidUtf8, CutOff }

    [Theory]
    [InlineData(Fault.Refused)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.SlowHeaders)]
    [InlineData(Fault.StalledBody)]
    [InlineData(Fault.InvalidUtf8)]
    [InlineData(Fault.CutOff)]
    public async Task Failures_come_back_as_results_without_text(Fault fault)
    {
        using var server = new ScriptedHttpServer(async (_, s) =>
        {
            // Refused has no case, since its request goes to a closed port and does not reach this
            // server.
            switch (fault)
            {
                case Fault.ServerError:
                    await ScriptedHttpServer.Answer(s, 500, "{\"code\":500,\"success\":false}", "Content-Type: application/json");
                    break;
                case Fault.SlowHeaders:
                    // Longer than the 400 ms timeout, so the transport has to give up before a
                    // single header arrives.
                    await Task.Delay(3000);
                    await ScriptedHttpServer.Answer(s, 200, "late");
                    break;
                case Fault.StalledBody:
                    // Promises 100 bytes, sends 5 and goes quiet with the connection open, so the
                    // timeout must also apply while the body is read, not just while waiting for
                    // headers.
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"par"));
                    await s.FlushAsync();
                    await Task.Delay(3000);
                    break;
                case Fault.InvalidUtf8:
                    // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF does not
                    // occur in UTF-8, so the bytes have no valid text.
                    await ScriptedHttpServer.Answer(s, 200, new byte[] { 0x7B, 0xC3, 0x28, 0xFF, 0x7D });
                    break;
                case Fault.CutOff:
                    // The same 5 of 100 bytes as in the stalled case, but the handler returns at
                    // once, so the missing length and not a timeout has to fail the call.
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n{\"par"));
                    break; // the connection closes early
            }
        });
        var url = fault == Fault.Refused ? RefusingUrl() : server.BaseUrl + "x";
        using var transport = new HttpTransport(Short);

        var result = await transport.GetAsync(url);

        // Holds for each fault, the 500 answer included: its bytes are in Body, but Text stays
        // null, so a caller reading Text cannot take an error answer for a good one.
        Assert.Null(result.Text);
        if (fault == Fault.InvalidUtf8)
        {
            Assert.Equal(200, result.Status); // the transfer worked; only the text is unusable
            return;
        }
        Assert.False(result.IsSuccess);
        Assert.NotNull(result.Error);
        if (fault == Fault.ServerError)
        {
            Assert.Equal(500, result.Status);
            Assert.Contains("success", Encoding.UTF8.GetString(result.Body!)); // the body is kept for diagnosis
        }
    }

    [Fact]
    public async Task A_cookie_set_by_one_answer_travels_with_the_next_call()
    {
        // Outside /login the handler echoes the cookie header it received, or "none", so the text
        // of an answer shows what the transport sent.
        using var server = new ScriptedHttpServer((req, s) => req.Path.StartsWith("/login")
            ? ScriptedHttpServer.Answer(s, 200, "{}", "Set-Cookie: LANQI_SESSION=abc123; Path=/; HttpOnly")
            : ScriptedHttpServer.Answer(s, 200, req.Header("cookie") ?? "none"));
        // The three calls go through one transport, because that is what carries the cookie from
        // one to the next.
        using var transport = new HttpTransport();

        Assert.Equal("none", (await transport.GetAsync(server.BaseUrl + "game/user/getUser")).Text);
        await transport.PostAsync(server.BaseUrl + "login", "{}"u8.ToArray(), "application/json;charset=utf-8");
        var after = await transport.GetAsync(server.BaseUrl + "game/user/getUser");

        // Only the name and value travel back; Path and HttpOnly are instructions to the client.
        Assert.Equal("LANQI_SESSION=abc123", after.Text);
        Assert.Same(HttpTransport.Shared, HttpTransport.Shared);
    }

    [Fact]
    public async Task Post_sends_the_raw_body_and_only_the_headers_asked_for()
    {
        using var server = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 200, "ok"));
        using var transport = new HttpTransport();
        // Holds non-ASCII characters, so comparing the received bytes as UTF-8 also shows that the
        // body was not re-encoded on the way.
        var json = "{\"phone\":\"密码\",\"stuName\":\"13800000000\"}";

        var result = await transport.PostAsync(server.BaseUrl + "xl/auth/login/pwd", Encoding.UTF8.GetBytes(json),
            "application/json;charset=utf-8", new Dictionary<string, string> { ["X-Trace"] = "1" });

        Assert.True(result.IsSuccess);
        var req = server.Requests.Single();
        Assert.Equal("POST", req.Method);
        Assert.Equal(json, Encoding.UTF8.GetString(req.Body));
        Assert.Equal("application/json;charset=utf-8", req.Header("content-type"));
        Assert.Equal("1", req.Header("x-trace"));
        Assert.Null(req.Header("user-agent"));
        Assert.Null(req.Header("authorization"));
    }

    [Fact]
    public void Download_progress_rises_to_one_and_the_callback_runs_in_the_frame_loop()
    {
        var body = new byte[200_000];
        // The fixed seed keeps the body the same from run to run.
        new Random(1).NextBytes(body);
        using var server = new ScriptedHttpServer(async (_, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"));
            // Ten pieces of 20,000 bytes, 30 ms apart, spread the body over about 300 ms, so the
            // frame loop can observe progress between 0 and 1. The body length must stay a
            // multiple of the piece size, or the last AsMemory would run out of range.
            for (var i = 0; i < body.Length; i += 20_000)
            {
                await s.WriteAsync(body.AsMemory(i, 20_000));
                await s.FlushAsync();
                await Task.Delay(30);
            }
        });
        using var transport = new HttpTransport();
        var host = new HeadlessHost();
        var owner = new UIObject("updatePanel", host.Stage.Root).AddComponent<Probe>();
        host.Step();

        var download = transport.StartDownload(server.BaseUrl + "upload/xz/demo.html");
        var seen = new List<float>();
        int? callbackThread = null;
        HttpResult? result = null;
        owner.StartTask(HttpTransport.Await(download.Task, r => { result = r; callbackThread = Environment.CurrentManagedThreadId; }));
        // The condition doubles as the sampler: it records progress each time it is checked, and
        // ends the run once the callback has stored a result.
        Assert.True(host.RunUntil(() => { seen.Add(download.Progress); return result != null; }));

        Assert.Equal(body, result!.Body);
        Assert.Equal(host.Stage.UiThread, callbackThread);
        Assert.Equal(1f, download.Progress);
        Assert.Contains(seen, p => p > 0 && p < 1);
        // A list equal to its own sorted copy never falls; repeated values are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    [Fact]
    public void A_hidden_caller_gets_no_callback()
    {
        // The 200 ms wait leaves time to hide the panel before the answer arrives.
        using var server = new ScriptedHttpServer(async (_, s) => { await Task.Delay(200); await ScriptedHttpServer.Answer(s, 200, "{}"); });
        using var transport = new HttpTransport();
        var host = new HeadlessHost();
        var owner = new UIObject("panel", host.Stage.Root).AddComponent<Probe>();
        host.Step();
        var called = false;
        var transfer = transport.GetAsync(server.BaseUrl + "x");
        owner.StartTask(HttpTransport.Await(transfer, _ => called = true));

        owner.Owner.SetActive(false);
        // Waits for the transfer itself, not for the callback, and then runs three more frames, so
        // that a callback wrongly kept alive would have its chance to show up.
        Assert.True(host.RunUntil(() => transfer.IsCompleted));
        host.Step(3);

        Assert.False(called);
    }

    [Theory]
    [InlineData(200)]   // answered
    [InlineData(500)]   // a failure status is finished too
    [InlineData(0)]     // the server hangs up without answering
    public async Task A_request_counts_as_in_flight_from_its_call_until_it_finishes_however_it_ends(int status)
    {
        // Holds the handler back until the counter has been read, so the request cannot be
        // answered too early.
        using var release = new SemaphoreSlim(0);
        using var server = new ScriptedHttpServer(async (_, s) =>
        {
            await release.WaitAsync();
            if (status != 0) await ScriptedHttpServer.Answer(s, status, "{}");
        });
        using var transport = new HttpTransport(Short);
        // The counter is static and not tied to this transport, so the test compares against a
        // starting value and not against zero.
        var before = HttpTransport.RequestsInFlight;

        var transfer = transport.GetAsync(server.BaseUrl + "held");
        // Read right after the call returns, with no await in between, so the count has to rise
        // during the call to GetAsync itself.
        var during = HttpTransport.RequestsInFlight;
        release.Release();
        var result = await transfer;

        Assert.Equal(before + 1, during);
        // The count must be back down by the time the awaited task completes, not at some later
        // moment.
        Assert.Equal(before, HttpTransport.RequestsInFlight);
        // When the server hangs up no status line arrives, and the result is expected to carry 0,
        // the same value that row passes in.
        Assert.Equal(status, result.Status);
    }

    /// <summary>
    /// An empty component, needed only as an owner for StartTask.
    /// </summary>
    private sealed class Probe : Component;

    private static string RefusingUrl()
    {
        // Port 0 lets the system pick a free port; once the listener is stopped nothing accepts
        // there, so a connection to it is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/x";
    }
}
