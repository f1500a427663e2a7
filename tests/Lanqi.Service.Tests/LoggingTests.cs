/*
 * Drives logins and SMS code requests, then searches the resulting output for what must not be
 * there. The standalone test reads the output of a service process and also looks into its
 * database; the embedded test redirects the console of the test process itself. Both send requests
 * that succeed and requests that fail, so the two kinds of logging are covered.
 */
using System.Net;
using Lanqi.Service.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Tests;

/// <summary>What the service writes to its log, standalone and embedded.</summary>
public sealed class LoggingTests
{
    [Fact]
    public async Task Production_logs_hold_no_password_code_or_session_token()
    {
        var dir = TempDir.Create("lanqi-logs");
        using (var service = await ServiceProcess.StartAsync(dir, "Production", "--Demo:Accounts=true"))
        {
            using var client = new ApiClient(service.Address);
            using var login = await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone });
            login.Ok();
            // Takes the cookie's bare value: from "name=abc=; Path=/" the first split leaves
            // "name=abc=", and the second, limited to two parts, gives "abc=" with its trailing
            // sign intact.
            var token = login.Response.Headers.GetValues("Set-Cookie").Single().Split(';')[0].Split('=', 2)[1];
            (await client.PostAsync("xl/auth/login/pwd", new { phone = "a-wrong-password", stuName = Demo.Phone })).Refused(401);
            // A new number makes the outbox query below find only this request's row, and lets the
            // log be searched for the number itself.
            var phone = TestAccounts.NewPhone();
            (await client.PostAsync("game/auth/captcha", new { phone, type = 2 })).Ok();
            (await client.GetAsync("dev/sms-outbox?phone=" + phone)).Fault(HttpStatusCode.NotFound);

            // Without the development outbox the code exists only as its hash.
            await using (var db = new SqliteConnection($"Data Source={Path.Combine(dir, "lanqi.db")};Mode=ReadOnly;Pooling=False"))
            {
                await db.OpenAsync();
                await using var cmd = db.CreateCommand();
                // Joining both columns lets one pattern check that neither the code nor the
                // message text holds six digits in a row.
                cmd.CommandText = "SELECT code || ' ' || text FROM sms_outbox WHERE phone=$p";
                cmd.Parameters.AddWithValue("$p", phone);
                var kept = (string)(await cmd.ExecuteScalarAsync())!;
                Assert.StartsWith("****** ", kept);
                Assert.DoesNotMatch(@"[0-9]{6}", kept);
            }
            // The console logger writes in the background: wait for the SMS line to arrive.
            for (var i = 0; i < 100 && !service.Output.Contains("outbox"); i++) await Task.Delay(50);
            // Read once, so each check sees the same text. The two positive checks come first: on
            // an empty log the negative ones would pass without proving anything.
            var log = service.Output;
            Assert.Contains("outbox", log);
            Assert.Contains("logged in", log);
            Assert.DoesNotContain(Demo.Password, log);
            Assert.DoesNotContain("a-wrong-password", log);
            Assert.DoesNotContain(token, log);
            // Excluding line breaks keeps the match within the outbox line, so digits on later
            // lines do not count.
            Assert.DoesNotMatch(@"outbox[^\n]*[0-9]{6}", log);
            Assert.DoesNotContain(phone, log);
        }
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task The_embedded_service_writes_nothing_to_the_console()
    {
        var dir = TempDir.Create("lanqi-quiet");
        var original = Console.Out;
        var captured = new StringWriter();
        // The console writer is shared by the whole process. It is replaced before the start, so
        // startup output is captured too, and put back in the finally block even when a check
        // fails.
        Console.SetOut(captured);
        try
        {
            await using var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Sms:DevOutbox"] = "true" });
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            (await client.PostAsync("game/auth/captcha", new { phone = TestAccounts.NewPhone(), type = 2 })).Ok();
            (await client.GetAsync("game/nothing")).Fault(HttpStatusCode.NotFound);
        }
        finally
        {
            Console.SetOut(original);
        }
        // The service is disposed on leaving the try block, so shutdown output is included.
        // Searching for the two namespace prefixes, rather than expecting no text at all,
        // tolerates other output from the test process.
        Assert.DoesNotContain("Lanqi", captured.ToString());
        Assert.DoesNotContain("Microsoft", captured.ToString());
        TempDir.Delete(dir);
    }
}
