/*
 * Checks that the service's limits hold under floods of requests and that costly password hashing
 * is not reached by requests that can be refused earlier. WithServiceAsync starts a service with
 * the test's settings, runs the test against it and cleans up. The tests then read two things: the
 * answer codes, where 429 means a limit was hit, and the difference in the count of hashes
 * performed.
 */
using Lanqi.Service.Accounts;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>Floods of logins, sign-ups and code requests from one client, each against a service of
/// its own with small limits.</summary>
public sealed class AbuseLimitTests
{
    private static async Task WithServiceAsync(Dictionary<string, string?> settings, Func<EmbeddedService, Task> test)
    {
        var dir = TempDir.Create("lanqi-abuse");
        // TryAdd keeps a value the test has set itself. The entry goes into the dictionary that
        // was passed in.
        settings.TryAdd("Sms:DevOutbox", "true");
        // The block disposes the service before its folder is deleted, so no running service is
        // still using the files.
        await using (var service = await EmbeddedService.StartAsync(dir, 0, settings))
            await test(service);
        TempDir.Delete(dir);
    }

    /// <summary>
    /// The counter runs for the service's whole life, so tests compare its value before and after
    /// instead of expecting a fixed number.
    /// </summary>
    private static long Hashes(EmbeddedService service) => service.Services.GetRequiredService<PasswordHashing>().Performed;

    [Fact]
    public Task A_burst_of_wrong_passwords_verifies_at_most_the_limit() =>
        WithServiceAsync(new() { ["Login:MaxFailuresPerPhone"] = "5", ["Limits:MaxConcurrentHashes"] = "8" }, async service =>
        {
            // Eight hashes may run at once, more than the five failures allowed. If failures were
            // counted only after a hash had finished, the burst could get past the limit.
            var before = Hashes(service);
            var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
            {
                using var client = new ApiClient(service.BaseAddress);
                // The account goes in stuName and the guess in phone. All requests name the same
                // account, so they share one failure count although each has its own client.
                using var answer = await client.PostAsync("xl/auth/login/pwd", new { phone = "guess-" + i, stuName = Demo.Phone });
                return answer.Code;
            }));
            Assert.Equal(5, answers.Count(c => c == 401));
            Assert.Equal(15, answers.Count(c => c == 429));
            // The 15 requests answered with 429 cost no hash.
            Assert.Equal(5, Hashes(service) - before);
        });

    [Fact]
    public Task Earlier_failures_leave_a_burst_only_the_rest_of_the_limit() =>
        WithServiceAsync(new() { ["Login:MaxFailuresPerPhone"] = "5", ["Limits:MaxConcurrentHashes"] = "8" }, async service =>
        {
            using (var client = new ApiClient(service.BaseAddress))
                for (var i = 0; i < 3; i++)
                    (await client.PostAsync("xl/auth/login/pwd", new { phone = "early-" + i, stuName = Demo.Phone })).Refused(401);
            var before = Hashes(service);
            // Three failures are already counted, so 5 - 3 = 2 of these ten are verified and
            // hashed.
            var codes = await Task.WhenAll(Enumerable.Range(0, 10).Select(async i =>
            {
                using var client = new ApiClient(service.BaseAddress);
                using var answer = await client.PostAsync("xl/auth/login/pwd", new { phone = "guess-" + i, stuName = Demo.Phone });
                return answer.Code;
            }));
            Assert.Equal(2, codes.Count(c => c == 401));
            Assert.Equal(2, Hashes(service) - before);
        });

    [Fact]
    public Task Over_long_account_names_are_refused_before_any_limiter_or_lookup() =>
        WithServiceAsync(new() { ["Login:MaxPerClientPerMinute"] = "3" }, async service =>
        {
            var limiter = service.Services.GetRequiredService<AttemptLimiter>();
            var entries = limiter.Entries;
            var hashes = Hashes(service);
            using var client = new ApiClient(service.BaseAddress);
            // Ten requests would exceed the client's limit of three, yet each gets 401 and not
            // 429. Each name differs by its last digit, so a limiter that stored names would gain
            // entries.
            for (var i = 0; i < 10; i++)
                (await client.PostAsync("xl/auth/login/pwd", new { phone = "x", stuName = new string('1', 16_000) + i })).Refused(401);
            Assert.Equal(entries, limiter.Entries);
            Assert.Equal(hashes, Hashes(service));
            // Nothing of the client's budget was used.
            await client.LoggedInAsync(Demo.Phone, Demo.Password);
        });

    [Fact]
    public Task Sign_up_checks_the_code_before_it_hashes_the_password() =>
        WithServiceAsync(new(), async service =>
        {
            using var client = new ApiClient(service.BaseAddress);
            var phone = TestAccounts.NewPhone();
            // The first sign-up uses a code before any was sent, the second a wrong one after
            // sending. Neither may change this count.
            var before = Hashes(service);
            (await client.PostAsync("game/auth/signUp", new { code = "123456", password = "abc12345", phone })).Refused(400);
            var code = await TestAccounts.SendCodeAsync(client, phone);
            // The fallback covers the case where the real code is 000000, so that the try is
            // certain to be wrong.
            var wrong = code == "000000" ? "000001" : "000000";
            (await client.PostAsync("game/auth/signUp", new { code = wrong, password = "abc12345", phone })).Refused(400);
            Assert.Equal(before, Hashes(service));
            // The wrong try was counted, the right code still works, and only now is a hash made.
            (await client.PostAsync("game/auth/signUp", new { code, password = "abc12345", phone })).Ok();
            // The same request sent again below is refused, because a code works only once.
            Assert.Equal(before + 1, Hashes(service));
            (await client.PostAsync("game/auth/signUp", new { code, password = "abc12345", phone })).Refused(400);
        });

    [Fact]
    public Task Sign_up_is_limited_per_client_address_and_per_phone() =>
        WithServiceAsync(new() { ["SignUp:MaxPerClientPerMinute"] = "4", ["SignUp:MaxPerPhonePerHour"] = "2" }, async service =>
        {
            using var client = new ApiClient(service.BaseAddress);
            var phone = TestAccounts.NewPhone();
            // No code was sent to these phones, so an attempt that passes the limits ends with
            // 400, and 429 shows that a limit was reached.
            object Attempt(string p) => new { code = "123456", password = "abc12345", phone = p };
            (await client.PostAsync("game/auth/signUp", Attempt(phone))).Refused(400);
            (await client.PostAsync("game/auth/signUp", Attempt(phone))).Refused(400);
            (await client.PostAsync("game/auth/signUp", Attempt(phone))).Refused(429);
            // The address has one attempt left, for another phone.
            (await client.PostAsync("game/auth/signUp", Attempt(TestAccounts.NewPhone()))).Refused(400);
            (await client.PostAsync("game/auth/signUp", Attempt(TestAccounts.NewPhone()))).Refused(429);
        });

    [Fact]
    public Task The_code_request_shares_the_phone_checks_budget_per_address() =>
        WithServiceAsync(new() { ["SignUp:MaxChecksPerClientPerMinute"] = "3" }, async service =>
        {
            // Two code requests and one phone check use up the three. After that both routes
            // answer 429, for a registered phone and a new one alike.
            using var client = new ApiClient(service.BaseAddress);
            // Each answer would tell whether a phone is registered.
            (await client.PostAsync("game/auth/captcha", new { phone = Demo.Phone, type = 2 })).Refused(409);
            (await client.PostAsync("game/auth/captcha", new { phone = Demo.Phone2, type = 2 })).Refused(409);
            (await client.GetAsync("game/auth/signUp/phone?phone=" + Demo.Phone)).Refused(409);
            (await client.PostAsync("game/auth/captcha", new { phone = Demo.Phone, type = 2 })).Refused(429);
            (await client.GetAsync("game/auth/signUp/phone?phone=" + TestAccounts.NewPhone())).Refused(429);
        });
}
