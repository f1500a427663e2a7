using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// A picture held as straight-alpha RGBA pixels on the CPU (row 0 at the top). The renderer uploads it
/// to the GPU on first draw and keeps the texture in <see cref="GpuTexture"/>.
/// </summary>
public sealed class Sprite : IDisposable
{
    public Sprite(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("empty picture");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Slice borders in pixels: left, bottom, right, top (for sliced images).</summary>
    public Vector4 Border { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>The renderer's texture for this picture; null until first drawn or after release.</summary>
    public IDisposable? GpuTexture { get; set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Opacity (0..1) at a pixel, with (0,0) the lower-left corner.</summary>
    public float AlphaAt(int x, int yFromBottom)
    {
        if (IsDisposed || x < 0 || yFromBottom < 0 || x >= Width || yFromBottom >= Height) return 0;
        var row = Height - 1 - yFromBottom;
        return Pixels[(row * Width + x) * 4 + 3] / 255f;
    }

    /// <summary>
    /// A new picture: the centred square of this one with every pixel outside the inscribed circle
    /// transparent (a one-pixel soft edge, so the rim is smooth). Slice borders are not kept.
    /// </summary>
    public Sprite CircleMasked()
    {
        var side = Math.Min(Width, Height);
        var left = (Width - side) / 2;
        var top = (Height - side) / 2;
        var px = new byte[side * side * 4];
        var r = side / 2f;
        for (var y = 0; y < side; y++)
        {
            Buffer.BlockCopy(Pixels, ((top + y) * Width + left) * 4, px, y * side * 4, side * 4);
            for (var x = 0; x < side; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                var i = (y * side + x) * 4 + 3;
                px[i] = (byte)MathF.Round(px[i] * cover);
            }
        }
        return new Sprite(side, side, px, Name + "#disc");
    }

    /// <summary>Frees the GPU copy (the CPU pixels stay, so the picture can be drawn again).</summary>
    public void ReleaseGpu()
    {
        GpuTexture?.Dispose();
        GpuTexture = null;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseGpu();
    }

    public static Sprite Solid(int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(color.R * 255), g = (byte)(color.G * 255), b = (byte)(color.B * 255), a = (byte)(color.A * 255);
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Sprite(width, height, px, "solid");
    }
}
