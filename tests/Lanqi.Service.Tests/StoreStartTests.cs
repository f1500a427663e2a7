/*
 * Exercises how a store comes up: racing migrations, two services on one folder, an upgrade from
 * an older schema, damaged or unusable paths, and a production start. Tests that need a running
 * service mostly host it through EmbeddedService; those that expect a refused start use
 * ServiceProcess, because they check the exit status and error text. MakeStoreAsync gives a
 * cleanly closed store and Damage overwrites part of its file. Tests work in temporary folders of
 * their own and delete them as the last step, so a failed assertion skips the deletion.
 */
using System.Net;
using System.Security.Cryptography;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Tests;

/// <summary>The store at start: instances that share a fresh folder, a damaged file, and what a
/// production store is given.</summary>
public sealed class StoreStartTests
{
    [Fact]
    public async Task Migrations_racing_on_one_fresh_file_apply_every_step_once()
    {
        // A race depends on timing, so one clean pass proves little; each trial starts again from
        // a fresh file.
        for (var trial = 0; trial < 5; trial++)
        {
            var dir = TempDir.Create("lanqi-migrate");
            var file = Path.Combine(dir, "lanqi.db");
            var stores = Enumerable.Range(0, 6).Select(_ => new SqliteDatabase(file, fullSync: false)).ToArray();
            // As the first instance leaves it a moment into its start: in WAL mode, no step applied
            // yet. Every instance then reads the version at once, as processes starting together do.
            await using (var c = await stores[0].OpenAsync())
                await c.Command("PRAGMA journal_mode=WAL;").RunAsync();
            // Holds the six tasks at the gate so that Set releases them together. Without it the
            // first could finish migrating before the last begins, and nothing would race.
            using var go = new ManualResetEventSlim();
            var runs = stores.Select(db => Task.Run(async () => { go.Wait(); await Schema.MigrateAsync(db); })).ToArray();
            go.Set();
            await Task.WhenAll(runs);
            // WhenAll has already rethrown any run's failure, such as a lock error or a column
            // added twice. This checks that the version also ended at the newest step.
            await using (var c = await stores[0].OpenAsync())
                Assert.Equal(Schema.Version, (int)await c.Command("PRAGMA user_version;").ScalarLongAsync());
            // A pooled connection can keep the file open after its user is done, so the pools are
            // released before the folder is deleted.
            foreach (var db in stores) db.ReleasePool();
            TempDir.Delete(dir);
        }
    }

    [Fact]
    public async Task Two_services_starting_together_on_one_fresh_folder_both_start()
    {
        for (var trial = 0; trial < 2; trial++)
        {
            var dir = TempDir.Create("lanqi-twostart");
            // Task.Run puts each start on a pool thread, so the synchronous part of one does not
            // hold back the other.
            var starts = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => EmbeddedService.StartAsync(dir))));
            try
            {
                foreach (var service in starts)
                {
                    using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
                    // Exactly six through either service, so entries duplicated by the two starts
                    // would be caught.
                    Assert.Equal(6, (await client.GetAsync("game/class/findClassByA/0")).Ok().GetArrayLength());
                }
            }
            finally
            {
                foreach (var service in starts) await service.DisposeAsync();
            }
            TempDir.Delete(dir);
        }
    }

    /// <summary>
    /// A store written before records had stars (the step that adds the column not yet applied, the
    /// column not there) is migrated on start: its record is kept and shows no stars, new records keep theirs.
    /// </summary>
    [Fact]
    public async Task A_store_from_before_stars_gains_the_column_and_keeps_its_records()
    {
        var dir = TempDir.Create("lanqi-stars-upgrade");
        var start = new DateTime(2025, 3, 15, 9, 0, 0);
        await using (var service = await EmbeddedService.StartAsync(dir))
        {
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            (await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(start))).Ok();
        }
        var file = Path.Combine(dir, "lanqi.db");
        // Pooling is off so that disposing really closes the file before the service opens it
        // again.
        await using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await c.OpenAsync();
            // Back to the store as it was before the stars (step 7): that step's column and every later step's undone.
            await c.Command("ALTER TABLE records DROP COLUMN stars;").RunAsync();
            // Objects of the later steps must go too: the restart runs those steps again, and they
            // could fail on a column or table that already exists.
            await c.Command("ALTER TABLE lessons DROP COLUMN hidden; ALTER TABLE chapters DROP COLUMN hidden;").RunAsync();
            await c.Command("DROP TABLE media_paths; DROP TABLE media_items;").RunAsync();
            // The undoing above is complete only for version 9. A new step fails here until its
            // changes are undone above as well and this number is raised.
            Assert.Equal(9, Schema.Version);
            // Version 6 marks steps 1 to 6 as applied, so the next start runs 7, 8 and 9.
            await c.Command("PRAGMA user_version=6;").RunAsync();
        }
        await using (var service = await EmbeddedService.StartAsync(dir))
        {
            using var client = await new ApiClient(service.BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password);
            // The body goes through a JSON node so that stars can be set on it. One day later puts
            // this record on 16 March, apart from the first and still inside the page range below.
            var node = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(RecordBodies.SudokuIntro(start.AddDays(1))))!;
            node["stars"] = 2;
            (await client.PostRawAsync("game/user/record/create", node.ToJsonString())).Ok();
            var rows = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, "2025-03-15 00:00:00", "2025-03-16 23:59:59"))).Ok()
                .GetProperty("records").EnumerateArray().ToArray();
            Assert.Equal(2, rows.Length);
            // Rows come newest first: rows[0] is the 16 March record with its 2 stars, rows[1] the
            // one from before the upgrade. The old record leaves the field out altogether instead
            // of sending null or 0.
            Assert.Equal(2, rows[0].GetProperty("stars").GetInt32());
            Assert.False(rows[1].TryGetProperty("stars", out _));
        }
        TempDir.Delete(dir);
    }

    /// <summary>A store made by a clean start and stop (so every page is in the file itself).</summary>
    private static async Task<string> MakeStoreAsync()
    {
        var dir = TempDir.Create("lanqi-damaged");
        await using (await EmbeddedService.StartAsync(dir)) { }
        return dir;
    }

    /// <summary>Overwrites 8 KB in the middle of the file, page-aligned, with fixed noise.</summary>
    private static void Damage(string file)
    {
        var length = new FileInfo(file).Length;
        var noise = new byte[8192];
        // The fixed seed writes the same bytes on every run, so a failure can be repeated.
        new Random(18).NextBytes(noise);
        // Sharing read and write lets this open a file that a running service holds, as the health
        // test needs.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        // Integer division rounds the middle down to a multiple of 4096: for 100,000 bytes, 50,000
        // / 4096 gives 12, so the noise covers 49,152 to 57,343. From 16 KB up the file keeps its
        // length, and its header stays intact.
        stream.Position = length / 2 / 4096 * 4096;
        stream.Write(noise);
    }

    [Fact]
    public async Task A_damaged_store_stops_the_start_with_one_line_naming_the_file()
    {
        var dir = await MakeStoreAsync();
        var file = Path.Combine(dir, "lanqi.db");
        Damage(file);
        // Taken after the damage, so the last assertion shows that the refused start changed no
        // byte of the file.
        var before = SHA256.HashData(await File.ReadAllBytesAsync(file));

        var (exitCode, error) = await ServiceProcess.RunToExitAsync(dir, TimeSpan.FromSeconds(30));

        Assert.Equal(3, exitCode);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries were dropped, so the closing line break does not count as a second line.
        Assert.Single(lines);
        Assert.Contains(file, lines[0]);
        Assert.Contains("damaged", lines[0]);
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", error);
        Assert.Equal(before, SHA256.HashData(await File.ReadAllBytesAsync(file)));
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task A_file_that_is_no_store_at_all_stops_the_start_the_same_way()
    {
        var dir = TempDir.Create("lanqi-notadb");
        var file = Path.Combine(dir, "lanqi.db");
        // Here even the SQLite header is missing, whereas Damage leaves it in place, so the file
        // fails as a database from its first bytes.
        await File.WriteAllTextAsync(file, new string('x', 10_000));
        var (exitCode, error) = await ServiceProcess.RunToExitAsync(dir, TimeSpan.FromSeconds(30));
        Assert.Equal(3, exitCode);
        Assert.Contains(file, error);
        Assert.Equal(new string('x', 10_000), await File.ReadAllTextAsync(file));
        TempDir.Delete(dir);
    }

    /// <summary>A data folder, store file or upload folder that cannot be used: one line with the path
    /// and its cause, exit status 3, as for a damaged store, instead of an abort with a stack trace.</summary>
    [Theory]
    [InlineData("data folder is a file", "", "a file")]
    [InlineData("store file is a folder", "lanqi.db", "a folder")]
    [InlineData("upload folder is a file", "media", "a file")]
    [InlineData("data folder is read-only", "", "read-only")]
    [InlineData("store file is read-only", "lanqi.db", "read-only")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task An_unusable_data_path_stops_the_start_with_one_line_naming_it(string fault, string named, string cause)
    {
        // Only the read-only store case needs a real store to protect; the others plant their
        // fault in an empty folder.
        var dir = fault.StartsWith("store file is read-only", StringComparison.Ordinal) ? await MakeStoreAsync() : TempDir.Create("lanqi-unusable");
        var dataDir = dir;
        ReadOnlyPath? readOnly = null;
        switch (fault)
        {
            case "data folder is a file":
                // The file standing in the data folder's place sits inside dir, so dir can still
                // be listed and deleted afterwards.
                dataDir = Path.Combine(dir, "data");
                await File.WriteAllTextAsync(dataDir, "not a folder");
                break;
            case "store file is a folder":
                Directory.CreateDirectory(Path.Combine(dir, "lanqi.db"));
                break;
            case "upload folder is a file":
                await File.WriteAllTextAsync(Path.Combine(dir, "media"), "not a folder");
                break;
            case "data folder is read-only":
                readOnly = new ReadOnlyPath(dir);
                break;
            case "store file is read-only":
                readOnly = new ReadOnlyPath(Path.Combine(dir, "lanqi.db"));
                break;
        }
        // Listed once the fault is in place, so the comparison at the end shows that the refused
        // start added or removed no entry at the top of the folder.
        var before = Directory.GetFileSystemEntries(dir).Order().ToArray();
        try
        {
            var (exitCode, error) = await ServiceProcess.RunToExitAsync(dataDir, TimeSpan.FromSeconds(30));
            // Assert.True is used for its message: a wrong status then shows what the process
            // printed.
            Assert.True(exitCode == 3, $"exit {exitCode}: {error}");
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // An empty name means the data folder itself is at fault; otherwise the line must give
            // the full path, such as the data folder joined with "media".
            Assert.Contains(named.Length == 0 ? dataDir : Path.Combine(dataDir, named), lines[0]);
            Assert.Contains(cause, lines[0]);
            Assert.DoesNotContain("   at ", error);
        }
        finally
        {
            // Runs even when an assertion fails, and before the folder is listed and deleted.
            readOnly?.Dispose();
        }
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order().ToArray());
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task Health_reports_a_store_damaged_while_the_service_runs()
    {
        var dir = await MakeStoreAsync();
        // The two health requests come moments apart, and the second must look at the store again
        // instead of repeating the first result.
        await using (var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Storage:HealthCheckSeconds"] = "0" }))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
            // Pages the service wrote since its start are moved into the file before it is damaged.
            await using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "lanqi.db")};Pooling=False"))
            {
                await c.OpenAsync();
                await using var checkpoint = c.CreateCommand();
                // Copies the pages in the write-ahead log into the main file and empties the log.
                // Pages left there would be read in place of the damaged ones and hide the damage.
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                await checkpoint.ExecuteNonQueryAsync();
            }
            Damage(Path.Combine(dir, "lanqi.db"));

            HttpResponseMessage answer;
            answer = await http.GetAsync("healthz");
            // The service keeps answering over HTTP and reports the fault by status 503 and in the
            // body.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            Assert.Contains("\"failing\"", await answer.Content.ReadAsStringAsync());
        }
        TempDir.Delete(dir);
    }

    [Fact]
    public async Task A_production_store_has_no_demo_accounts_unless_the_setting_asks()
    {
        var dir = TempDir.Create("lanqi-production");
        // Only the folder and the environment name are passed, so nothing here asks for demo
        // accounts.
        using (var service = await ServiceProcess.StartAsync(dir, "Production"))
        {
            using var client = new ApiClient(service.Address);
            (await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone })).Refused(401);
            // The catalogue is there all the same.
            (await client.GetAsync("xl/dictData/courseEvaluation")).Ok();
        }
        TempDir.Delete(dir);
    }
}
