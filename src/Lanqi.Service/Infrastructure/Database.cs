using Microsoft.Data.Sqlite;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The SQLite store. Every operation opens a pooled connection; writes go through one
/// in-process gate and an immediate transaction, so concurrent requests queue here instead
/// of spinning on SQLite's busy handler. Other processes sharing the file are covered by the
/// busy timeout.
/// </summary>
internal sealed class Database
{
    private readonly string connectionString;
    private readonly string unpooledConnectionString;
    private readonly string synchronous;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public Database(string path, bool fullSync)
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

    public string Path { get; }

    /// <summary>Closes the idle pooled connections of this file (after the host stopped).</summary>
    public void ReleasePool()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public async Task<SqliteConnection> OpenAsync(CancellationToken ct = default)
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

    public async Task<T> ReadAsync<T>(Func<SqliteConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection);
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, Task<T>> work, CancellationToken ct = default)
    {
        await writeGate.WaitAsync(ct);
        try
        {
            await using var connection = await OpenAsync(ct);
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
}

/// <summary>Small helpers that keep parameterised SQL short at the call sites.</summary>
internal static class Sql
{
    public static SqliteCommand Command(this SqliteConnection connection, string text, SqliteTransaction? transaction = null,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = text;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static async Task<long> ScalarLongAsync(this SqliteCommand command)
    {
        await using (command)
        {
            var value = await command.ExecuteScalarAsync();
            return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static async Task<int> RunAsync(this SqliteCommand command)
    {
        await using (command)
            return await command.ExecuteNonQueryAsync();
    }

    public static string? NullableString(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
