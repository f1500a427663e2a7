namespace Lanqi.Engine.Rendering;

/// <summary>
/// The pixels of a cached layer that must be drawn again: a few rectangles inside the layer's region.
/// Each rectangle costs a pass over the layer's tree and a draw call or two of its own, so a new one is
/// merged with one already held when their bounding box adds at most <see cref="MergeSlack"/> pixels to
/// the two (near labels of one row become one rectangle); beyond <see cref="MaxRects"/> it joins the
/// rectangle it grows least. Far-apart changes (a clock in one corner, a score in another) stay
/// separate, so the region is not their bounding box. Reused from frame to frame: adding allocates nothing.
/// </summary>
public sealed class DamageRegion
{
    public const int MaxRects = 6;

    /// <summary>Pixels a merge may add; about what a separate rectangle's pass costs with a software rasteriser.</summary>
    public const long MergeSlack = 16384;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects];
    private PixelRect _bounds;

    public int Count { get; private set; }

    public PixelRect this[int i] => _rects[i];

    /// <summary>Empties the region; later rectangles are clipped to <paramref name="bounds"/>.</summary>
    public void Clear(PixelRect bounds)
    {
        Count = 0;
        _bounds = bounds;
    }

    /// <summary>Pixels covered, counting overlaps of separate rectangles twice (an upper bound).</summary>
    public long Area
    {
        get
        {
            long a = 0;
            for (var i = 0; i < Count; i++) a += (long)_rects[i].Width * _rects[i].Height;
            return a;
        }
    }

    public void Add(PixelRect r)
    {
        r = r.Intersect(_bounds);
        if (r.IsEmpty) return;
        // Merge with whatever it is near, then again with whatever the merged one is near now.
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < Count; i++)
            {
                if (!Near(_rects[i], r)) continue;
                r = r.Union(_rects[i]);
                _rects[i] = _rects[--Count];
                merged = true;
                break;
            }
        }
        if (Count < MaxRects)
        {
            _rects[Count++] = r;
            return;
        }
        var best = 0;
        var bestGrowth = long.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var growth = AreaOf(_rects[i].Union(r)) - AreaOf(_rects[i]);
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var joined = _rects[best].Union(r);
        _rects[best] = _rects[--Count];
        Add(joined);
    }

    private static long AreaOf(PixelRect r) => (long)r.Width * r.Height;

    private static bool Near(PixelRect a, PixelRect b) =>
        (b.X <= a.Right && b.Right >= a.X && b.Y <= a.Bottom && b.Bottom >= a.Y) ||
        AreaOf(a.Union(b)) <= AreaOf(a) + AreaOf(b) + MergeSlack;
}
