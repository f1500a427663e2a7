using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Infrastructure;

/// <summary>The store file cannot be used: it is damaged, or is no SQLite file at all.</summary>
internal sealed class StoreDamagedException(string path, string reason)
    : StoreStartException(path, $"Lanqi.Service: the store file {path} is damaged ({Flat(reason)}); it was left untouched. "
                                + "Restore it from a backup, or move it away to start with an empty store.");

/// <summary>
/// SQLite's quick check of the store file (page structure, no index cross-check): run before the
/// migration at every start, and by <c>/healthz</c>. It reads through a connection of its own,
/// outside the pool, so pages that another connection still holds in its cache do not hide damage
/// on disk.
/// </summary>
internal static class StoreCheck
{
    /// <summary>Null when the file is sound or does not exist yet; else what the check found, on one line.</summary>
    public static async Task<string?> RunAsync(SqliteDatabase database, CancellationToken ct = default)
    {
        if (!File.Exists(database.Path) || new FileInfo(database.Path).Length == 0) return null;
        try
        {
            await using var connection = await database.OpenUnpooledAsync(ct);
            await using var command = connection.Command("PRAGMA quick_check(5);");
            await using var reader = await command.ExecuteReaderAsync(ct);
            var findings = new List<string>();
            while (await reader.ReadAsync(ct)) findings.Add(reader.GetString(0));
            return findings is ["ok"] ? null : string.Join("; ", findings);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
    }

    /// <summary>SQLITE_CORRUPT or SQLITE_NOTADB, also as extended codes.</summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xff) is 11 or 26;
}

/// <summary>
/// What <c>/healthz</c> reports about the store: damage a request met (remembered), or what the
/// quick check finds (run at most every few seconds, so a busy health probe costs little).
/// </summary>
internal sealed class StoreHealth(Database database, TimeProvider clock, ServiceSettings settings)
{
    private readonly TimeSpan checkEvery = TimeSpan.FromSeconds(settings.HealthCheckSeconds);
    private readonly SemaphoreSlim checking = new(1, 1);
    private string? damage;
    private string? lastFinding;
    private DateTimeOffset lastCheck = DateTimeOffset.MinValue;

    /// <summary>A request met a damaged page: every later health answer says so.</summary>
    public void MarkDamaged(string reason) => damage ??= reason;

    /// <summary>Null while the store is sound; else what is wrong with it.</summary>
    public async Task<string?> ProblemAsync(CancellationToken ct)
    {
        if (damage is not null) return damage;
        await checking.WaitAsync(ct);
        try
        {
            if (clock.GetUtcNow() - lastCheck >= checkEvery)
            {
                lastFinding = await database.CheckAsync(ct);
                lastCheck = clock.GetUtcNow();
            }
            return lastFinding;
        }
        finally
        {
            checking.Release();
        }
    }
}
