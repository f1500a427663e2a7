namespace Lanqi.Engine.Desktop;

/// <summary>
/// One bit per window pixel: which pixels the blended triangles queued since the last draw call may
/// touch (each marked by its pixel bounding box). An opaque triangle whose box meets none of them
/// can be drawn before them without changing the picture.
/// </summary>
internal sealed class PixelCoverage
{
    private ulong[] _bits = [];
    private int _words, _height;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = -1;

    public void Reset(int width, int height)
    {
        var words = (width + 63) >> 6;
        if (words != _words || height != _height)
        {
            _words = words;
            _height = height;
            if (_bits.Length < words * height) _bits = new ulong[words * height];
            Array.Clear(_bits);
            _dirtyTop = int.MaxValue; _dirtyBottom = -1;
            return;
        }
        Clear();
    }

    /// <summary>Forgets every mark (after the marked triangles have been drawn).</summary>
    public void Clear()
    {
        if (_dirtyBottom < _dirtyTop) return;
        Array.Clear(_bits, _dirtyTop * _words, (_dirtyBottom - _dirtyTop + 1) * _words);
        _dirtyTop = int.MaxValue; _dirtyBottom = -1;
    }

    /// <summary>Marks the pixels x0..x1, y0..y1 (inclusive, inside the window).</summary>
    public void Mark(int x0, int y0, int x1, int y1)
    {
        int w0 = x0 >> 6, w1 = x1 >> 6;
        var first = ~0UL << (x0 & 63);
        var last = ~0UL >> (63 - (x1 & 63));
        for (var y = y0; y <= y1; y++)
        {
            var row = y * _words;
            if (w0 == w1) { _bits[row + w0] |= first & last; continue; }
            _bits[row + w0] |= first;
            for (var w = w0 + 1; w < w1; w++) _bits[row + w] = ~0UL;
            _bits[row + w1] |= last;
        }
        if (y0 < _dirtyTop) _dirtyTop = y0;
        if (y1 > _dirtyBottom) _dirtyBottom = y1;
    }

    /// <summary>Whether any pixel of x0..x1, y0..y1 (inclusive, inside the window) is marked.</summary>
    public bool Any(int x0, int y0, int x1, int y1)
    {
        if (y1 < _dirtyTop || y0 > _dirtyBottom) return false;
        y0 = Math.Max(y0, _dirtyTop); y1 = Math.Min(y1, _dirtyBottom);
        int w0 = x0 >> 6, w1 = x1 >> 6;
        var first = ~0UL << (x0 & 63);
        var last = ~0UL >> (63 - (x1 & 63));
        for (var y = y0; y <= y1; y++)
        {
            var row = y * _words;
            if (w0 == w1)
            {
                if ((_bits[row + w0] & first & last) != 0) return true;
                continue;
            }
            if ((_bits[row + w0] & first) != 0 || (_bits[row + w1] & last) != 0) return true;
            for (var w = w0 + 1; w < w1; w++)
                if (_bits[row + w] != 0) return true;
        }
        return false;
    }
}
