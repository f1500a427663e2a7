/*
 * Runs HttpTransport against scripted local servers that answer with redirects, oversized bodies
 * or an endless trickle. The transport is expected to give up with a failed result, except for GET
 * redirects within one origin, which it follows. The tests look at both ends: the result the
 * caller gets, and the requests a server recorded or the lines CapturedLog caught. Size and time
 * are bounded by HttpLimits, passed with the call or left to the default. The large gzip body is
 * built once and shared by the tests that send it.
 */
using System.IO.Compression;
using System.Text;
using Lanqi.Engine.Net;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Net;

/// <summary>
/// Answers a hostile or broken server can give: redirects that would carry a login elsewhere or
/// turn into a success, compressed answers that expand to gigabytes, and bodies that drip one byte
/// at a time so the stall timeout never fires.
/// </summary>
public class HostileAnswerTests
{
    /// <summary>
    /// Both values in this body are searched for in the log at the end of the redirect test, so a
    /// change here has to be made there too.
    /// </summary>
    private const string LoginBody = "{\"phone\":\"lanqi123\",\"stuName\":\"13800138000\"}";
    private const string Success = "{\"code\":200,\"data\":null,\"message\":\"ok\",\"success\":true}";

    public enum Hop { OtherHost, SameOrigin, OtherPort }

    /// <summary>
    /// Only a GET to the same origin may be followed. A POST is refused even there, including on
    /// 303, where HTTP lets a client carry on with a GET.
    /// </summary>
    public static TheoryData<int, string, Hop, bool> Redirects => new()
    {
        // status, method, where the Location points, whether the transport may follow it
        { 307, "POST", Hop.OtherHost, false },
        { 308, "POST", Hop.OtherHost, false },
        { 302, "POST", Hop.OtherHost, false },
        { 302, "POST", Hop.SameOrigin, false },
        { 303, "POST", Hop.SameOrigin, false },
        { 307, "GET", Hop.OtherHost, false },
        { 302, "GET", Hop.OtherPort, false },
        { 301, "GET", Hop.SameOrigin, true },
        { 302, "GET", Hop.SameOrigin, true },
        { 307, "GET", Hop.SameOrigin, true },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task A_redirect_is_followed_only_without_a_body_and_only_to_the_same_origin(int status, string method, Hop hop, bool followed)
    {
        // "Elsewhere" answers success to anything, as a hostile host would; it must never be asked.
        using var elsewhere = new ScriptedHttpServer((_, s) => ScriptedHttpServer.Answer(s, 200, Success));
        // Declared before it is created because the handler needs the server's own address, which
        // is known only after the constructor returns. The handler first runs when a request
        // arrives, and that is sent further down.
        ScriptedHttpServer? server = null;
        server = new ScriptedHttpServer((req, s) =>
        {
            if (req.Path == "/landing") return ScriptedHttpServer.Answer(s, 200, Success);
            // OtherPort differs from the server in its port alone. OtherHost leads to the same
            // second server but under the name localhost, so the host name differs as well.
            var location = hop switch
            {
                Hop.SameOrigin => server!.BaseUrl + "landing",
                Hop.OtherPort => elsewhere.BaseUrl + "landing",
                _ => elsewhere.BaseUrl.Replace("127.0.0.1", "localhost") + "landing",
            };
            return ScriptedHttpServer.Answer(s, status, "", "Location: " + location);
        });
        // A using variable cannot be assigned later, so the server is handed to a second one here
        // to have it disposed.
        using var _ = server;
        using var transport = new HttpTransport();
        using var log = new CapturedLog();

        var url = server.BaseUrl + "xl/auth/login/pwd";
        var result = method == "POST"
            ? await transport.PostAsync(url, Encoding.UTF8.GetBytes(LoginBody), "application/json;charset=utf-8")
            : await transport.GetAsync(url);

        // Checked for followed rows too: no request, and so no login body, may reach the second
        // server.
        Assert.Empty(elsewhere.Requests);
        if (followed)
        {
            Assert.True(result.IsSuccess);
            Assert.Equal(Success, result.Text);
            Assert.Equal(["/xl/auth/login/pwd", "/landing"], server.Requests.Select(r => r.Path));
            return;
        }
        Assert.False(result.IsSuccess);
        Assert.Null(result.Text);
        // The caller sees the redirect's own status, such as 307, and no text, so it cannot be
        // mistaken for the success waiting at the landing page.
        Assert.Equal(status, result.Status);
        Assert.Single(server.Requests);
        Assert.Contains(log.Lines, l => l.Contains("redirect " + status) && l.Contains("not followed"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("lanqi123") || l.Contains("13800138000"));
    }

    [Fact]
    public async Task A_redirect_loop_on_the_same_origin_ends_as_a_failure()
    {
        // The path /x has length 2 and leads to /again2; that has length 7 and leads to /again7,
        // which from then on points to itself. The relative Location keeps each hop on the same
        // origin, so only the hop limit can end it.
        using var server = new ScriptedHttpServer((req, s) => ScriptedHttpServer.Answer(s, 302, "", "Location: /again" + req.Path.Length));
        using var transport = new HttpTransport();

        var result = await transport.GetAsync(server.BaseUrl + "x");

        Assert.False(result.IsSuccess);
        // The first request plus MaxRedirects followed ones.
        Assert.Equal(HttpTransport.MaxRedirects + 1, server.Requests.Count);
    }

    /// <summary>A gzip body of zeros: about 1 KB on the wire per MB it expands to.</summary>
    private static byte[] GzipOfZeros(int megabytes)
    {
        using var packed = new MemoryStream();
        // The inner block disposes the gzip stream before ToArray, because its last data and
        // footer are written on disposal; leaveOpen keeps the memory stream open past that point.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var i = 0; i < megabytes; i++) gz.Write(zeros);
        }
        return packed.ToArray();
    }

    /// <summary>
    /// Compressing 200 MB takes a while, so it happens once, on first use, and the bytes are
    /// reused.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(() => GzipOfZeros(200));

    public static TheoryData<string> CappedAnswers => new() { "gzip", "plain" };

    [Theory]
    [MemberData(nameof(CappedAnswers))]
    public async Task An_answer_over_its_cap_fails_while_it_is_read_not_after(string kind)
    {
        // Three times the 4 MB cap and not compressed, so the cap is tested on bytes as sent as
        // well as on expanded ones.
        var plain = new byte[12 * 1024 * 1024];
        using var server = new ScriptedHttpServer((_, s) => kind == "gzip"
            ? ScriptedHttpServer.Answer(s, 200, Bomb.Value, "Content-Encoding: gzip", "Content-Type: application/json")
            : ScriptedHttpServer.Answer(s, 200, plain, "Content-Type: application/json"));
        using var transport = new HttpTransport();
        var limits = new HttpLimits(4 * 1024 * 1024, TimeSpan.FromSeconds(30));
        // Builds the lazy body before the first measurement; otherwise the work of compressing it
        // would be counted as part of the transfer.
        _ = Bomb.Value;
        // This counts allocations of the whole process, the scripted server's included, so the
        // bound below leaves room well above 4 MB.
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var result = await transport.GetAsync(server.BaseUrl + "game/class/all/v2/0", limits: limits);

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.False(result.IsSuccess);
        Assert.Equal("body too large", result.Error);
        // Reading stops at the cap: a few times 4 MB, never the 200 MB the gzip body expands to.
        Assert.InRange(allocated, 0, 40L * 1024 * 1024);
    }

    [Fact]
    public async Task The_json_cap_is_a_few_megabytes_and_media_have_their_own()
    {
        Assert.InRange(HttpLimits.Json.MaxBytes, 1024 * 1024, 8 * 1024 * 1024);
        Assert.InRange(HttpLimits.Page.MaxBytes, 1024 * 1024, 8 * 1024 * 1024);
        // A gzip bomb to a default call fails without a limit of the caller's.
        using var server = new ScriptedHttpServer((_, s) =>
            ScriptedHttpServer.Answer(s, 200, Bomb.Value, "Content-Encoding: gzip", "Content-Type: application/json"));
        using var transport = new HttpTransport();

        // No limits are passed, so the default alone has to stop the 200 MB body.
        var result = await transport.GetAsync(server.BaseUrl + "xl/dictData/courseApp");

        Assert.False(result.IsSuccess);
    }

    [Fact]
    public async Task A_body_that_drips_a_byte_at_a_time_ends_at_the_deadline()
    {
        using var stop = new CancellationTokenSource();
        using var server = new ScriptedHttpServer(async (_, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n"));
            // At one byte per 100 ms the promised 100000 bytes would take nearly three hours,
            // against a deadline of 1.5 seconds.
            while (!stop.IsCancellationRequested)
            {
                await s.WriteAsync("{"u8.ToArray());
                await s.FlushAsync();
                await Task.Delay(100);
            }
        });
        // Each byte comes long before the stall timeout; only the deadline can end this.
        using var transport = new HttpTransport(TimeSpan.FromSeconds(60));
        using var log = new CapturedLog();

        var result = await transport.GetAsync(server.BaseUrl + "xl/dictData/courseApp",
            limits: new HttpLimits(1024 * 1024, TimeSpan.FromSeconds(1.5)));
        // Lets the handler leave its loop now that the transfer is over.
        stop.Cancel();

        Assert.False(result.IsSuccess);
        Assert.Equal("deadline passed", result.Error);
        Assert.Contains(log.Lines, l => l.Contains("took longer"));
    }
}
