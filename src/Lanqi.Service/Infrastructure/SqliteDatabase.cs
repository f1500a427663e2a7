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

    /// <summary>Open read connections with their compiled statements, kept for <see cref="ReadKeptAsync"/>:
    /// Microsoft.Data.Sqlite compiles a command's statement anew on every new command, and a
    /// command dies with the connection object that made it.</summary>
    private readonly System.Collections.Concurrent.ConcurrentBag<KeptReader> keptReaders = [];
    private const int MaxKeptReaders = 8;

    private sealed class KeptReader(SqliteConnection connection)
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, SqliteCommand> Commands { get; } = [];
    }

    public override async Task<T> ReadKeptAsync<T>(Func<DbConnection, Func<string, (string Name, object? Value)[], DbCommand>, Task<T>> work,
        CancellationToken ct = default)
    {
        if (!keptReaders.TryTake(out var kept)) kept = new KeptReader((SqliteConnection)await OpenAsync(ct));
        var fine = false;
        try
        {
            var result = await work(kept.Connection, (text, parameters) =>
            {
                if (!kept.Commands.TryGetValue(text, out var command))
                {
                    command = kept.Connection.CreateCommand();
                    command.CommandText = text;
                    kept.Commands[text] = command;
                }
                // Binding happens at each run; new parameters keep the compiled statement.
                command.Parameters.Clear();
                foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
                return command;
            });
            fine = true;
            return result;
        }
        finally
        {
            // A connection whose work failed may hold a reader or a broken statement: it is closed.
            if (fine && keptReaders.Count < MaxKeptReaders) keptReaders.Add(kept);
            else await kept.Connection.DisposeAsync();
        }
    }

    public override void ReleasePool()
    {
        while (keptReaders.TryTake(out var kept)) kept.Connection.Dispose();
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
