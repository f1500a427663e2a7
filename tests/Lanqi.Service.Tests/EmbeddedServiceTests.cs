/*
 * Starts the service inside the test process and checks it through HTTP, its files and its
 * database. One test runs two instances side by side to show that ports, settings and accounts
 * stay apart. The other stops an instance, edits its SQLite file directly and starts a new one on
 * the same folder, to see which data is rebuilt and which is kept.
 */
using Lanqi.Service.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Tests;

/// <summary>Hosting the service inside another process.</summary>
public sealed class EmbeddedServiceTests
{
    [Fact]
    public async Task Two_instances_get_their_own_loopback_ports_and_data()
    {
        var (dirA, dirB) = (TempDir.Create("lanqi-a"), TempDir.Create("lanqi-b"));
        // Both instances are alive together in one process, so a setting or account shared through
        // static state would show up in the checks below.
        await using (var a = await EmbeddedService.StartAsync(dirA))
        await using (var b = await EmbeddedService.StartAsync(dirB, 0, new Dictionary<string, string?> { ["Demo:Phone"] = "13700137000", ["App:Version"] = "2.3.4" }))
        {
            Assert.Equal("127.0.0.1", a.BaseAddress.Host);
            Assert.EndsWith("/", a.BaseAddress.AbsoluteUri);
            Assert.NotEqual(a.BaseAddress.Port, b.BaseAddress.Port);
            Assert.Equal(Path.GetFullPath(dirA), a.DataDir);
            Assert.True(File.Exists(Path.Combine(dirA, "lanqi.db")));

            using var clientB = await new ApiClient(b.BaseAddress).LoggedInAsync("13700137000", Demo.Password);
            var versions = (await clientB.GetAsync("xl/dictData/courseApp")).Ok().EnumerateArray().Select(e => e.GetProperty("code").GetString()!).ToArray();
            // The comparison is by order as well as value: the first two codes follow the
            // App:Version given to this instance, the last two stay at 1.
            Assert.Equal(new[] { "2.3.4", "2.3.4", "1", "1" }, versions);
            // B's demo phone number must be unknown to A. In this login body the password travels
            // as phone and the phone number as stuName.
            using var clientA = new ApiClient(a.BaseAddress);
            (await clientA.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = "13700137000" })).Refused(401);
        }
        TempDir.Delete(dirA);
        TempDir.Delete(dirB);
    }

    [Fact]
    public async Task A_changed_content_version_reseeds_the_catalogue_and_keeps_accounts_and_records()
    {
        var dir = TempDir.Create("lanqi-reseed");
        long recordId;
        await using (var service = await EmbeddedService.StartAsync(dir))
        {
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            recordId = (await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(DateTime.Now))).Ok().GetProperty("id").GetInt64();
        }
        // The first service is disposed before its file is edited. Pooling is off so that closing
        // the connection also releases the file for the next start and for the deletion of the
        // folder.
        await using (var db = new SqliteConnection($"Data Source={Path.Combine(dir, "lanqi.db")};Pooling=False"))
        {
            await db.OpenAsync();
            await using var cmd = db.CreateCommand();
            // The changed seed_version triggers the reseed, while the renamed classes and emptied
            // lessons leave damage that only a reseed repairs. Accounts and records are not
            // touched here, so losing them would be the reseed's doing.
            cmd.CommandText = "UPDATE meta SET value='0' WHERE key='seed_version'; UPDATE classes SET name='旧名字'; DELETE FROM lessons;";
            await cmd.ExecuteNonQueryAsync();
        }
        await using (var service = await EmbeddedService.StartAsync(dir))
        {
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            // Logging in again already shows that the account survived; the class name and lessons
            // show the catalogue restored, and the record id shows the upload kept.
            var owned = (await client.GetAsync("game/class/all/v2/0")).Ok().EnumerateArray().ToArray();
            Assert.Equal("注意力启蒙班", owned[0].GetProperty("name").GetString());
            Assert.NotEmpty((await client.GetAsync("game/class/hour?classId=1")).Ok().EnumerateArray());
            var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok();
            Assert.Contains(page.GetProperty("records").EnumerateArray(), r => r.GetProperty("id").GetInt64() == recordId);
        }
        TempDir.Delete(dir);
    }
}
