using System.Data.Common;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Content;

/// <summary>Reads the rows of one query into a list, for the import's and export's many small queries.</summary>
internal static class StoreRows
{
    public static async Task<List<T>> ReadAsync<T>(DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read,
        params (string Name, object? Value)[] parameters)
    {
        var list = new List<T>();
        await using var cmd = c.Command(sql, tx, parameters);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(read(r));
        return list;
    }
}
