using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// One stream of textured, coloured triangles in window pixels. A change of texture or scissor
/// rectangle ends the current batch and draws it; everything else goes into the same buffers,
/// glyph quads from FontStashSharp included. All colours are premultiplied by their alpha.
/// The buffers are reused from frame to frame, so steady drawing allocates nothing.
/// </summary>
internal sealed class DrawBatch : IFontStashRenderer2, IDisposable
{
    // 16-bit indices: a batch holds at most this many vertices.
    private const int MaxVertices = 65535;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[8192];
    private short[] _indices = new short[16384];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private XnaRectangle _scissor;
    private int _width, _height;
    // The frame's clear waits until the first draw call, so a page background found first can take its place.
    private XnaColor? _pendingClear;

    public DrawBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Maps the glyph quads that FontStashSharp hands over (its pixel space) to window pixels.</summary>
    public Matrix3x2 GlyphTransform = Matrix3x2.Identity;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public XnaRectangle FullScreen => new(0, 0, _width, _height);

    /// <summary>True until the first triangle of the frame is queued.</summary>
    public bool NothingDrawn => DrawCalls == 0 && _indexCount == 0;

    /// <summary>Starts a frame; <paramref name="clear"/> (when given) fills the target before anything is drawn.</summary>
    public void Begin(int width, int height, XnaColor? clear = null)
    {
        _pendingClear = clear;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _vertexCount = _indexCount = 0;
        _texture = null;
        DrawCalls = 0;
        _scissor = FullScreen;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, _width, _height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = _scissor;
    }

    public void End()
    {
        Flush();
        ClearIfPending();
    }

    /// <summary>Makes the frame's clear use this colour; only valid while <see cref="NothingDrawn"/>.</summary>
    public void ClearTo(XnaColor color)
    {
        if (!NothingDrawn) throw new InvalidOperationException("the frame has already been drawn into");
        _pendingClear = color;
    }

    // There is no depth or stencil buffer: only the colour target is cleared.
    private void ClearIfPending()
    {
        if (_pendingClear is not { } color) return;
        _pendingClear = null;
        _device.Clear(ClearOptions.Target, color, 1f, 0);
    }

    /// <summary>Clips what follows to a rectangle of window pixels.</summary>
    public void SetScissor(XnaRectangle rect)
    {
        if (rect == _scissor) return;
        Flush();
        _scissor = rect;
        _device.ScissorRectangle = rect;
    }

    /// <summary>Makes room for a piece of geometry drawn with <paramref name="texture"/>; false when it can never fit.</summary>
    public bool Prepare(Texture2D texture, int vertices, int indices)
    {
        if (vertices > MaxVertices) return false;
        if (texture != _texture)
        {
            Flush();
            _texture = texture;
        }
        if (_vertexCount + vertices > MaxVertices) Flush();
        if (_vertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Min(MaxVertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices)));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        return true;
    }

    /// <summary>Index of the next vertex added (meshes add their indices relative to it).</summary>
    public int BaseVertex => _vertexCount;

    public void AddVertex(Vector2 position, Vector2 uv, XnaColor color)
    {
        ref var v = ref _vertices[_vertexCount++];
        v.Position = new XnaVector3(position.X, position.Y, 0);
        v.TextureCoordinate = new Microsoft.Xna.Framework.Vector2(uv.X, uv.Y);
        v.Color = color;
    }

    public void AddIndex(int absoluteVertex) => _indices[_indexCount++] = (short)absoluteVertex;

    /// <summary>An axis-aligned or transformed quad: corners in window pixels, clockwise from the top-left.</summary>
    public void AddQuad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, XnaColor color)
    {
        Prepare(texture, 4, 6);
        var i = _vertexCount;
        AddVertex(tl, uvMin, color);
        AddVertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        AddVertex(br, uvMax, color);
        AddVertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
        AddQuadIndices(i);
    }

    private void AddQuadIndices(int i)
    {
        _indices[_indexCount++] = (short)i;
        _indices[_indexCount++] = (short)(i + 1);
        _indices[_indexCount++] = (short)(i + 2);
        _indices[_indexCount++] = (short)i;
        _indices[_indexCount++] = (short)(i + 2);
        _indices[_indexCount++] = (short)(i + 3);
    }

    // FontStashSharp calls this for every glyph; its corners are in its own pixel space.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Prepare(texture, 4, 6);
        var i = _vertexCount;
        AddGlyphVertex(ref topLeft);
        AddGlyphVertex(ref topRight);
        AddGlyphVertex(ref bottomRight);
        AddGlyphVertex(ref bottomLeft);
        AddQuadIndices(i);
    }

    private void AddGlyphVertex(ref VertexPositionColorTexture source)
    {
        var p = Vector2.Transform(new Vector2(source.Position.X, source.Position.Y), GlyphTransform);
        ref var v = ref _vertices[_vertexCount++];
        v.Position = new XnaVector3(p.X, p.Y, 0);
        v.TextureCoordinate = source.TextureCoordinate;
        v.Color = source.Color;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        ClearIfPending();
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}
