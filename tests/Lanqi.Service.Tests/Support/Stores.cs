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
        }
        return all;
    }

    public static async Task<EmbeddedService> StartAsync(string kind, string dataDir, IReadOnlyDictionary<string, string?>? settings = null) =>
        await EmbeddedService.StartAsync(dataDir, 0, await SettingsAsync(kind, settings));
}
