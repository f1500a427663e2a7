/*
 * Drives login, SMS registration, logout and cancellation over HTTP and checks the code in each
 * answer. The shared tests sit in an abstract class that two small classes at the end run against
 * SQLite and PostgreSQL. They share one service per class, so tests that change an account or send
 * a code use a new phone number. Tests that need other settings start a service of their own in a
 * temporary directory and stop it before the directory is deleted.
 */
using System.Net;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Login, registration with an SMS code, logout and cancellation.</summary>
public abstract class AuthTests(ServiceFixture service)
{
    [Fact]
    public async Task Login_reads_the_password_under_phone_and_sets_an_HttpOnly_strict_cookie()
    {
        using var client = service.Client();
        // The field names are the contract here: the password goes under phone and the account
        // under stuName. Swapping them to match their names would turn this into a failed login.
        using var answer = await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone });
        var data = answer.Ok();
        Keys.InOrder(data, "isLogin", "loginDevice", "loginId", "loginType", "sessionTimeout", "tag", "tokenActiveTimeout",
            "tokenName", "tokenSessionTimeout", "tokenTimeout", "tokenValue");
        // Single also fails when a second cookie is set.
        var cookie = Assert.Single(answer.Response.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        // The session token travels only in the cookie, never in the body.
        var token = cookie.Split(';')[0].Split('=', 2)[1];
        // The token is what stands between the first "=" and the first ";". Splitting into at most
        // two parts keeps any "=" inside the value, so "n=ab==; path=/" gives "ab==".
        Assert.DoesNotContain(token, answer.Raw);
        (await client.GetAsync("game/user/getUser")).Ok();
    }

    /// <summary>
    /// The cases cover a wrong password, an empty one, another number, two empty fields and quotes
    /// that would change an SQL text if pasted into it. They share the code 401, so the answer does
    /// not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("13800138000", "wrong-password")]
    [InlineData("13800138000", "")]
    [InlineData("13899999999", "lanqi123")]
    [InlineData("", "")]
    [InlineData("13800138000' OR '1'='1", "x' OR '1'='1")]
    public async Task A_refused_login_is_HTTP_200_with_a_code_other_than_200(string account, string password)
    {
        using var client = service.Client();
        using var answer = await client.PostAsync("xl/auth/login/pwd", new { phone = password, stuName = account });
        answer.Refused(401);
        // A refusal must not hand out a session cookie either.
        Assert.DoesNotContain(answer.Response.Headers, h => h.Key == "Set-Cookie");
    }

    [Fact]
    public async Task Registration_needs_the_code_sent_to_that_phone_and_the_code_works_once()
    {
        using var client = service.Client();
        var phone = TestAccounts.NewPhone();
        var code = await TestAccounts.SendCodeAsync(client, phone);

        // The code is first tried with another phone, then a wrong code with the right phone. Both
        // refusals must leave the real code usable, which the third request proves. The wrong code
        // is "000000" unless that happens to be the real one, then "111111".
        var otherPhone = TestAccounts.NewPhone();
        (await client.PostAsync("game/auth/signUp", new { code, password = "abc123", phone = otherPhone })).Refused(400);
        (await client.PostAsync("game/auth/signUp", new { code = code == "000000" ? "111111" : "000000", password = "abc123", phone })).Refused(400);
        (await client.PostAsync("game/auth/signUp", new { code, password = "abc123", phone })).Ok();
        // Used up: the same code cannot make a second account, and the number is now taken.
        var again = await client.PostAsync("game/auth/signUp", new { code, password = "abc123", phone });
        // No particular code is expected, because the used code and the taken number are both
        // grounds for refusal.
        Assert.False(again.Success);
        (await client.GetAsync("game/auth/signUp/phone?phone=" + phone)).Refused(409);
        (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Refused(409);
        // Logging in shows that the account exists with the password given at registration, even
        // after the refused repeat.
        await client.LoggedInAsync(phone, "abc123");
    }

    /// <summary>
    /// Each row spoils one field and keeps the other two well formed. The phone is wrong in the
    /// first two rows and the last, the password in the three after those, and the code in the two
    /// with five digits or a letter. Passwords of 5 and 21 characters are both refused.
    /// </summary>
    [Theory]
    [InlineData("12812345678", "abc123", "123456")]   // second digit 2
    [InlineData("1391234567", "abc123", "123456")]    // 10 digits
    [InlineData("13912345678", "abc12", "123456")]    // password too short
    [InlineData("13912345678", "abcdefghijklmnopqrstu", "123456")] // 21 characters
    [InlineData("13912345678", "密码abc123", "123456")] // Chinese characters
    [InlineData("13912345678", "abc123", "12345")]
    [InlineData("13912345678", "abc123", "12345a")]
    [InlineData("１３９１２３４５６７８", "abc123", "123456")] // full-width digits
    public async Task Registration_refusals_carry_a_message_the_app_shows(string phone, string password, string code)
    {
        using var client = service.Client();
        using var answer = await client.PostAsync("game/auth/signUp", new { code, password, phone });
        answer.Refused(400);
    }

    [Fact]
    public async Task Only_code_type_2_is_sent_and_a_phone_may_not_ask_again_at_once()
    {
        using var client = service.Client();
        // A new number has no earlier send that could cause the 429. The refused type 1 request
        // must not start the waiting time, or the type 2 request right after it would fail.
        var phone = TestAccounts.NewPhone();
        (await client.PostAsync("game/auth/captcha", new { phone, type = 1 })).Refused(400);
        (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Ok();
        (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Refused(429);
    }

    [Fact]
    public async Task Simultaneous_code_requests_for_one_phone_send_one_code()
    {
        using var client = service.Client();
        var phone = TestAccounts.NewPhone();
        // The eight requests are started before any is awaited, so they overlap in the service.
        // Checking for an earlier send and noting the new one must act as one step, otherwise
        // several requests would pass the check together. One success and seven 429 answers are
        // expected.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => client.PostAsync("game/auth/captcha", new { phone, type = 2 })));
        Assert.Equal(1, answers.Count(a => a.Success));
        Assert.All(answers.Where(a => !a.Success), a => a.Refused(429));
    }

    [Fact]
    public async Task Wrong_codes_use_up_the_code()
    {
        using var client = service.Client();
        var phone = TestAccounts.NewPhone();
        var code = await TestAccounts.SendCodeAsync(client, phone);
        // Picks a guess that is sure to differ from the real code.
        var wrong = code == "999999" ? "888888" : "999999";
        // Four wrong guesses get 400 and the fifth gets 429. After that the right code gets 429
        // too, so guessing on cannot succeed.
        for (var i = 0; i < 4; i++)
            (await client.PostAsync("game/auth/signUp", new { code = wrong, password = "abc123", phone })).Refused(400);
        (await client.PostAsync("game/auth/signUp", new { code = wrong, password = "abc123", phone })).Refused(429);
        (await client.PostAsync("game/auth/signUp", new { code, password = "abc123", phone })).Refused(429);
    }

    [Fact]
    public async Task Cancellation_ends_the_session_and_the_account_cannot_log_in_again()
    {
        using var client = service.Client();
        var (phone, password) = await TestAccounts.RegisterAsync(client);
        await client.LoggedInAsync(phone, password);
        // A second session of the same account, on its own client with its own cookies. Cancelling
        // through the first client must end this one as well.
        using var second = await service.Client().LoggedInAsync(phone, password);

        (await client.GetAsync("game/user/applyForCancellation")).Ok();
        (await client.GetAsync("game/user/getUser")).Refused(401);
        (await second.GetAsync("game/user/getUser")).Refused(401);
        (await client.PostAsync("xl/auth/login/pwd", new { phone = password, stuName = phone })).Refused(401);
        // The number is free to register a new account.
        (await client.GetAsync("game/auth/signUp/phone?phone=" + phone)).Ok();
    }

    [Fact]
    public async Task Logout_ends_the_session()
    {
        using var client = await service.DemoAsync();
        (await client.PostAsync("xl/auth/logout", new { })).Ok();
        (await client.GetAsync("game/user/getUser")).Refused(401);
    }

    [Fact]
    public async Task A_forged_or_stale_cookie_is_no_session()
    {
        using var client = service.Client();
        // The cookie must carry the name the service reads. Under another name the 401 would only
        // show that a request without a session is refused.
        client.Cookies.Add(client.BaseAddress, new Cookie("lanqi_session", "forged-token-value"));
        (await client.GetAsync("game/user/getUser")).Refused(401);
    }
}

/// <summary>Limits and switches that need their own service instance.</summary>
public sealed class AuthLimitTests
{
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task Repeated_wrong_passwords_lock_the_account_for_a_while(string store)
    {
        var dir = TempDir.Create("lanqi-limits");
        // The limit is lowered to 3 on a service of its own, so the locked demo account does not
        // disturb tests that log in with it elsewhere.
        await using (var service = await Stores.StartAsync(store, dir, new Dictionary<string, string?> { ["Login:MaxFailuresPerPhone"] = "3" }))
        {
            using var client = new ApiClient(service.BaseAddress);
            // Failures one to three answer 401. The fourth attempt answers 429 before the password
            // can help.
            for (var i = 0; i < 3; i++)
                (await client.PostAsync("xl/auth/login/pwd", new { phone = "nope", stuName = Demo.Phone })).Refused(401);
            // Even the right password waits now.
            (await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone })).Refused(429);
            // Another account is not affected.
            await client.LoggedInAsync(Demo.Phone2, Demo.Password);
        }
        TempDir.Delete(dir);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task One_client_address_is_limited_across_accounts(string store)
    {
        var dir = TempDir.Create("lanqi-limits");
        // Client limits of 4 logins a minute and 2 codes an hour are small enough to reach
        // quickly. The two are counted apart: codes are still sent after the logins are used up.
        await using (var service = await Stores.StartAsync(store, dir, new Dictionary<string, string?> { ["Login:MaxPerClientPerMinute"] = "4", ["Sms:MaxPerClientPerHour"] = "2" }))
        {
            using var client = new ApiClient(service.BaseAddress);
            // The numbers run from 13900000000 to 13900000003, one failure each, so a limit per
            // account cannot be what refuses the fifth login.
            for (var i = 0; i < 4; i++)
                (await client.PostAsync("xl/auth/login/pwd", new { phone = "x", stuName = "1390000000" + i })).Refused(401);
            (await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone })).Refused(429);

            (await client.PostAsync("game/auth/captcha", new { phone = TestAccounts.NewPhone(), type = 2 })).Ok();
            (await client.PostAsync("game/auth/captcha", new { phone = TestAccounts.NewPhone(), type = 2 })).Ok();
            (await client.PostAsync("game/auth/captcha", new { phone = TestAccounts.NewPhone(), type = 2 })).Refused(429);
        }
        TempDir.Delete(dir);
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task An_expired_code_is_refused(string store)
    {
        var dir = TempDir.Create("lanqi-limits");
        await using (var service = await Stores.StartAsync(store, dir, new Dictionary<string, string?> { ["Sms:CodeLifetimeSeconds"] = "1" }))
        {
            using var client = new ApiClient(service.BaseAddress);
            var phone = TestAccounts.NewPhone();
            var code = await TestAccounts.SendCodeAsync(client, phone);
            // The wait exceeds the one-second lifetime by more than a second, so the code has
            // expired even if times are compared in whole seconds.
            await Task.Delay(2100);
            (await client.PostAsync("game/auth/signUp", new { code, password = "abc123", phone })).Refused(400);
        }
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task The_outbox_is_not_served_when_switched_off()
    {
        var dir = TempDir.Create("lanqi-limits");
        // Switching the outbox off removes only the way to read codes. Asking for a code still
        // succeeds, while the outbox address answers 404.
        await using (var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Sms:DevOutbox"] = "false" }))
        {
            using var client = new ApiClient(service.BaseAddress);
            var phone = TestAccounts.NewPhone();
            (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Ok();
            (await client.GetAsync("dev/sms-outbox?phone=" + phone)).Fault(HttpStatusCode.NotFound);
        }
        TempDir.Delete(dir);
    }
}

/// <summary>
/// xUnit does not run the abstract base itself; the inherited tests run here with one SQLite
/// service shared by the class.
/// </summary>
public sealed class AuthTestsOnSqlite(ServiceFixture service) : AuthTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// The same tests against PostgreSQL, so a test added to the base class has to hold on both stores.
/// </summary>
public sealed class AuthTestsOnPostgres(PostgresServiceFixture service) : AuthTests(service), IClassFixture<PostgresServiceFixture>;
