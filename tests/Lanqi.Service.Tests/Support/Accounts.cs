/*
 * Gives tests accounts of their own, so that they need not share the demo ones.
 * RegisterAndLoginAsync builds on RegisterAsync, which takes a number from NewPhone and a code
 * from SendCodeAsync. Each step asserts success, so a refusal stops the test at the request that
 * caused it.
 */
namespace Lanqi.Service.Tests.Support;

/// <summary>Creates fresh accounts through the real registration path: check, SMS code from
/// the demo outbox, sign-up, login.</summary>
public static class TestAccounts
{
    private static int next = Random.Shared.Next(0, 5_000_000);

    /// <summary>
    /// The atomic increment keeps numbers distinct across parallel tests; a counter moving from 41
    /// to 42 gives 13900000042, always eleven digits.
    /// </summary>
    public static string NewPhone() => "139" + (Interlocked.Increment(ref next) % 100_000_000).ToString("D8");

    public static async Task<string> SendCodeAsync(ApiClient client, string phone)
    {
        (await client.GetAsync("game/auth/signUp/phone?phone=" + phone)).Ok();
        (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Ok();
        var outbox = (await client.GetAsync("dev/sms-outbox?phone=" + phone)).Ok();
        return outbox.GetProperty("code").GetString()!;
    }

    public static async Task<(string Phone, string Password)> RegisterAsync(ApiClient client, string password = "secret-123")
    {
        var phone = NewPhone();
        var code = await SendCodeAsync(client, phone);
        (await client.PostAsync("game/auth/signUp", new { code, password, phone })).Ok();
        return (phone, password);
    }

    public static async Task<ApiClient> RegisterAndLoginAsync(ServiceFixture fixture)
    {
        var client = fixture.Client();
        var (phone, password) = await RegisterAsync(client);
        return await client.LoggedInAsync(phone, password);
    }
}
