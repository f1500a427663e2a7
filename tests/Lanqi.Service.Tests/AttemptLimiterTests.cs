/*
 * Checks how login attempts are counted, first on the in-memory limiter alone and then on the
 * counter a running service provides. The limiter tests build their own instance with a small
 * bound on entries or bytes, fill it past that bound and look at what remains. The counter test
 * runs per store kind and takes one key through hold, settle and clear. Its steps build on each
 * other, so moving one changes the numbers the later assertions expect.
 */
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Lanqi.Service.Tests;

/// <summary>The attempt limiter's table stays bounded however many keys arrive.</summary>
public sealed class AttemptLimiterTests
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The defaults are far above what a test fills by accident, so a test lowers just the bound it
    /// is about.
    /// </summary>
    private static AttemptLimiter Limiter(int entries = 100_000, long bytes = 16L * 1024 * 1024) =>
        new(TimeProvider.System, new ServiceSettings { LimiterMaxEntries = entries, LimiterMaxBytes = bytes });

    [Fact]
    public void Counts_within_the_window_and_reset_clears_a_key()
    {
        var limiter = Limiter();
        Assert.True(limiter.TryTake("a", 2, Minute));
        Assert.True(limiter.TryTake("a", 2, Minute));
        Assert.False(limiter.TryTake("a", 2, Minute));
        // The refused third take is not counted: the count stays 2.
        Assert.Equal(2, limiter.Count("a", Minute));
        limiter.Reset("a");
        Assert.True(limiter.Allows("a", 1, Minute));
        // Allows asks without taking a place, so the key cleared by Reset does not come back as an
        // entry.
        Assert.Equal(0, limiter.Entries);
        Assert.Equal(0, limiter.Bytes);
    }

    [Fact]
    public void A_flood_of_keys_drops_the_least_recently_used_first()
    {
        var limiter = Limiter(entries: 100);
        limiter.TryTake("kept", 5, Minute);
        for (var i = 0; i < 1000; i++)
        {
            limiter.TryTake("key-" + i, 5, Minute);
            // Touched at i = 0, 10, 20 and so on, "kept" has at most ten newer keys in front of
            // it, well inside the 100 entries. Dropped and made anew, it would not keep a growing
            // count.
            if (i % 10 == 0) limiter.TryTake("kept", 1000, Minute);
        }
        Assert.Equal(100, limiter.Entries);
        Assert.Equal(0, limiter.Count("key-0", Minute));
        Assert.Equal(1, limiter.Count("key-999", Minute));
        Assert.True(limiter.Count("kept", Minute) > 1, "a key in use stays");
    }

    [Fact]
    public void Long_keys_cost_a_bounded_amount_and_the_bytes_stay_under_their_bound()
    {
        const long bound = 256 * 1024;
        var limiter = Limiter(bytes: bound);
        var name = new string('9', 16_000);
        // The keys differ only after 16,000 equal characters, so cutting them short would merge
        // them into one entry.
        for (var i = 0; i < 6000; i++) limiter.TryTake("login-fail:" + name + i, 5, Minute);
        Assert.True(limiter.Bytes <= bound, $"{limiter.Bytes} bytes");
        Assert.True(limiter.Entries > 100, $"{limiter.Entries} entries: hashed long keys are small");
        // The same long key is the same entry.
        Assert.True(limiter.TryTake("x" + name, 2, Minute));
        Assert.True(limiter.TryTake("x" + name, 2, Minute));
        Assert.False(limiter.TryTake("x" + name, 2, Minute));
    }
}

/// <summary>Held places of the attempt counter a store kind uses (in memory on SQLite, in the store on PostgreSQL).</summary>
public sealed class AttemptCounterTests
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(15);

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_success_clears_the_failures_and_its_own_place_but_not_another_attempts(string store)
    {
        var dir = TempDir.Create("lanqi-counter");
        // The inner block disposes the service before its directory is deleted.
        await using (var service = await Stores.StartAsync(store, dir))
        {
            var counter = service.Services.GetRequiredService<IAttemptCounter>();
            const string key = "login-fail:counter-test";
            var failed = await counter.TryHoldAsync(key, 3, Window, default);
            var winner = await counter.TryHoldAsync(key, 3, Window, default);
            var other = await counter.TryHoldAsync(key, 3, Window, default);
            Assert.All(new[] { failed, winner, other }, h => Assert.NotEqual(0, h.Place));
            // Full, and attempts still hold places in it.
            Assert.Equal(new AttemptHold(0, true), await counter.TryHoldAsync(key, 3, Window, default));
            await counter.SettleAsync(key, failed.Place, default);
            // Three places are taken: one settled as a failure, the winner's and the other's.
            // Clearing leaves one, so a limit of 1 refuses and a limit of 2 allows.
            await counter.ClearAsync(key, winner.Place, default);
            // The failure and the winner's place went; the other attempt's place stays.
            Assert.False(await counter.AllowsAsync(key, 1, Window, default));
            Assert.True(await counter.AllowsAsync(key, 2, Window, default));
            await counter.SettleAsync(key, other.Place, default);
            var last = await counter.TryHoldAsync(key, 2, Window, default);
            await counter.SettleAsync(key, last.Place, default);
            // Full of failures only: nothing to wait for.
            Assert.Equal(new AttemptHold(0, false), await counter.TryHoldAsync(key, 2, Window, default));
        }
        TempDir.Delete(dir);
    }
}
