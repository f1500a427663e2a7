using System.Collections.Concurrent;
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Lanqi.Service.Infrastructure;

/// <summary>Which store the service keeps its data in (setting <c>Store:Kind</c>).</summary>
internal enum StoreKind { Sqlite, Postgres }

/// <summary>
/// The store seam. The feature stores write one portable SQL (parameters as <c>$name</c>,
/// <c>ON CONFLICT</c>, <c>RETURNING</c>) against ADO.NET connections; a store kind supplies the
/// pooled connections, the write transaction with its concurrency rule, the schema's dialect
/// and the health probe. Reads run on a pooled connection of their own; a write runs as one
/// transaction that behaves as if it ran alone: SQLite queues writes behind one gate, PostgreSQL
/// runs them serialisable and retries one that lost a race, so several service instances on one
/// PostgreSQL database give the answers one instance gives. Writes that many requests make about
/// one key at once (a hot row) queue on that key instead (<see cref="WriteKeyedAsync"/>).
/// </summary>
internal abstract class Database
{
    public abstract StoreKind Kind { get; }

    /// <summary>Where the store is, for messages (a file path, or the PostgreSQL host and database).</summary>
    public abstract string Path { get; }

    public abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    /// <summary>Closes the idle pooled connections (after the host stopped).</summary>
    public abstract void ReleasePool();

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection);
    }

    /// <summary>A read whose statements may stay compiled between calls: <c>command(text, parameters)</c>
    /// gives a command of that text, which the work runs and must not dispose. Worth it for a long
    /// statement on a hot path, where compiling it costs more than running it.</summary>
    public virtual Task<T> ReadKeptAsync<T>(Func<DbConnection, Func<string, (string Name, object? Value)[], DbCommand>, Task<T>> work,
        CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            var made = new List<DbCommand>();
            try
            {
                return await work(c, (text, parameters) =>
                {
                    var command = c.Command(text, null, parameters);
                    made.Add(command);
                    return command;
                });
            }
            finally
            {
                foreach (var command in made) await command.DisposeAsync();
            }
        }, ct);

    /// <summary>Runs <paramref name="work"/> in one write transaction. It may run more than once
    /// (PostgreSQL retries a transaction that lost a race), so it must do nothing but SQL.</summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default);

    /// <summary>A write about one key (an attempt count, one user's records) that writes with the same
    /// key would otherwise race for: on PostgreSQL it first waits for a lock of that key (held to its
    /// commit, on every instance) and then reads what the key's previous writers committed, so writes
    /// about one key queue instead of aborting each other. Only writes with the same key are ordered:
    /// whatever else the work reads must not need it. It may also run more than once.</summary>
    public virtual Task<T> WriteKeyedAsync<T>(string key, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default) =>
        WriteAsync(work, ct);

    /// <summary>Creates and migrates the schema (see <see cref="Schema"/>).</summary>
    public abstract Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Null while the store answers soundly; else what is wrong, on one line.</summary>
    public abstract Task<string?> CheckAsync(CancellationToken ct = default);

    /// <summary>The store a host's settings name (<paramref name="sqliteFile"/>: the SQLite file they name).</summary>
    public static Database Create(ServiceSettings settings, string sqliteFile) => settings.StoreKind switch
    {
        StoreKind.Postgres => new PostgresDatabase(settings.StoreConnectionString
            ?? throw new InvalidOperationException("Store:Kind is postgres but Store:ConnectionString is not set")),
        _ => new SqliteDatabase(sqliteFile, settings.StorageFullSync),
    };
}

/// <summary>Small helpers that keep parameterised SQL short at the call sites.</summary>
internal static class Sql
{
    private static readonly ConcurrentDictionary<string, string> Translated = new();

    public static DbCommand Command(this DbConnection connection, string text, DbTransaction? transaction = null,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        var postgres = connection is NpgsqlConnection;
        command.CommandText = postgres ? Translated.GetOrAdd(text, PostgresDatabase.Placeholders) : text;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = postgres && name.StartsWith('$') ? "@" + name[1..] : name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<long> ScalarLongAsync(this DbCommand command)
    {
        await using (command)
        {
            var value = await command.ExecuteScalarAsync();
            return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static async Task<int> RunAsync(this DbCommand command)
    {
        await using (command)
            return await command.ExecuteNonQueryAsync();
    }

    public static string? NullableString(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    /// <summary>An integer column as Int32 whatever width the store gives it (PostgreSQL's are 64-bit).</summary>
    public static int Int(this DbDataReader reader, int ordinal) => checked((int)reader.GetInt64(ordinal));

    /// <summary>A truth value: SQLite answers 0/1, PostgreSQL a boolean.</summary>
    public static bool Truth(this DbDataReader reader, int ordinal) =>
        reader.GetValue(ordinal) switch { bool b => b, var v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) != 0 };
}
