using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Uploads a sprite's CPU pixels to a GPU texture the first time it is drawn and keeps the texture in
/// <see cref="Sprite.GpuTexture"/>. Pixels are premultiplied by their alpha on the way, matching
/// the blend mode of the batch.
/// </summary>
internal sealed class SpriteTextures
{
    private readonly GraphicsDevice _device;
    private byte[] _scratch = [];

    public SpriteTextures(GraphicsDevice device) => _device = device;

    public int Uploads { get; private set; }

    /// <summary>The texture to draw a sprite with, or null when the sprite can no longer be drawn.</summary>
    public Texture2D? For(Sprite sprite)
    {
        if (sprite.IsDisposed) return null;
        if (sprite.GpuTexture is Texture2D t && !t.IsDisposed && t.GraphicsDevice == _device) return t;
        sprite.GpuTexture?.Dispose();
        sprite.GpuTexture = null;
        var texture = Upload(sprite);
        sprite.GpuTexture = texture;
        return texture;
    }

    private Texture2D Upload(Sprite sprite)
    {
        var src = sprite.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            _scratch[i] = (byte)((src[i] * a + 127) / 255);
            _scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            _scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            _scratch[i + 3] = a;
        }
        var texture = new Texture2D(_device, sprite.Width, sprite.Height, false, SurfaceFormat.Color);
        texture.SetData(_scratch, 0, src.Length);
        Uploads++;
        return texture;
    }
}
