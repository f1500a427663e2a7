using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Copies rectangles of a texture into the current render target pixel for pixel: whole-pixel
/// quads, point sampling at texel centres and no blending, so every copied pixel is exactly the
/// texel it came from. Copies of one source go out in one draw call.
/// </summary>
internal sealed class TextureCopier : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private VertexPositionTexture[] _vertices = new VertexPositionTexture[64];
    private short[] _indices = new short[96];
    private int _quads;
    private Texture2D? _source;
    private int _targetWidth, _targetHeight;

    public TextureCopier(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = false, LightingEnabled = false };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    /// <summary>Starts copies into a target of this size (the render target bound now).</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        _quads = 0;
        _source = null;
    }

    /// <summary>Copies <paramref name="from"/> of <paramref name="source"/> to the same size at <paramref name="toX"/>, <paramref name="toY"/>, clipped to <paramref name="clip"/>.</summary>
    public void Copy(Texture2D source, XnaRectangle from, int toX, int toY, XnaRectangle clip)
    {
        // Clipping the rectangles themselves keeps the scissor rectangle, and so the draw call, shared.
        var x0 = Math.Max(toX, clip.X); var y0 = Math.Max(toY, clip.Y);
        var x1 = Math.Min(toX + from.Width, clip.Right); var y1 = Math.Min(toY + from.Height, clip.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        if (source != _source) Flush();
        _source = source;
        if ((_quads + 1) * 4 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
            Array.Resize(ref _indices, _indices.Length * 2);
        }
        float sw = source.Width, sh = source.Height;
        var u0 = (from.X + x0 - toX) / sw; var v0 = (from.Y + y0 - toY) / sh;
        var u1 = (from.X + x1 - toX) / sw; var v1 = (from.Y + y1 - toY) / sh;
        var v = _quads * 4;
        _vertices[v] = new VertexPositionTexture(new XnaVector3(x0, y0, 0), new XnaVector2(u0, v0));
        _vertices[v + 1] = new VertexPositionTexture(new XnaVector3(x1, y0, 0), new XnaVector2(u1, v0));
        _vertices[v + 2] = new VertexPositionTexture(new XnaVector3(x1, y1, 0), new XnaVector2(u1, v1));
        _vertices[v + 3] = new VertexPositionTexture(new XnaVector3(x0, y1, 0), new XnaVector2(u0, v1));
        var i = _quads * 6;
        _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
        _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        _quads++;
    }

    public void Flush()
    {
        if (_quads == 0 || _source == null) { _quads = 0; return; }
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, _targetWidth, _targetHeight, 0, 0, 1);
        TextureUnit.Rebind(_device);
        _effect.Texture = _source;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.ScissorRectangle = new XnaRectangle(0, 0, _targetWidth, _targetHeight);
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        _quads = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}
