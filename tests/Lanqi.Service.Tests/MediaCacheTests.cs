using Lanqi.Service.Media;

namespace Lanqi.Service.Tests;

/// <summary>The per-instance cache of media contents stays within its bound in bytes.</summary>
public sealed class MediaCacheTests
{
    [Theory]
    [InlineData(1000, 100, 50)]    // many small items: the least recently used go
    [InlineData(1000, 125, 9)]     // items of exactly an eighth of the bound are kept
    [InlineData(1000, 126, 9)]     // larger ones are never kept
    [InlineData(0, 1, 3)]          // a cache of no bytes keeps nothing
    public void The_cache_never_holds_more_than_its_bound(long bound, int size, int items)
    {
        var cache = new MediaCache(bound);
        for (var i = 0; i < items; i++)
        {
            cache.Add("h" + i, new byte[size]);
            Assert.InRange(cache.Bytes, 0, bound);
        }
        var kept = Enumerable.Range(0, items).Count(i => cache.Get("h" + i) is not null);
        Assert.Equal(size <= bound / 8 ? Math.Min(items, (int)(bound / size)) : 0, kept);
    }

    [Fact]
    public void An_item_read_recently_outlives_one_read_long_ago()
    {
        var cache = new MediaCache(800);
        for (var i = 0; i < 8; i++) cache.Add("h" + i, new byte[100]);
        Assert.NotNull(cache.Get("h0"));
        cache.Add("new", new byte[100]);
        Assert.NotNull(cache.Get("h0"));
        Assert.Null(cache.Get("h1"));
    }
}
