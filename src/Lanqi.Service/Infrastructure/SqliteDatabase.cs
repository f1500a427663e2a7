using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The SQLite store, the embedded default. Every operation opens a pooled connection; writes go
/// through one in-process gate and an immediate transaction, so concurrent requests queue here
/// instead of spinning on SQLite's busy handler. Other processes sharing the file are covered by
/// the busy timeout.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private readonly string connectionString;
    private readonly string unpooledConnectionString;
    private readonly string synchronous;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteDatabase(string path, bool fullSync)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also the busy timeout: a command retries a locked file for this long.
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
        unpooledConnectionString = new SqliteConnectionStringBuilder(connectionString) { Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString();
        // FULL flushes the log at every commit, so an acknowledged write survives even a
        // power cut; NORMAL survives a killed process but not a power cut.
        synchronous = fullSync ? "FULL" : "NORMAL";
    }

    public override StoreKind Kind => StoreKind.Sqlite;

    public override string Path { get; }

    public override void ReleasePool()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    /// <summary>A connection of its own, outside the pool, to a file that must exist already.</summary>
    public async Task<SqliteConnection> OpenUnpooledAsync(CancellationToken ct = default)
    {
        var connection = new SqliteConnection(unpooledConnectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            await using var connection = (SqliteConnection)await OpenAsync(ct);
            // Durability is a per-connection setting; pooled connections may be fresh ones.
            await using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = $"PRAGMA synchronous={synchronous};";
                await pragma.ExecuteNonQueryAsync(ct);
            }
            await using var transaction = connection.BeginTransaction(deferred: false);
            var result = await work(connection, transaction);
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override Task MigrateAsync(CancellationToken ct = default) => Schema.MigrateSqliteAsync(this, ct);

    public override Task<string?> CheckAsync(CancellationToken ct = default) => StoreCheck.RunAsync(this, ct);
}
