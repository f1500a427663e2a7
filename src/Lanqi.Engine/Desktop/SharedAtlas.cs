using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// One large texture shared by the glyphs, the small pictures (rounded boxes, icons), a white block
/// for plain colour and the pictures of whole text lines (<see cref="TextLineImages"/>). Text and the
/// boxes behind it then sample the same texture, so a screen of cells, buttons and labels is drawn in
/// a handful of draw calls instead of one per texture switch. The upper half is handed out by
/// FontStashSharp's own packer (glyphs, pictures); pictures that are too large, or arrive once it is
/// full, get textures of their own. The lower half holds the text lines. It is a render target so the
/// line pictures can be drawn into it.
/// </summary>
internal sealed class SharedAtlas : IDisposable
{
    public const int Size = 2048;
    /// <summary>Largest picture side placed in the atlas; bigger pictures are drawn from their own texture.</summary>
    public const int MaxPictureSide = 256;
    /// <summary>Rows of the atlas given to glyphs and pictures; the rows below hold text lines.</summary>
    public const int GlyphRows = 1024;

    private readonly FontAtlas _atlas;

    public SharedAtlas(GraphicsDevice device, FontLibrary fonts)
    {
        Texture = GpuTextureCount.Track(new RenderTarget2D(device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents));
        // Empty to begin with: cleared where it lives rather than uploaded from 16 MB of zeros, which
        // took about 12 ms of the window's start with the software rasteriser.
        var targets = device.GetRenderTargets();
        device.SetRenderTarget(Texture);
        device.Clear(Microsoft.Xna.Framework.Color.Transparent);
        device.SetRenderTargets(targets);
        _atlas = new FontAtlas(Size, GlyphRows, 256, Texture);
        // A white block for untextured triangles, sampled at its centre so filtering never sees its edge.
        const int WhiteSide = 4;
        if (!Reserve(WhiteSide, WhiteSide, out var x, out var y)) throw new InvalidOperationException("atlas too small");
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        Texture.SetData(0, new XnaRectangle(x, y, WhiteSide, WhiteSide), white, 0, white.Length);
        WhiteUV = new Vector2((x + WhiteSide / 2f) / Size, (y + WhiteSide / 2f) / Size);
        fonts.UseAtlas(_atlas);
    }

    public RenderTarget2D Texture { get; }

    /// <summary>The part of the atlas that holds text-line pictures.</summary>
    public XnaRectangle LineArea => new(0, GlyphRows, Size, Size - GlyphRows);

    /// <summary>Texture coordinate of pure white.</summary>
    public Vector2 WhiteUV { get; }

    /// <summary>Reserves a free rectangle; false when it does not fit any more.</summary>
    public bool Reserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        return _atlas.AddRect(width, height, ref x, ref y);
    }

    public void Dispose() => Texture.Dispose();
}
