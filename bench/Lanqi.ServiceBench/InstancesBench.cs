using Lanqi.Service;
using Lanqi.Service.Tests.Support;

/// <summary>
/// The mixed load against one instance on SQLite, one on PostgreSQL and two on one PostgreSQL
/// database (the clients shared out between the two, as a load balancer would), in one run on
/// one machine, each after the same warm-up. The PostgreSQL cluster is a throw-away one, as in
/// the service tests.
/// </summary>
static class InstancesBench
{
    public static async Task<int> RunAsync(string[] args)
    {
        var requests = Arg(args, "--requests", 10_000);
        var clients = Arg(args, "--clients", 32);
        var shared = args.Contains("--shared-account");
        // Covers and recording ranges in the mix unless --no-media asks for the load without them.
        Func<long, Op> mix = args.Contains("--no-media") ? Workload.Mixed : Workload.MixedWithMedia;
        Console.WriteLine($"Lanqi.Service instances benchmark: {requests} mixed requests, {clients} clients " +
                          $"({(shared ? "all on the one demo account" : "each on an account of its own")}), {Environment.ProcessorCount} cores");
        var cluster = await PostgresCluster.SharedAsync();
        var errors = 0;
        var results = new List<(string Name, PhaseResult Result)>();
        foreach (var (name, kind, instances) in new[] { ("one instance, SQLite", "sqlite", 1), ("one instance, PostgreSQL", "postgres", 1), ("two instances, one PostgreSQL", "postgres", 2) })
        {
            var settings = new Dictionary<string, string?>
            {
                // One loopback address stands for every client here.
                ["Login:MaxPerClientPerMinute"] = "1000000",
                ["SignUp:MaxChecksPerClientPerMinute"] = "1000000",
                ["SignUp:MaxPerClientPerMinute"] = "1000000",
                ["Sms:MaxPerClientPerHour"] = "1000000",
                ["Sms:DevOutbox"] = "true",
                // The service's warnings and errors (a failed request's exception) on the console.
                ["Logging:Console"] = "true",
                ["Logging:LogLevel:Default"] = "Warning",
            };
            if (kind == "postgres")
            {
                settings["Store:Kind"] = "postgres";
                settings["Store:ConnectionString"] = await cluster.NewDatabaseAsync();
                // Instances on one store hash SMS codes with one secret.
                settings["Sms:CodeSecret"] = "bench-" + Guid.NewGuid().ToString("N");
            }
            var services = new List<EmbeddedService>();
            var dirs = new List<string>();
            var media = Path.Combine(Path.GetTempPath(), "lanqi-bench-media-" + Guid.NewGuid().ToString("N"));
            settings["Media:UploadDir"] = media;
            for (var i = 0; i < instances; i++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "lanqi-bench-" + Guid.NewGuid().ToString("N"));
                dirs.Add(dir);
                services.Add(await EmbeddedService.StartAsync(dir, 0, settings));
            }
            // The clients register and log in one after another: the load starts once every one has a
            // session. Each app has an account of its own, as a real crowd of apps does; with
            // --shared-account all log in to the demo account, whose wrong-password count then
            // lets only its few places of logins be checked at once, on every instance together.
            var pool = new BenchClient[clients];
            for (var c = 0; c < clients; c++)
            {
                var address = services[c % instances].BaseAddress;
                pool[c] = shared ? await BenchClient.CreateAsync(address) : await BenchClient.RegisteredAsync(address, "1370000" + c.ToString("D4"));
            }
            await Phase.RunAsync("warm-up", pool, 2_000, mix, quiet: true);
            var result = await Phase.RunAsync(name, pool, requests, mix);
            results.Add((name, result));
            errors += result.Errors;
            foreach (var c in pool) c.Dispose();
            foreach (var s in services) await s.DisposeAsync();
            foreach (var d in dirs.Append(media)) try { Directory.Delete(d, true); } catch (IOException) { }
        }
        Console.WriteLine();
        foreach (var (name, r) in results)
        {
            var all = r.Latencies.Values.SelectMany(v => v).ToList();
            Console.WriteLine($"{name,-32} {r.Throughput,8:F0} req/s   p99 {Phase.Percentile(all, 0.99),7:F1} ms   errors {r.Errors}");
        }
        var two = results[2].Result.Throughput;
        var one = results[1].Result.Throughput;
        Console.WriteLine($"two PostgreSQL instances = {two / one:F2}x one");
        return errors == 0 ? 0 : 1;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
