using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Lanqi.Service;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

// Load benchmark of the bundled service on loopback: a mixed stream of the app's busiest
// calls from 32 concurrent clients, measured against a bare minimal-API "hello" endpoint
// and a courseware-only stream in the same run on the same host.
// Each client has an account of its own (registered through the demo SMS outbox), as a crowd of
// apps has; --shared-account logs them all in to the one demo account, whose login throttle then
// sets the pace of the logins.
// Usage: dotnet run -c Release --project bench/Lanqi.ServiceBench [-- --requests N --clients N --shared-account]
// The training report on 1 M records against a primary-key lookup:
//        dotnet run -c Release --project bench/Lanqi.ServiceBench -- record-page [--records N --accounts N]
// One instance on SQLite, one on PostgreSQL and two on one PostgreSQL, the mixed load each:
//        dotnet run -c Release --project bench/Lanqi.ServiceBench -- instances [--requests N --clients N --shared-account]

if (args.Length > 0 && args[0] == "record-page") return await RecordPageBench.RunAsync(args);
if (args.Length > 0 && args[0] == "instances") return await InstancesBench.RunAsync(args);

var requests = ArgValue("--requests", 10_000);
var sharedAccount = args.Contains("--shared-account");
var clients = ArgValue("--clients", 32);
var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-bench-" + Guid.NewGuid().ToString("N"));

await using var service = await EmbeddedService.StartAsync(dataDir, 0, new Dictionary<string, string?>
{
    // One loopback address stands for all 32 clients here; the per-address login and sign-up
    // limits would otherwise stop the benchmark's own logins and registrations.
    ["Login:MaxPerClientPerMinute"] = "1000000",
    ["SignUp:MaxChecksPerClientPerMinute"] = "1000000",
    ["SignUp:MaxPerClientPerMinute"] = "1000000",
    ["Sms:MaxPerClientPerHour"] = "1000000",
    ["Sms:DevOutbox"] = "true",
});
await using var hello = await BareHello.StartAsync();

Console.WriteLine($"Lanqi.Service load benchmark: {requests} requests per phase, {clients} concurrent clients " +
                  $"({(sharedAccount ? "all on the one demo account" : "each on an account of its own")}), {Environment.ProcessorCount} cores");
Console.WriteLine($"service {service.BaseAddress}  bare hello {hello.BaseAddress}");

var pool = new BenchClient[clients];
for (var c = 0; c < clients; c++)
    pool[c] = sharedAccount ? await BenchClient.CreateAsync(service.BaseAddress)
                            : await BenchClient.RegisteredAsync(service.BaseAddress, "1370000" + c.ToString("D4", CultureInfo.InvariantCulture));
var helloPool = Enumerable.Range(0, clients).Select(_ => BenchClient.Plain(hello.BaseAddress)).ToArray();

// Warm-up: JIT, connection pools, SQLite page cache.
await Phase.RunAsync("warm-up", pool, 2_000, Workload.Mixed, quiet: true);
await Phase.RunAsync("warm-up", helloPool, 2_000, Workload.Hello, quiet: true);

var mixed = await Phase.RunAsync("mixed (login 10%, courseware 40%, upload 25%, page 25%)", pool, requests, Workload.Mixed);

// A single short phase on loopback is noisy, so the two throughput phases alternate three
// times with three times the request count, and the medians are compared.
var bareRuns = new List<PhaseResult>();
var coursewareRuns = new List<PhaseResult>();
for (var round = 1; round <= 3; round++)
{
    bareRuns.Add(await Phase.RunAsync($"bare minimal-API hello, round {round}", helloPool, requests * 3, Workload.Hello));
    coursewareRuns.Add(await Phase.RunAsync($"courseware fetch only, round {round}", pool, requests * 3, Workload.CoursewareOnly));
}
var bare = bareRuns.OrderBy(r => r.Throughput).ElementAt(1);
var courseware = coursewareRuns.OrderBy(r => r.Throughput).ElementAt(1);
var ratio = courseware.Throughput / bare.Throughput;
Console.WriteLine();
Console.WriteLine($"median bare hello {bare.Throughput:F0} req/s, median courseware fetch {courseware.Throughput:F0} req/s");
Console.WriteLine($"courseware fetch throughput = {ratio:P0} of the bare endpoint (target >= 50%)");
var errors = mixed.Errors + bareRuns.Sum(r => r.Errors) + coursewareRuns.Sum(r => r.Errors);
Console.WriteLine($"errors: {errors}");

foreach (var c in pool) c.Dispose();
foreach (var c in helloPool) c.Dispose();
await service.DisposeAsync();
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return errors == 0 ? 0 : 1;

int ArgValue(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

enum Op { Login, Courseware, Upload, Page, Cover, Recording, Hello }

static class Workload
{
    /// <summary>Which call the n-th request of a phase makes.</summary>
    public static Op Mixed(long n) => (n % 20) switch
    {
        < 2 => Op.Login,
        < 10 => Op.Courseware,
        < 15 => Op.Upload,
        _ => Op.Page,
    };

    /// <summary>The mixed load with media in it, as an app fetches them: class covers (whole pictures)
    /// and the first 64 KB of a listening recording (a range request, as a player starts one).</summary>
    public static Op MixedWithMedia(long n) => (n % 20) switch
    {
        < 2 => Op.Login,
        < 8 => Op.Courseware,
        < 12 => Op.Upload,
        < 15 => Op.Page,
        < 18 => Op.Cover,
        _ => Op.Recording,
    };

    public static Op Hello(long n) => Op.Hello;

    public static Op CoursewareOnly(long n) => Op.Courseware;
}

sealed record PhaseResult(string Name, int Count, int Errors, double Seconds, Dictionary<Op, List<double>> Latencies,
    IReadOnlyList<string> Failures)
{
    public double Throughput => Count / Seconds;
}

static class Phase
{
    public static async Task<PhaseResult> RunAsync(string name, BenchClient[] pool, int count, Func<long, Op> pick, bool quiet = false)
    {
        long next = -1;
        var errors = 0;
        var failures = new List<string>();
        var latencies = Enum.GetValues<Op>().ToDictionary(o => o, _ => new List<double>());
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(pool.Select(async client =>
        {
            var mine = Enum.GetValues<Op>().ToDictionary(o => o, _ => new List<double>());
            long n;
            while ((n = Interlocked.Increment(ref next)) < count)
            {
                var op = pick(n);
                var started = Stopwatch.GetTimestamp();
                var failure = await client.RunAsync(op, n);
                var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                mine[op].Add(took);
                if (failure is null) continue;
                Interlocked.Increment(ref errors);
                lock (failures) failures.Add($"{op} #{n} after {took:F0} ms: {failure}");
            }
            lock (latencies) foreach (var (op, list) in mine) latencies[op].AddRange(list);
        }));
        var result = new PhaseResult(name, count, errors, clock.Elapsed.TotalSeconds, latencies, failures);
        if (!quiet) Print(result);
        // Failures are always shown, also in a warm-up: which request, and what it got.
        PrintFailures(name, failures);
        return result;
    }

    private static void Print(PhaseResult r)
    {
        var all = r.Latencies.Values.SelectMany(l => l).ToList();
        Console.WriteLine();
        Console.WriteLine($"{r.Name}: {r.Count} requests in {r.Seconds:F2} s = {r.Throughput:F0} req/s, errors {r.Errors}, " +
                          $"p50 {Percentile(all, 0.50):F2} ms, p99 {Percentile(all, 0.99):F2} ms");
        foreach (var (op, list) in r.Latencies.Where(kv => kv.Value.Count > 0 && r.Latencies.Count(x => x.Value.Count > 0) > 1))
            Console.WriteLine($"  {op,-10} {list.Count,6} req  p50 {Percentile(list, 0.50):F2} ms  p99 {Percentile(list, 0.99):F2} ms  max {list.Max():F2} ms");
    }

    private const int MaxShownFailures = 20;

    private static void PrintFailures(string name, List<string> failures)
    {
        if (failures.Count == 0) return;
        Console.WriteLine($"  {failures.Count} failed request(s) in {name}{(failures.Count > MaxShownFailures ? $", the first {MaxShownFailures}" : "")}:");
        foreach (var f in failures.Take(MaxShownFailures)) Console.WriteLine("    " + f);
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>One simulated app: its own connection and cookie, like the app's one transport.</summary>
sealed class BenchClient : IDisposable
{
    private static readonly long[] Coursewares = [101, 103, 104, 108, 109, 110, 111];
    private const string DemoPhone = "13800138000";
    private const string DemoPassword = "lanqi123";
    private readonly HttpClient http;
    private readonly string loginBody;

    private BenchClient(Uri baseAddress, string phone = DemoPhone, string password = DemoPassword)
    {
        http = new HttpClient(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseCookies = true, MaxConnectionsPerServer = 1 })
        { BaseAddress = baseAddress };
        // The password travels under "phone", the account under "stuName".
        loginBody = $$"""{"phone":"{{password}}","stuName":"{{phone}}"}""";
    }

    public static BenchClient Plain(Uri baseAddress) => new(baseAddress);

    /// <summary>A client logged in to the demo account, as every client of the plain benchmark is.</summary>
    public static async Task<BenchClient> CreateAsync(Uri baseAddress) => await LoggedInAsync(new BenchClient(baseAddress));

    /// <summary>A client of an account of its own, registered now through the demo SMS outbox (the
    /// service must run with <c>Sms:DevOutbox</c> and sign-up limits that allow it).</summary>
    public static async Task<BenchClient> RegisteredAsync(Uri baseAddress, string phone)
    {
        const string password = "bench-123";
        using (var setup = new BenchClient(baseAddress))
        {
            await setup.ExpectAsync(setup.PostAsync("game/auth/captcha", $$"""{"phone":"{{phone}}","type":2}"""));
            var outbox = await setup.http.GetStringAsync("dev/sms-outbox?phone=" + phone);
            var code = System.Text.Json.JsonDocument.Parse(outbox).RootElement.GetProperty("data").GetProperty("code").GetString();
            await setup.ExpectAsync(setup.PostAsync("game/auth/signUp", $$"""{"code":"{{code}}","password":"{{password}}","phone":"{{phone}}"}"""));
        }
        return await LoggedInAsync(new BenchClient(baseAddress, phone, password));
    }

    private static async Task<BenchClient> LoggedInAsync(BenchClient client)
    {
        if (await client.RunAsync(Op.Login, 0) is { } failure) throw new InvalidOperationException("login failed: " + failure);
        return client;
    }

    private async Task ExpectAsync(Task<HttpResponseMessage> call)
    {
        using var response = await call;
        var body = await response.Content.ReadAsStringAsync();
        if (!body.Contains("\"success\":true", StringComparison.Ordinal)) throw new InvalidOperationException("set-up call failed: " + body);
    }

    /// <summary>Makes one call; null when it was answered well, else what went wrong (status and body, or the exception).</summary>
    public async Task<string?> RunAsync(Op op, long n)
    {
        try
        {
            using var response = op switch
            {
                Op.Login => await PostAsync("xl/auth/login/pwd", loginBody),
                Op.Courseware => await http.GetAsync("game/class/courseware?coursewareId=" + Coursewares[n % Coursewares.Length]),
                Op.Upload => await PostAsync("game/user/record/create", Record(n)),
                Op.Page => await PostAsync("game/user/record/page",
                    """{"capacity":5,"model":{"queryEndTime":"2030-12-31 23:59:59","queryStartTime":"2020-01-01 00:00:00","classId":null},"page":""" +
                    (1 + n % 3) + ""","sorts":null}"""),
                Op.Cover => await http.GetAsync($"upload/cover/class_{1 + n % 6}.png"),
                Op.Recording => await http.SendAsync(RecordingStart(n)),
                _ => await http.GetAsync("hello"),
            };
            var body = await response.Content.ReadAsStringAsync();
            var ok = op switch
            {
                Op.Hello => response.StatusCode == HttpStatusCode.OK,
                Op.Cover => response.StatusCode == HttpStatusCode.OK && body.Length > 0,
                Op.Recording => response.StatusCode == HttpStatusCode.PartialContent,
                _ => response.StatusCode == HttpStatusCode.OK && body.Contains("\"success\":true", StringComparison.Ordinal),
            };
            if (ok || op is Op.Cover or Op.Recording) return ok ? null : $"HTTP {(int)response.StatusCode} {response.Content.Headers.ContentType}";
            return ok ? null : $"HTTP {(int)response.StatusCode} {(body.Length > 300 ? body[..300] + "..." : body)}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private static readonly string[] Recordings = ["upload/audio/listen_fruit_basket.mp3", "upload/audio/listen_park_animals.mp3"];

    private static HttpRequestMessage RecordingStart(long n)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Recordings[n % Recordings.Length]);
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 65535);
        return request;
    }

    private Task<HttpResponseMessage> PostAsync(string path, string json)
    {
        var content = new StringContent(json, Encoding.UTF8);
        content.Headers.Remove("Content-Type");
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
        return http.PostAsync(path, content);
    }

    private static string Record(long n)
    {
        var start = new DateTime(2025, 6, 1, 8, 0, 0).AddMinutes(n);
        string T(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return $$"""
            {"accuracy":1.0,"attentionDepth":0.5,"attentionSpanWidth":1.0,"classId":1,"correctQuantity":1.0,"courseId":0,"coursewareId":104,
             "createTime":null,"detailsList":[{"accuracy":1.0,"classId":0,"correctQuantity":12.0,"courseId":0,"coursewareId":0,"createTime":null,
             "endTime":"{{T(start.AddMinutes(2))}}","errorQuantity":0,"id":0,"metaId":10401,"recordId":0,"startTime":"{{T(start)}}","studentId":0,
             "totalQuantity":2,"usageType":2}],"distractionResistance":0.8,"endTime":"{{T(start.AddMinutes(3))}}","errorQuantity":0.0,"id":0,
             "impulseControl":0.9,"positiveAffect":1.0,"startTime":"{{T(start)}}","studentId":0,"classCoursewareId":104,"totalQuantity":1.0,"usageType":null}
            """;
    }

    public void Dispose() => http.Dispose();
}

/// <summary>The reference: a minimal API answering a constant text, Kestrel defaults, no logging.</summary>
sealed class BareHello : IAsyncDisposable
{
    private readonly WebApplication app;

    private BareHello(WebApplication app, Uri address) => (this.app, BaseAddress) = (app, address);

    public Uri BaseAddress { get; }

    public static async Task<BareHello> StartAsync()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("hello", () => "hello");
        await app.StartAsync();
        var address = app.Urls.First();
        return new BareHello(app, new Uri(address + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
