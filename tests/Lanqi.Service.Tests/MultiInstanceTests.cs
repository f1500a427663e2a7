/*
 * Checks that what one service instance writes or counts also holds on a second one using the same
 * database and upload folder. The fixture TwoInstances starts both once for the test class, and
 * the tests reach them over HTTP with a client per instance. Tests that need a login register on A
 * and carry the session cookie to B through OnB; the sign-up and lockout tests use clients that
 * share no cookie. Under concurrency, even-numbered requests go to A and odd ones to B, and the
 * answers are then counted. The database outlives a single test, so tests that write use an
 * account of their own.
 */
using System.Net;
using System.Net.Http.Headers;
using Lanqi.Service.Infrastructure;
using Microsoft.Extensions.DependencyInjection;
using Lanqi.Service.Tests.Support;
using StbImageWriteSharp;

namespace Lanqi.Service.Tests;

/// <summary>Two service instances on one PostgreSQL database and one shared upload folder (media kept
/// as files), as behind a load balancer: each started together on a fresh database, each with its
/// own data folder.</summary>
public sealed class TwoInstances : IAsyncLifetime
{
    private readonly string dirA = TempDir.Create("lanqi-instance-a");
    private readonly string dirB = TempDir.Create("lanqi-instance-b");
    /// <summary>
    /// Public because the head picture test looks into it for the stored file.
    /// </summary>
    public string UploadDir { get; } = TempDir.Create("lanqi-shared-media");

    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the first test.
    /// </summary>
    public EmbeddedService A { get; private set; } = null!;
    public EmbeddedService B { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Asked for once and handed to both instances, so they get the same database; only the
        // data folder differs.
        var settings = await Stores.SettingsAsync(Stores.Postgres, ServiceFixture.RelaxedLimits);
        settings["Media:UploadDir"] = UploadDir;
        settings["Media:Store"] = "folder";
        // Started together: the migration and the seed of a fresh database meet on both.
        var started = await Task.WhenAll(
            Task.Run(() => EmbeddedService.StartAsync(dirA, 0, settings)),
            Task.Run(() => EmbeddedService.StartAsync(dirB, 0, settings)));
        (A, B) = (started[0], started[1]);
    }

    public async Task DisposeAsync()
    {
        // Both instances stop before the folders go, since either may still be using the shared
        // upload folder.
        await A.DisposeAsync();
        await B.DisposeAsync();
        foreach (var dir in new[] { dirA, dirB, UploadDir }) TempDir.Delete(dir);
    }
}

public sealed class MultiInstanceTests(TwoInstances two) : IClassFixture<TwoInstances>
{
    /// <summary>A client of instance B that carries the session cookie a client of A got.</summary>
    private ApiClient OnB(ApiClient onA)
    {
        // Has a cookie container of its own, so a cookie B sets or clears later does not touch A's
        // client.
        var client = new ApiClient(two.B.BaseAddress);
        // Copies only name and value: the new cookie has no domain, and the container fills it in
        // from B's address.
        foreach (Cookie cookie in onA.Cookies.GetCookies(onA.BaseAddress))
            client.Cookies.Add(two.B.BaseAddress, new Cookie(cookie.Name, cookie.Value, "/"));
        return client;
    }

    /// <summary>
    /// The caller owns both clients and disposes them.
    /// </summary>
    private async Task<(ApiClient A, ApiClient B)> NewAccountOnBothAsync()
    {
        var a = new ApiClient(two.A.BaseAddress);
        var (phone, password) = await TestAccounts.RegisterAsync(a);
        // The login fills the cookie container, so it must come before OnB copies from it.
        await a.LoggedInAsync(phone, password);
        return (a, OnB(a));
    }

    [Fact]
    public async Task Both_instances_serve_the_seeded_catalogue_and_demo_accounts_once()
    {
        foreach (var service in new[] { two.A, two.B })
        {
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone2, Demo.Password);
            // A seed stored twice would raise these two counts.
            Assert.Equal(6, (await client.GetAsync("game/class/findClassByA/0")).Ok().GetArrayLength());
            Assert.Equal(7, (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, capacity: 50))).Ok()
                .GetProperty("total").GetInt32());
        }
    }

    [Fact]
    public async Task A_login_on_one_instance_is_valid_on_the_other_and_a_logout_there_ends_it()
    {
        var (a, b) = await NewAccountOnBothAsync();
        using (a)
        using (b)
        {
            // The same user id from B shows that it resolved the session A opened.
            var onA = (await a.GetAsync("game/user/getUser")).Ok().GetProperty("id").GetInt64();
            Assert.Equal(onA, (await b.GetAsync("game/user/getUser")).Ok().GetProperty("id").GetInt64());
            (await b.PostAsync("xl/auth/logout", new { })).Ok();
            (await b.GetAsync("game/user/getUser")).Refused(401);
            // A remembers a resolved session for a moment, then asks the store again.
            await Task.Delay(SessionStoreRecheck + TimeSpan.FromMilliseconds(300));
            (await a.GetAsync("game/user/getUser")).Refused(401);
        }
    }

    /// <summary>
    /// Taken from the service, so the wait in the test above follows when the interval changes; the
    /// extra 300 ms puts the request past its end.
    /// </summary>
    private static readonly TimeSpan SessionStoreRecheck = Lanqi.Service.Accounts.SessionStore.RecheckAfter;

    [Fact]
    public async Task A_code_sent_by_one_instance_registers_on_the_other()
    {
        using var a = new ApiClient(two.A.BaseAddress);
        using var b = new ApiClient(two.B.BaseAddress);
        var phone = TestAccounts.NewPhone();
        // The code goes out through A, while the refusal and the sign-up that follow go through B.
        var code = await TestAccounts.SendCodeAsync(a, phone);
        // The resend gap is shared too: B does not send a second code at once.
        (await b.PostAsync("game/auth/captcha", new { phone, type = 2 })).Refused(429);
        (await b.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone })).Ok();
        // Used up on both.
        (await a.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone })).Refused(400);
        // The account was made through B, so a login on A shows that it is in the shared store.
        await a.LoggedInAsync(phone, "secret-123");
    }

    [Fact]
    public async Task Wrong_passwords_spread_over_both_instances_lock_the_account_on_both()
    {
        using var a = new ApiClient(two.A.BaseAddress);
        using var b = new ApiClient(two.B.BaseAddress);
        // In the login body the field phone carries the password and stuName the phone number. In
        // the loop below A gets attempts 0, 2 and 4 and B gets 1 and 3, so a count kept per
        // instance would stop at three and two. After that even the right password is refused.
        var (phone, password) = await TestAccounts.RegisterAsync(a);
        // Five failures (the limit) in all, neither instance seeing five of its own.
        for (var i = 0; i < 5; i++)
            (await (i % 2 == 0 ? a : b).PostAsync("xl/auth/login/pwd", new { phone = "wrong-1", stuName = phone })).Refused(401);
        (await a.PostAsync("xl/auth/login/pwd", new { phone = password, stuName = phone })).Refused(429);
        (await b.PostAsync("xl/auth/login/pwd", new { phone = password, stuName = phone })).Refused(429);
    }

    [Fact]
    public async Task A_burst_of_wrong_passwords_at_both_instances_is_held_to_the_limit()
    {
        using var a = new ApiClient(two.A.BaseAddress);
        using var b = new ApiClient(two.B.BaseAddress);
        var (phone, _) = await TestAccounts.RegisterAsync(a);
        // Eight attempts reach each instance at once. If an attempt were counted only after its
        // password had been checked, more than five could slip through before the count caught up.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            (i % 2 == 0 ? a : b).PostAsync("xl/auth/login/pwd", new { phone = "wrong-" + i, stuName = phone })));
        // Five attempts are judged and 16 - 5 = 11 are turned away, whichever arrive first.
        Assert.Equal(5, answers.Count(x => x.Code == 401));
        Assert.Equal(11, answers.Count(x => x.Code == 429));
    }

    [Fact]
    public async Task A_head_picture_uploaded_to_one_instance_is_served_by_the_other()
    {
        var (a, b) = await NewAccountOnBothAsync();
        using (a)
        using (b)
        {
            // 40 by 30 pixels of four bytes each, 4800 bytes, encoded below as a real PNG because
            // the service decodes what it is sent.
            var pixels = Enumerable.Repeat((byte)200, 40 * 30 * 4).ToArray();
            using var png = new MemoryStream();
            new ImageWriter().WritePng(pixels, 40, 30, ColorComponents.RedGreenBlueAlpha, png);
            // Built by hand because the body is raw image bytes, not an object to serialise.
            var request = new HttpRequestMessage(HttpMethod.Post, "game/user/headPicture") { Content = new ByteArrayContent(png.ToArray()) };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
            var url = (await Answer.ReadAsync(await a.SendAsync(request))).Ok().GetProperty("picURL").GetString()!;

            // The address B reports comes from the shared database; the bytes requested next come
            // from the shared folder.
            Assert.Equal(url, (await b.GetAsync("game/user/getUser")).Ok().GetProperty("picURL").GetString());
            // Without its leading slash the address is relative to the client's base address.
            using var served = await b.SendAsync(new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/')));
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
            Assert.Equal("image/png", served.Content.Headers.ContentType?.MediaType);
            // The folder may hold pictures of other tests, so only files whose name ends the
            // address are counted; a leftover ending in .tmp would not match.
            Assert.Single(Directory.GetFiles(Path.Combine(two.UploadDir, "head")), f => url.EndsWith(Path.GetFileName(f), StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_class_claimed_many_times_at_once_on_both_instances_is_claimed_once()
    {
        var (a, b) = await NewAccountOnBothAsync();
        using (a)
        using (b)
        {
            // Repeated claims are not errors: all twelve answer with success, and only the message
            // tells the first from the rest.
            var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? a : b).GetAsync("game/class/classReceive/3")));
            Assert.All(answers, x => x.Ok());
            Assert.Equal(1, answers.Count(x => x.Message == "领取成功"));
            // Sorted but not made distinct, so a claim stored twice would show as 1, 2, 3, 3.
            Assert.Equal(new long[] { 1, 2, 3 },
                (await b.GetAsync("game/class/all/v2/0")).Ok().EnumerateArray().Select(c => c.GetProperty("id").GetInt64()).Order().ToArray());
        }
    }

    [Fact]
    public async Task A_record_sent_again_at_once_to_both_instances_is_stored_once()
    {
        var (a, b) = await NewAccountOnBothAsync();
        using (a)
        using (b)
        {
            var body = RecordBodies.Lesson(1, 101, 101, new DateTime(2025, 10, 3, 17, 0, 0), [10101, 10102]);
            var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? a : b).PostAsync("game/user/record/create", body)));
            // Ten answers must boil down to one id, so a repeated upload is told the id of the
            // stored record.
            var ids = answers.Select(x => x.Ok().GetProperty("id").GetInt64()).Distinct().ToArray();
            Assert.Single(ids);
            Assert.Equal(1, (await a.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, capacity: 50))).Ok()
                .GetProperty("total").GetInt32());
            // Counted in the database, as the page total counts records and would not show
            // exercises stored twice. The body has two exercises; one repeat that added its own
            // again would make four rows.
            var details = await two.A.Services.GetRequiredService<Database>().ReadAsync(c =>
                c.Command("SELECT COUNT(*) FROM record_details WHERE record_id=$r", null, ("$r", ids[0])).ScalarLongAsync());
            Assert.Equal(2, details);
        }
    }
}
