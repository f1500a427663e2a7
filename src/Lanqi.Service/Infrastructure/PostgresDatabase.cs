using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The PostgreSQL store (Npgsql, pooled through one data source). Several service instances
/// share one database: every write transaction runs serialisable, and one that PostgreSQL
/// aborts because a concurrent transaction (of this or another instance) got there first is run
/// again, when it then sees the other's result (a claimed class, a stored record, a taken phone).
/// </summary>
internal sealed partial class PostgresDatabase : Database, IDisposable
{
    // Enough tries that a write keeps its turn among dozens of racers on one row: the pauses add up
    // to a few seconds at most, far less than a client waits.
    private const int MaxTries = 40;
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(2);
    private static readonly TimeSpan MaxPause = TimeSpan.FromMilliseconds(100);
    private readonly NpgsqlDataSource source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = true };
        Path = $"postgres://{builder.Host}:{builder.Port}/{builder.Database}";
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override StoreKind Kind => StoreKind.Postgres;

    public override string Path { get; }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default) => await source.OpenConnectionAsync(ct);

    public override void ReleasePool() => source.Dispose();

    public void Dispose() => source.Dispose();

    public override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default) =>
        RunAsync(IsolationLevel.Serializable, null, work, ct);

    // Read committed: each statement after the lock sees what the lock's previous holder committed.
    public override Task<T> WriteKeyedAsync<T>(string key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default) =>
        RunAsync(IsolationLevel.ReadCommitted, key, work, ct);

    /// <summary>
    /// Runs one transaction, again while it loses a race, with a random pause before each try that
    /// grows with the tries up to <see cref="MaxPause"/> (so racers spread out instead of meeting
    /// again at once). A lost race is what a concurrent transaction causes and a retry cures; any
    /// other failure, and a race still lost after <see cref="MaxTries"/> tries, goes to the caller.
    /// </summary>
    private async Task<T> RunAsync<T>(IsolationLevel isolation, string? key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await source.OpenConnectionAsync(ct);
                await using var transaction = await connection.BeginTransactionAsync(isolation, ct);
                if (key is not null)
                    await connection.Command("SELECT pg_advisory_xact_lock(hashtextextended($k, 0))", transaction, ("$k", key)).RunAsync();
                var result = await work(connection, transaction);
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxTries && IsLostRace(e))
            {
                // The transaction was rolled back as it was disposed (one that failed its commit already is).
                var ceiling = Math.Min(MaxPause.TotalMilliseconds, FirstPause.TotalMilliseconds * Math.Pow(2, attempt - 1));
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * ceiling), ct);
            }
        }
    }

    /// <summary>Serialisation failure (also the "transaction rollback" class it belongs to), deadlock, or a
    /// unique key taken by a concurrent commit.</summary>
    public static bool IsLostRace(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
            or PostgresErrorCodes.TransactionRollback or PostgresErrorCodes.UniqueViolation;

    public override Task MigrateAsync(CancellationToken ct = default) => Schema.MigratePostgresAsync(this, ct);

    public override async Task<string?> CheckAsync(CancellationToken ct = default)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(ct);
            await using var command = connection.Command("SELECT 1");
            await command.ExecuteScalarAsync(ct);
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            return string.Join(' ', e.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Placeholder();

    /// <summary>The portable SQL's <c>$name</c> parameters as Npgsql's <c>@name</c>.</summary>
    public static string Placeholders(string sql) => Placeholder().Replace(sql, "@$1");

    [GeneratedRegex(@"\bINTEGER PRIMARY KEY AUTOINCREMENT\b")]
    private static partial Regex AutoId();
    [GeneratedRegex(@"\bINTEGER\b")]
    private static partial Regex Integer();
    [GeneratedRegex(@"\bREAL\b")]
    private static partial Regex Real();
    [GeneratedRegex(@"\bTEXT\b")]
    private static partial Regex Text();
    [GeneratedRegex(@"\bBLOB\b")]
    private static partial Regex Blob();
    [GeneratedRegex(@"\)\s*WITHOUT ROWID")]
    private static partial Regex WithoutRowid();

    /// <summary>
    /// A migration step written for SQLite in PostgreSQL's words: 64-bit integers (SQLite's are),
    /// double precision for REAL (SQLite's are 8 bytes), bytea for BLOB, identity columns for AUTOINCREMENT, and
    /// text compared byte by byte as SQLite does, whatever the cluster's locale (the stored
    /// date-times and phone numbers are compared and ordered as text).
    /// </summary>
    public static string Dialect(string step)
    {
        step = AutoId().Replace(step, "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY");
        step = Integer().Replace(step, "BIGINT");
        step = Real().Replace(step, "DOUBLE PRECISION");
        step = Text().Replace(step, "TEXT COLLATE \"C\"");
        step = Blob().Replace(step, "BYTEA");
        return WithoutRowid().Replace(step, ")");
    }
}
