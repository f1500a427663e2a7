using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>Reads whose statements stay compiled between calls see every write committed before
/// them, and a read that failed leaves nothing behind for the next one.</summary>
public sealed class KeptReadTests
{
    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_kept_statement_sees_later_writes_and_survives_a_failed_read(string store)
    {
        var dir = TempDir.Create("lanqi-kept");
        await using (var service = await Stores.StartAsync(store, dir))
        {
            var db = service.Services.GetRequiredService<Database>();
            const string count = "SELECT COUNT(*) FROM meta WHERE key LIKE $k";
            Task<long> CountAsync() => db.ReadKeptAsync(async (c, kept) => Convert.ToInt64(await kept(count, [("$k", "kept-test-%")]).ExecuteScalarAsync()));
            Task WriteAsync(string key) => db.WriteAsync((c, tx) => Schema.SetMetaAsync(c, key, "x", tx).ContinueWith(_ => 0));

            Assert.Equal(0, await CountAsync());
            await WriteAsync("kept-test-1");
            Assert.Equal(1, await CountAsync());
            // A read that fails midway (its reader left open) must not spoil the kept connection.
            await Assert.ThrowsAsync<InvalidOperationException>(() => db.ReadKeptAsync<int>(async (c, kept) =>
            {
                var r = await kept(count, [("$k", "kept-test-%")]).ExecuteReaderAsync();
                await r.ReadAsync();
                throw new InvalidOperationException("midway");
            }));
            await WriteAsync("kept-test-2");
            Assert.Equal(2, await CountAsync());
        }
        TempDir.Delete(dir);
    }
}
