using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>
/// Many requests at once about one account, spread over one or two instances on one store: the
/// rows of that account are hot (its wrong-password count, its records), and every request still
/// gets its proper answer, never a refusal it did not earn nor a fault.
/// </summary>
public sealed class HotAccountTests
{
    [Theory]
    [MemberData(nameof(Stores.KindsAndInstances), MemberType = typeof(Stores))]
    public async Task Many_right_logins_at_once_to_one_account_all_succeed(string store, int instances)
    {
        // Few places and few hash slots: most attempts find the count full of attempts still being
        // checked, on this instance and on the other.
        await using var services = await Stores.StartSeveralAsync(store, instances, new Dictionary<string, string?>(ServiceFixture.RelaxedLimits)
        {
            ["Login:MaxFailuresPerPhone"] = "2",
            ["Limits:MaxConcurrentHashes"] = "2",
        });
        var answers = await Task.WhenAll(Enumerable.Range(0, 48).Select(async i =>
        {
            using var client = new ApiClient(services.For(i).BaseAddress);
            using var answer = await client.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone });
            return $"{(int)answer.Status} {answer.Code} {answer.Message}";
        }));
        Assert.All(answers, a => Assert.StartsWith("200 200 ", a));
        // And the right logins left no places behind: the failures still allowed are all there.
        using var guesser = new ApiClient(services.For(1).BaseAddress);
        for (var i = 0; i < 2; i++)
            (await guesser.PostAsync("xl/auth/login/pwd", new { phone = "wrong-" + i, stuName = Demo.Phone })).Refused(401);
        (await guesser.PostAsync("xl/auth/login/pwd", new { phone = Demo.Password, stuName = Demo.Phone })).Refused(429);
    }

    [Theory]
    [MemberData(nameof(Stores.KindsAndInstances), MemberType = typeof(Stores))]
    public async Task Many_records_uploaded_at_once_by_one_account_are_all_stored(string store, int instances)
    {
        await using var services = await Stores.StartSeveralAsync(store, instances, ServiceFixture.RelaxedLimits);
        var clients = new List<ApiClient>();
        for (var i = 0; i < 64; i++)
            clients.Add(await new ApiClient(services.For(i).BaseAddress).LoggedInAsync(Demo.Phone, Demo.Password));
        var start = new DateTime(2025, 9, 1, 8, 0, 0);
        // Three rounds of 32 at once, each a lesson run of its own.
        var ids = new List<long>();
        for (var round = 0; round < 3; round++)
        {
            var answers = await Task.WhenAll(clients.Select((client, i) => client.PostAsync("game/user/record/create",
                RecordBodies.Lesson(1, 101, 101, start.AddMinutes(round * 100 + i), [10101, 10102]))));
            ids.AddRange(answers.Select(a => a.Ok().GetProperty("id").GetInt64()));
        }
        Assert.Equal(192, ids.Distinct().Count());
        Assert.Equal(192, (await clients[0].PostAsync("game/user/record/page", RecordBodies.Page(1, "2025-09-01 00:00:00", "2025-09-02 00:00:00"))).Ok()
            .GetProperty("total").GetInt32());
        foreach (var client in clients) client.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores.KindsAndInstances), MemberType = typeof(Stores))]
    public async Task Many_writes_at_once_to_one_row_all_commit(string store, int instances)
    {
        // The store seam's own guarantee, on its worst case: every write reads the row and writes it
        // again, so on PostgreSQL all but one of each round lose their race and must be run again.
        await using var services = await Stores.StartSeveralAsync(store, instances);
        var stores = services.Services.Select(s => s.Services.GetRequiredService<Database>()).ToArray();
        await stores[0].WriteAsync((c, tx) => c.Command("INSERT INTO meta(key,value) VALUES('hot','0')", tx).RunAsync());
        await Task.WhenAll(Enumerable.Range(0, 256).Select(i => Task.Run(() => stores[i % stores.Length].WriteAsync(async (c, tx) =>
        {
            var value = long.Parse((await Schema.GetMetaAsync(c, "hot", tx))!, System.Globalization.CultureInfo.InvariantCulture);
            return await c.Command("UPDATE meta SET value=$v WHERE key='hot'", tx, ("$v", (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))).RunAsync();
        }))));
        Assert.Equal("256", await stores[0].ReadAsync(c => Schema.GetMetaAsync(c, "hot")));
    }
}
