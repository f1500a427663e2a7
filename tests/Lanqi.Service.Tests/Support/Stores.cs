namespace Lanqi.Service.Tests.Support;

/// <summary>The store kinds the contract tests run on, and a service start on either.</summary>
public static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Kinds => new() { Sqlite, Postgres };

    /// <summary>The settings plus, for PostgreSQL, a new empty database of the shared cluster.</summary>
    public static async Task<Dictionary<string, string?>> SettingsAsync(string kind, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>());
        if (kind == Postgres)
        {
            all["Store:Kind"] = Postgres;
            all["Store:ConnectionString"] = await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
            // Instances on one store hash SMS codes with one secret, as an operator sets it.
            all.TryAdd("Sms:CodeSecret", "test-secret-of-this-store-" + Guid.NewGuid().ToString("N"));
        }
        return all;
    }

    public static async Task<EmbeddedService> StartAsync(string kind, string dataDir, IReadOnlyDictionary<string, string?>? settings = null) =>
        await EmbeddedService.StartAsync(dataDir, 0, await SettingsAsync(kind, settings));

    /// <summary>The store kinds, each with one instance and with two instances on one store.</summary>
    public static TheoryData<string, int> KindsAndInstances => new() { { Sqlite, 1 }, { Sqlite, 2 }, { Postgres, 1 }, { Postgres, 2 } };

    /// <summary>
    /// Several instances on one store, started together: on SQLite they share one data folder
    /// (one file, one machine), on PostgreSQL one new database and, each with a data folder of its
    /// own, one upload folder, as behind a load balancer. Disposing stops them and removes the folders.
    /// </summary>
    public static async Task<Instances> StartSeveralAsync(string kind, int count, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var all = await SettingsAsync(kind, settings);
        var shared = TempDir.Create("lanqi-instances");
        var dirs = new List<string> { shared };
        if (kind == Postgres) all["Media:UploadDir"] = Path.Combine(shared, "media");
        var starts = Enumerable.Range(0, count).Select(i =>
        {
            var dir = kind == Postgres ? TempDir.Create("lanqi-instance-" + i) : shared;
            if (dir != shared) dirs.Add(dir);
            return Task.Run(() => EmbeddedService.StartAsync(dir, 0, all));
        }).ToList();
        return new Instances(await Task.WhenAll(starts), dirs);
    }

    public sealed class Instances(IReadOnlyList<EmbeddedService> services, IReadOnlyList<string> dirs) : IAsyncDisposable
    {
        public IReadOnlyList<EmbeddedService> Services => services;

        /// <summary>The instance the n-th request goes to, in turn.</summary>
        public EmbeddedService For(int n) => services[n % services.Count];

        public async ValueTask DisposeAsync()
        {
            foreach (var service in services) await service.DisposeAsync();
            foreach (var dir in dirs) TempDir.Delete(dir);
        }
    }
}
