/*
 * Seeds a throwaway database through its own handle on the file the started service uses, then
 * times a table of operations, some as HTTP requests and some straight on the store. RunAsync
 * drives it all: seed, probe the page counts, log in, warm up, time the rounds, print medians and
 * turn the ratio into an exit code. The order matters, because the operations take their page
 * numbers from the probe and their session from the login. The table's order matters too, since
 * baselines and verdict pick entries by index.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Lanqi.Service;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Records;

/// <summary>
/// The training report on a large store: the bundled service with 1 000 000 records across
/// 1 000 accounts (the second demo account among them), and that account's report pages (a
/// month's range, all classes and one class; and the progress chart's page of 50) against the
/// primary-key lookup of the same store that "game/user/getUser" makes, request by request over
/// loopback, alternating in one run. The same calls on the store alone are shown beside them.
/// </summary>
static class RecordPageBench
{
    /// <summary>
    /// Fixed width with the largest unit first, so text order equals time order; the seeded rows
    /// and the query bounds share it.
    /// </summary>
    private const string Format = "yyyy-MM-dd HH:mm:ss";
    private const string Phone = "13800138001";

    public static async Task<int> RunAsync(string[] args)
    {
        var records = Arg(args, "--records", 1_000_000);
        var accounts = Arg(args, "--accounts", 1_000);
        var rounds = Arg(args, "--rounds", 5);
        var calls = Arg(args, "--calls", 2_000);
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-pagebench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Port 0 lets the system pick a free port, which is why the client takes its address
            // from the service afterwards.
            await using var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Storage:FullSync"] = "false" });
            var db = new SqliteDatabase(Path.Combine(dir, "lanqi.db"), fullSync: false);
            // Today at 20:00 is the newest start time; a record lasts 9 minutes, so none runs into
            // tomorrow.
            var end = DateTime.Now.Date.AddHours(20);
            var seedClock = Stopwatch.StartNew();
            var user = await SeedAsync(db, records, accounts, end);
            Console.WriteLine($"seeded {records:N0} records for {accounts:N0} accounts in {seedClock.Elapsed.TotalSeconds:F1} s");

            var from = end.AddMonths(-1).Date.ToString(Format, CultureInfo.InvariantCulture);
            // One tick before midnight loses its fraction in the format: with end on 15 May the
            // range is 04-15 00:00:00 to 05-15 23:59:59.
            var to = end.Date.AddDays(1).AddTicks(-1).ToString(Format, CultureInfo.InvariantCulture);
            var store = new RecordStore(db, TimeProvider.System);
            var all = (await store.PageAsync(user, from, to, null, 1, 5, default))!;
            var ofClass = (await store.PageAsync(user, from, to, 2, 1, 5, default))!;
            Console.WriteLine($"account {Phone} (user {user}): {all.Total} records in {from} .. {to} ({all.PageCount} pages), {ofClass.Total} of class 2 ({ofClass.PageCount} pages)");
            // The operations below take i % PageCount, so an empty range must stop the run here
            // rather than divide by zero or time empty pages.
            if (all.Records.Count == 0 || ofClass.Records.Count == 0) throw new InvalidOperationException("the range holds no records");

            using var http = await LogInAsync(service.BaseAddress);
            string PageBody(int page, int capacity, int? classId) =>
                $$"""{"capacity":{{capacity}},"model":{"queryEndTime":"{{to}}","queryStartTime":"{{from}}","classId":{{(classId?.ToString(CultureInfo.InvariantCulture) ?? "null")}}},"page":{{page}},"sorts":null}""";
            // The first four entries are requests and the last four their store counterparts in
            // the same order. Inserting or moving one means changing the indexes 0, 1, 2 and 4 and
            // the k < 4 test below. Page numbers cycle from 1 to PageCount; the lookup steps
            // through ids from 1 to records, so with a million records i = 1 reads 7920 and i =
            // 127 wraps to 5714. The cast to long keeps the product from overflowing.
            var ops = new (string Name, Func<int, Task> Run)[]
            {
                ("primary-key lookup (getUser)", i => GetAsync(http, "game/user/getUser")),
                ("report page (5, all classes)", i => PostAsync(http, "game/user/record/page", PageBody(1 + i % all.PageCount, 5, null))),
                ("report page (5, one class)", i => PostAsync(http, "game/user/record/page", PageBody(1 + i % ofClass.PageCount, 5, 2))),
                ("chart page (50, all classes)", i => PostAsync(http, "game/user/record/page", PageBody(1, 50, null))),
                ("store: primary-key lookup", i => LookupAsync(db, 1 + (long)i * 7919 % records)),
                ("store: report page (5, all)", i => store.PageAsync(user, from, to, null, 1 + i % all.PageCount, 5, default)),
                ("store: report page (5, class)", i => store.PageAsync(user, from, to, 2, 1 + i % ofClass.PageCount, 5, default)),
                ("store: chart page (50, all)", i => store.PageAsync(user, from, to, null, 1, 50, default)),
            };
            // Warm-up: the JIT, statement paths, the page cache, the session cache.
            foreach (var (_, run) in ops) await TimeAsync(run, calls / 2);

            var times = ops.Select(_ => new List<double>()).ToArray();
            for (var round = 1; round <= rounds; round++)
            {
                // Each round runs every operation once, so a slow spell of the machine falls on
                // all of them rather than on one.
                for (var k = 0; k < ops.Length; k++) times[k].Add(await TimeAsync(ops[k].Run, calls));
                Console.WriteLine($"round {round}: " + string.Join(", ", ops.Select((o, k) => $"{times[k][^1]:F0}")) + " us");
            }
            // Takes the upper middle value when the count is even; with 5 rounds it is the third
            // smallest.
            static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
            Console.WriteLine();
            Console.WriteLine($"median per call over {rounds} rounds of {calls} calls:");
            var requestBase = Median(times[0]);
            var storeBase = Median(times[4]);
            for (var k = 0; k < ops.Length; k++)
            {
                var baseline = k < 4 ? requestBase : storeBase;
                Console.WriteLine($"  {ops[k].Name,-32} {Median(times[k]),8:F1} us = {Median(times[k]) / baseline:F2}x");
            }
            // Only the two five-record report pages decide the verdict; the chart page and the
            // store figures are printed for information.
            var worst = Math.Max(Median(times[1]), Median(times[2])) / requestBase;
            Console.WriteLine($"report page request within {worst:F2}x of the primary-key lookup request (target <= 2x)");
            // Pooled connections can keep the database file open, so they are released before the
            // folder is deleted.
            db.ReleasePool();
            return worst <= 2 ? 0 : 1;
        }
        finally
        {
            // The service is already disposed here, since its scope is the try block. A file still
            // in use leaves the folder behind instead of hiding the result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Mean microseconds per call over <paramref name="calls"/> calls in a row.</summary>
    private static async Task<double> TimeAsync(Func<int, Task> op, int calls)
    {
        // Calls run strictly one after another and i restarts at 0, so each round repeats the same
        // pages and ids.
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < calls; i++) await op(i);
        return clock.Elapsed.TotalMicroseconds / calls;
    }

    private static Task<long> LookupAsync(Database db, long id) =>
        db.ReadAsync(async c =>
        {
            await using var cmd = c.Command("SELECT id, class_id, start_time, end_time, class_name, courseware_name FROM records WHERE id=$id", null, ("$id", id));
            await using var r = await cmd.ExecuteReaderAsync();
            // Reading the row makes the lookup do real work; a missing id gives 0 and is still
            // timed.
            return await r.ReadAsync() ? r.GetInt64(0) : 0;
        });

    private static async Task<HttpClient> LogInAsync(Uri baseAddress)
    {
        // The cookie container carries the login's session into later requests, and the single
        // connection keeps them on one reused socket.
        var http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseCookies = true, MaxConnectionsPerServer = 1 })
        { BaseAddress = baseAddress };
        // The field names mislead: "stuName" carries the account number and "phone" the password,
        // as the app's login panel sends them.
        await PostAsync(http, "xl/auth/login/pwd", $$"""{"phone":"lanqi123","stuName":"{{Phone}}"}""");
        await GetAsync(http, "game/user/getUser");
        return http;
    }

    private static async Task GetAsync(HttpClient http, string path)
    {
        using var response = await http.GetAsync(path);
        Check(response, await response.Content.ReadAsStringAsync());
    }

    private static async Task PostAsync(HttpClient http, string path, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8);
        // StringContent sets text/plain by default; it is replaced unvalidated so the header goes
        // out exactly as written.
        content.Headers.Remove("Content-Type");
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
        using var response = await http.PostAsync(path, content);
        Check(response, await response.Content.ReadAsStringAsync());
    }

    private static void Check(HttpResponseMessage response, string body)
    {
        // A refusal can arrive with status 200, so the body must also report success; otherwise a
        // fast error would be timed as a good answer.
        if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"success\":true", StringComparison.Ordinal))
            throw new InvalidOperationException($"{response.RequestMessage?.RequestUri}: {body}");
    }

    /// <summary>
    /// Accounts: the second demo account and N - 1 more; records dealt round them, each account's
    /// records 9 hours apart going back from <paramref name="end"/>, over three classes. Returns
    /// the demo account's user id.
    /// </summary>
    private static Task<long> SeedAsync(Database db, int records, int accounts, DateTime end) =>
        db.WriteAsync(async (c, tx) =>
        {
            var demo = await c.Command("SELECT id FROM users WHERE phone=$p AND cancelled_at IS NULL", tx, ("$p", Phone)).ScalarLongAsync();
            // New ids start above the highest existing one, so they cannot collide with accounts
            // already there.
            var first = await c.Command("SELECT MAX(id) FROM users", tx).ScalarLongAsync() + 1;
            var users = new long[accounts];
            users[0] = demo;
            await using (var insertUser = c.Command(
                "INSERT INTO users(id, phone, password_hash, nickname, created_at) VALUES($id, $p, 'x', 'bench', '2024-01-01 00:00:00')", tx,
                ("$id", 0L), ("$p", "")))
            {
                for (var u = 1; u < accounts; u++)
                {
                    users[u] = first + u;
                    insertUser.Parameters["$id"].Value = users[u];
                    // Eight padded digits after the prefix give distinct 11-digit numbers, such as
                    // 13900000001 for u = 1.
                    insertUser.Parameters["$p"].Value = "139" + u.ToString("D8", CultureInfo.InvariantCulture);
                    await insertUser.ExecuteNonQueryAsync();
                }
            }
            // One command is reused for all rows with only its four parameters changing, inside
            // the single write transaction.
            await using var insert = c.Command(
                """
                INSERT INTO records(user_id, class_id, courseware_id, class_courseware_id, course_id, start_time, end_time, accuracy,
                    attention_depth, attention_span_width, distraction_resistance, impulse_control, positive_affect,
                    correct_quantity, error_quantity, total_quantity, usage_type, class_name, courseware_name, created_at)
                VALUES($u, $c, 104, 104, 0, $s, $e, 0.8, 0.6, 0.7, 0.8, 0.9, 0.75, 4, 1, 5, NULL, '注意力启蒙班', '数独入门', $e)
                """, tx, ("$u", null), ("$c", null), ("$s", null), ("$e", null));
            for (var n = 0; n < records; n++)
            {
                // n / accounts is the record's depth in its account's history and n % accounts its
                // owner. With 1,000 accounts, n = 2005 goes to users[5], class 3, starting 18
                // hours and 25 minutes before end, at 01:35.
                var start = end.AddHours(-9 * (n / accounts)).AddMinutes(-(n % 60));
                insert.Parameters["$u"].Value = users[n % accounts];
                insert.Parameters["$c"].Value = 1L + n / accounts % 3;
                insert.Parameters["$s"].Value = start.ToString(Format, CultureInfo.InvariantCulture);
                insert.Parameters["$e"].Value = start.AddMinutes(9).ToString(Format, CultureInfo.InvariantCulture);
                await insert.ExecuteNonQueryAsync();
            }
            return demo;
        });

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A missing name, a name with nothing after it or a value that is not an integer all give
        // the fallback.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
