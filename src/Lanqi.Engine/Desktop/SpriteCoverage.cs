namespace Lanqi.Engine.Desktop;

/// <summary>
/// Which parts of a sprite are pure opaque white and which are fully transparent, so the renderer
/// can tell what a triangle will sample before drawing it: a triangle that samples only opaque white
/// under opaque vertex colours is plain colour (drawn without texture or blending); one that samples
/// only transparent texels draws nothing. Kept as summed-area tables over blocks of texels (exact for
/// pictures up to 64 px a side, coarser and still safe for larger ones), built once when the sprite
/// is uploaded.
/// </summary>
internal sealed class SpriteCoverage
{
    private const int MaxBlocksPerSide = 64;
    // Slack on texture coordinates, so float rounding never hides a texel the filter may still read.
    private const float TexelSlack = 1e-3f;

    private readonly int _width, _height, _block, _blocksX;
    // Per block, summed: texels that are not opaque white, and texels that are not transparent.
    private readonly int[] _notWhite, _notClear;

    public SpriteCoverage(Sprite sprite)
    {
        _width = sprite.Width;
        _height = sprite.Height;
        _block = Math.Max(1, (Math.Max(_width, _height) + MaxBlocksPerSide - 1) / MaxBlocksPerSide);
        _blocksX = (_width + _block - 1) / _block;
        var blocksY = (_height + _block - 1) / _block;
        var stride = _blocksX + 1;
        _notWhite = new int[stride * (blocksY + 1)];
        _notClear = new int[stride * (blocksY + 1)];
        var px = sprite.Pixels;
        for (var y = 0; y < _height; y++)
        for (var x = 0; x < _width; x++)
        {
            var i = (y * _width + x) * 4;
            var cell = (y / _block + 1) * stride + x / _block + 1;
            if ((px[i] & px[i + 1] & px[i + 2] & px[i + 3]) != 255) _notWhite[cell]++;
            if (px[i + 3] != 0) _notClear[cell]++;
        }
        for (var by = 1; by <= blocksY; by++)
        for (var bx = 1; bx <= _blocksX; bx++)
        {
            var c = by * stride + bx;
            _notWhite[c] += _notWhite[c - 1] + _notWhite[c - stride] - _notWhite[c - stride - 1];
            _notClear[c] += _notClear[c - 1] + _notClear[c - stride] - _notClear[c - stride - 1];
        }
    }

    /// <summary>True when every texel that bilinear filtering reads for these sprite coordinates (0..1, v down) is opaque white.</summary>
    public bool IsOpaqueWhite(float u0, float v0, float u1, float v1) => Count(_notWhite, u0, v0, u1, v1) == 0;

    /// <summary>True when every texel that bilinear filtering reads for these sprite coordinates is fully transparent.</summary>
    public bool IsTransparent(float u0, float v0, float u1, float v1) => Count(_notClear, u0, v0, u1, v1) == 0;

    private int Count(int[] table, float u0, float v0, float u1, float v1)
    {
        // A sample at texel position t blends the texels at floor(t - 0.5) and the one after it;
        // coordinates outside the picture are clamped to its edge, as the sampler (or the atlas padding) does.
        var x0 = Texel(u0, _width, -TexelSlack);
        var x1 = Texel(u1, _width, TexelSlack) + 1;
        var y0 = Texel(v0, _height, -TexelSlack);
        var y1 = Texel(v1, _height, TexelSlack) + 1;
        x0 = Math.Clamp(x0, 0, _width - 1) / _block; x1 = Math.Clamp(x1, 0, _width - 1) / _block;
        y0 = Math.Clamp(y0, 0, _height - 1) / _block; y1 = Math.Clamp(y1, 0, _height - 1) / _block;
        var stride = _blocksX + 1;
        return table[(y1 + 1) * stride + x1 + 1] - table[y0 * stride + x1 + 1] - table[(y1 + 1) * stride + x0] + table[y0 * stride + x0];
    }

    private static int Texel(float uv, int size, float slack)
    {
        if (!float.IsFinite(uv)) return slack < 0 ? 0 : size;
        return (int)MathF.Floor(Math.Clamp(uv, 0, 1) * size - 0.5f + slack);
    }
}
