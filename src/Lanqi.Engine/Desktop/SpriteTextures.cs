using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lanqi.Engine.Desktop;

/// <summary>Where a sprite's pixels live on the GPU: a texture and the part of it (in texture coordinates) that holds the sprite.</summary>
internal sealed class SpriteTexture : IDisposable
{
    public SpriteTexture(Texture2D texture, Vector2 uvMin, Vector2 uvSize, bool ownsTexture, SpriteCoverage coverage)
    {
        Coverage = coverage;
        Texture = texture;
        UVMin = uvMin;
        UVSize = uvSize;
        OwnsTexture = ownsTexture;
    }

    public Texture2D Texture { get; }
    public Vector2 UVMin { get; }
    public Vector2 UVSize { get; }
    public bool OwnsTexture { get; }
    /// <summary>Where the sprite is opaque white and where it is transparent.</summary>
    public SpriteCoverage Coverage { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Maps a texture coordinate of the sprite (0..1) to the texture holding it.</summary>
    public Vector2 Map(Vector2 uv) => OwnsTexture ? uv : UVMin + Vector2.Clamp(uv, Vector2.Zero, Vector2.One) * UVSize;

    // A sprite's space in the shared atlas is not reclaimed; releasing it only frees an own texture.
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (OwnsTexture) Texture.Dispose();
    }
}

/// <summary>
/// Uploads a sprite's CPU pixels to the GPU the first time it is drawn and keeps the result in
/// <see cref="Sprite.GpuTexture"/>: small pictures go into the shared atlas, larger ones into a
/// texture of their own. Pixels are premultiplied by their alpha on the way, matching the blend
/// mode of the batch.
/// </summary>
internal sealed class SpriteTextures
{
    private const int Padding = 1;
    private readonly GraphicsDevice _device;
    private readonly SharedAtlas _atlas;
    private byte[] _scratch = [];

    public SpriteTextures(GraphicsDevice device, SharedAtlas atlas)
    {
        _device = device;
        _atlas = atlas;
    }

    public int Uploads { get; private set; }

    /// <summary>Where to draw a sprite from, or null when the sprite can no longer be drawn.</summary>
    public SpriteTexture? For(Sprite sprite)
    {
        if (sprite.IsDisposed) return null;
        if (sprite.GpuTexture is SpriteTexture t && !t.IsDisposed && !t.Texture.IsDisposed && t.Texture.GraphicsDevice == _device) return t;
        sprite.GpuTexture?.Dispose();
        sprite.GpuTexture = null;
        var uploaded = Upload(sprite);
        sprite.GpuTexture = uploaded;
        Uploads++;
        return uploaded;
    }

    private SpriteTexture Upload(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        if (w <= SharedAtlas.MaxPictureSide && h <= SharedAtlas.MaxPictureSide &&
            _atlas.Reserve(w + 2 * Padding, h + 2 * Padding, out var x, out var y))
        {
            // A border of repeated edge pixels keeps filtering at the sprite's edge from reaching its neighbours.
            var pw = w + 2 * Padding; var ph = h + 2 * Padding;
            var data = Scratch(pw * ph * 4);
            var src = sprite.Pixels;
            for (var py = 0; py < ph; py++)
            {
                var sy = Math.Clamp(py - Padding, 0, h - 1);
                for (var px = 0; px < pw; px++)
                {
                    var sx = Math.Clamp(px - Padding, 0, w - 1);
                    Premultiply(src, (sy * w + sx) * 4, data, (py * pw + px) * 4);
                }
            }
            _atlas.Texture.SetData(0, new XnaRectangle(x, y, pw, ph), data, 0, pw * ph * 4);
            var size = (float)SharedAtlas.Size;
            return new SpriteTexture(_atlas.Texture, new Vector2((x + Padding) / size, (y + Padding) / size), new Vector2(w / size, h / size), ownsTexture: false, new SpriteCoverage(sprite));
        }

        var pixels = Scratch(w * h * 4);
        for (var i = 0; i < w * h * 4; i += 4) Premultiply(sprite.Pixels, i, pixels, i);
        var texture = GpuTextureCount.Track(new Texture2D(_device, w, h, false, SurfaceFormat.Color));
        texture.SetData(pixels, 0, w * h * 4);
        return new SpriteTexture(texture, Vector2.Zero, Vector2.One, ownsTexture: true, new SpriteCoverage(sprite));
    }

    private byte[] Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new byte[length];
        return _scratch;
    }

    private static void Premultiply(byte[] src, int s, byte[] dst, int d)
    {
        var a = src[s + 3];
        dst[d] = (byte)((src[s] * a + 127) / 255);
        dst[d + 1] = (byte)((src[s + 1] * a + 127) / 255);
        dst[d + 2] = (byte)((src[s + 2] * a + 127) / 255);
        dst[d + 3] = a;
    }
}
