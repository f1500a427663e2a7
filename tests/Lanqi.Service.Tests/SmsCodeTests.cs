/*
 * Checks that a stored SMS code cannot be found from its row without a secret, and where that
 * secret comes from. The abstract class holds the tests that need a store; its two subclasses run
 * them on SQLite and on PostgreSQL by passing in their own fixture. Those tests sign up over HTTP
 * and read or write sms_codes directly through the fixture. SmsCodeKeyTests starts its own
 * services instead, to follow the key file across a restart and to compare two instances on one
 * store.
 */
using System.Security.Cryptography;
using System.Text;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>What a row of the SMS codes table gives away, and codes stored before the key existed.</summary>
public abstract class SmsCodeTests(ServiceFixture service)
{
    /// <summary>
    /// Hex SHA-256 of "phone:code" with nothing secret in it. One test searches with it, the other
    /// plants a row of this form.
    /// </summary>
    private static string Unkeyed(string phone, string code) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(phone + ":" + code)));

    /// <summary>
    /// Takes the row with the highest id, so a phone sent several codes yields the latest. Send a
    /// code first: with no row the scalar is null, and the ! only quiets the compiler.
    /// </summary>
    private Task<string> StoredHashAsync(string phone) => service.ReadStoreAsync(async c =>
        (string)(await c.Command("SELECT code_hash FROM sms_codes WHERE phone=$p ORDER BY id DESC LIMIT 1", null, ("$p", phone))
            .ExecuteScalarAsync())!);

    [Fact]
    public async Task Trying_every_code_against_a_stored_row_finds_nothing_without_the_secret()
    {
        using var client = service.Client();
        var phone = TestAccounts.NewPhone();
        var code = await TestAccounts.SendCodeAsync(client, phone);
        var stored = await StoredHashAsync(phone);
        Assert.DoesNotContain(code, stored);
        // What recovered the live code from a row in a second: the unkeyed hash of each of the million codes.
        var found = Enumerable.Range(0, 1_000_000).AsParallel()
            .Where(n => stored.Contains(Unkeyed(phone, n.ToString("D6")), StringComparison.OrdinalIgnoreCase)).ToList();
        // D6 pads, so 42 is tried as "000042" and the search covers 000000 to 999999. Contains
        // also catches a hash stored with text around it. The sign-up below shows that the row
        // searched held a live code.
        Assert.Empty(found);
        (await client.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone })).Ok();
    }

    [Fact]
    public async Task A_code_stored_before_the_secret_expires_and_a_new_code_works()
    {
        using var client = service.Client();
        var phone = TestAccounts.NewPhone();
        (await client.GetAsync("game/auth/signUp/phone?phone=" + phone)).Ok();
        // The planted row still has five minutes to run, so its dates alone give no cause for
        // refusal; only its unkeyed hash does.
        var now = DateTime.Now;
        await service.ReadStoreAsync(c => c.Command(
            "INSERT INTO sms_codes(phone,purpose,code_hash,created_at,expires_at) VALUES($p,2,$h,$c,$e)", null,
            ("$p", phone), ("$h", Unkeyed(phone, "123456")), ("$c", DateTexts.Format(now)),
            ("$e", DateTexts.Format(now.AddMinutes(5)))).RunAsync());

        var refusal = (await client.PostAsync("game/auth/signUp", new { code = "123456", password = "secret-123", phone })).Refused(400);
        // 过期 means "expired": the user is told to get a new code, not that the digits were wrong.
        Assert.Contains("过期", refusal.Message);
        var code = await TestAccounts.SendCodeAsync(client, phone);
        (await client.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone })).Ok();
    }
}

public sealed class SmsCodeTestsOnSqlite(ServiceFixture service) : SmsCodeTests(service), IClassFixture<ServiceFixture>;

public sealed class SmsCodeTestsOnPostgres(PostgresServiceFixture service) : SmsCodeTests(service), IClassFixture<PostgresServiceFixture>;

/// <summary>Where the secret comes from: the data folder's own, kept across restarts, or the setting.</summary>
public sealed class SmsCodeKeyTests
{
    [Fact]
    public async Task The_data_folders_key_is_made_once_kept_private_and_outlives_a_restart()
    {
        var dir = TempDir.Create("lanqi-sms-key");
        string phone, code;
        // The first service is disposed before the second starts, so the code can only be accepted
        // through what the folder kept.
        await using (var first = await EmbeddedService.StartAsync(dir, 0, ServiceFixture.RelaxedLimits))
        {
            using var client = new ApiClient(first.BaseAddress);
            phone = TestAccounts.NewPhone();
            code = await TestAccounts.SendCodeAsync(client, phone);
        }
        var key = Path.Combine(dir, "sms-code.key");
        var made = await File.ReadAllTextAsync(key);
        // Owner read and write only (0600). Windows has no such mode, and GetUnixFileMode throws
        // there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        await using (var second = await EmbeddedService.StartAsync(dir, 0, ServiceFixture.RelaxedLimits))
        {
            using var client = new ApiClient(second.BaseAddress);
            (await client.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone })).Ok();
        }
        Assert.Equal(made, await File.ReadAllTextAsync(key));
        TempDir.Delete(dir);
    }

    [Theory]
    [InlineData("the-same-secret-for-both", "the-same-secret-for-both", true)]
    [InlineData("the-secret-of-instance-a", "the-secret-of-instance-b", false)]
    public async Task Instances_on_one_store_take_each_others_codes_only_with_one_secret(string a, string b, bool taken)
    {
        // One settings call gives both instances the same store. Each then gets its own copy of
        // the dictionary, so the secrets can differ, and its own data folder.
        var settings = await Stores.SettingsAsync(Stores.Postgres, ServiceFixture.RelaxedLimits);
        var dirs = new[] { TempDir.Create("lanqi-sms-a"), TempDir.Create("lanqi-sms-b") };
        await using var first = await EmbeddedService.StartAsync(dirs[0], 0, new Dictionary<string, string?>(settings) { ["Sms:CodeSecret"] = a });
        await using var second = await EmbeddedService.StartAsync(dirs[1], 0, new Dictionary<string, string?>(settings) { ["Sms:CodeSecret"] = b });
        using var onA = new ApiClient(first.BaseAddress);
        using var onB = new ApiClient(second.BaseAddress);
        var phone = TestAccounts.NewPhone();
        var code = await TestAccounts.SendCodeAsync(onA, phone);
        var answer = await onB.PostAsync("game/auth/signUp", new { code, password = "secret-123", phone });
        // Instance B checks a code that A stored, so with different secrets the hashes differ and
        // the right digits are refused.
        if (taken) answer.Ok();
        else answer.Refused(400);
        foreach (var dir in dirs) TempDir.Delete(dir);
    }
}
