using System.Numerics;
using FontStashSharp.Interfaces;
using Lanqi.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Textured, coloured triangles in window pixels, drawn in the order they come. All colours are
/// premultiplied by their alpha. A change of texture or scissor rectangle ends the current batch.
///
/// Software rasterisers spend most of a UI frame filling pixels, and a pixel that is blended and
/// filtered costs several times one that is simply written. So a batch is two draw calls: plain
/// opaque triangles (opaque vertex colours sampling only opaque white) drawn first with neither
/// texture nor blending, then everything else in order with the texture and alpha blending. An opaque
/// triangle may only move ahead of the blended triangles queued before it when it cannot touch any
/// of their pixels (<see cref="PixelCoverage"/>); otherwise it stays in order among them. The picture
/// is therefore exactly what drawing everything in order gives. Triangles that cover no pixel inside
/// the scissor rectangle are dropped.
///
/// The buffers are reused from frame to frame, so steady drawing allocates nothing.
/// </summary>
internal sealed class DrawBatch : IFontStashRenderer2, IDisposable
{
    // 16-bit indices: a stream holds at most this many vertices.
    private const int MaxVertices = 65535;
    // Rasterisers snap vertices to a sub-pixel grid; boxes are widened by more than that step.
    private const float SnapSlack = 1f / 64;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _texturedEffect;
    private readonly BasicEffect _plainEffect;
    private readonly RasterizerState _rasterizer;
    private readonly VertexStream _blended = new();
    private readonly VertexStream _plain = new();
    private readonly PixelCoverage _coverage = new();
    private Texture2D? _texture;
    private XnaRectangle _scissor;
    private int _width, _height;
    // The frame's clear waits until the first draw call, so a page background found first can take its place.
    private XnaColor? _pendingClear;
    private bool _drawnInTarget;

    // The mesh being added: its vertices, and where each went in the two streams (-1: not yet).
    private VertexPositionColorTexture[] _staged = new VertexPositionColorTexture[256];
    private int[] _blendedSlot = new int[256];
    private int[] _plainSlot = new int[256];
    private int _stagedCount;
    // The last box marked: a quad's two triangles share it, so the second mark is skipped.
    private int _markX0, _markY0, _markX1 = -1, _markY1 = -1;

    public DrawBatch(GraphicsDevice device)
    {
        _device = device;
        _texturedEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _plainEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Maps the glyph quads that FontStashSharp hands over (its pixel space) to window pixels.</summary>
    public Matrix3x2 GlyphTransform = Matrix3x2.Identity;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public XnaRectangle FullScreen => new(0, 0, _width, _height);

    /// <summary>True until the first triangle is queued into the current target.</summary>
    public bool NothingDrawn => !_drawnInTarget && _blended.IsEmpty && _plain.IsEmpty;

    /// <summary>Whether anything was drawn into the current target yet (queued triangles not counted).</summary>
    public bool DrawnInTarget => _drawnInTarget;

    /// <summary>The bounding box of the pixels of every triangle added since it was last set.</summary>
    public PixelRect Drawn;

    /// <summary>Starts a frame; <paramref name="clear"/> (when given) fills the target before anything is drawn.</summary>
    public void Begin(int width, int height, XnaColor? clear = null)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        DrawCalls = 0;
        Drawn = PixelRect.Empty;
        var projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, _width, _height, 0, 0, 1);
        SetMatrices(_texturedEffect, projection);
        SetMatrices(_plainEffect, projection);
        StartTarget(clear, drawn: false);
    }

    /// <summary>
    /// Goes on in a target that was just bound (of the frame's size): nothing is queued, the scissor
    /// covers it, <paramref name="clear"/> is its pending clear and <paramref name="drawn"/> says whether
    /// something was drawn into it before.
    /// </summary>
    public void StartTarget(XnaColor? clear, bool drawn)
    {
        _pendingClear = clear;
        _drawnInTarget = drawn;
        _blended.Clear();
        _plain.Clear();
        _coverage.Reset(_width, _height);
        ForgetMark();
        _texture = null;
        _scissor = FullScreen;
        RestoreDeviceState();
    }

    /// <summary>Sets the device's states back to the batch's own after something else drew.</summary>
    public void RestoreDeviceState()
    {
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = _scissor;
    }

    /// <summary>The current target's clear that has not happened yet, now forgotten.</summary>
    public XnaColor? TakePendingClear()
    {
        var c = _pendingClear;
        _pendingClear = null;
        return c;
    }

    /// <summary>Performs the current target's pending clear now (before something drawn by other means).</summary>
    public void ClearNow() => ClearIfPending();

    /// <summary>Counts a draw call made into the current target by other means (a layer's copy).</summary>
    public void CountForeignDraw()
    {
        DrawCalls++;
        _drawnInTarget = true;
    }

    private static void SetMatrices(BasicEffect effect, Microsoft.Xna.Framework.Matrix projection)
    {
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        effect.Projection = projection;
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
        _drawnInTarget = true;
    }

    /// <summary>Clips what follows to a rectangle of window pixels.</summary>
    public void SetScissor(XnaRectangle rect)
    {
        if (rect == _scissor) return;
        Flush();
        _scissor = rect;
        _device.ScissorRectangle = rect;
    }

    // ---- meshes ---------------------------------------------------------------------------

    /// <summary>
    /// Starts a mesh of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices drawn
    /// with <paramref name="texture"/>: stage its vertices, then add its triangles. False when it can never fit.
    /// </summary>
    public bool BeginMesh(Texture2D texture, int vertices, int indices)
    {
        if (vertices > MaxVertices) return false;
        UseTexture(texture);
        if (_blended.VertexCount + vertices > MaxVertices || _plain.VertexCount + vertices > MaxVertices) Flush();
        _blended.Reserve(vertices, indices, MaxVertices);
        _plain.Reserve(vertices, indices, MaxVertices);
        if (_staged.Length < vertices)
        {
            var size = Math.Max(vertices, _staged.Length * 2);
            _staged = new VertexPositionColorTexture[size];
            _blendedSlot = new int[size];
            _plainSlot = new int[size];
        }
        Array.Fill(_blendedSlot, -1, 0, vertices);
        Array.Fill(_plainSlot, -1, 0, vertices);
        _stagedCount = 0;
        return true;
    }

    /// <summary>Adds the next vertex of the mesh begun by <see cref="BeginMesh"/>.</summary>
    public void StageVertex(Vector2 position, Vector2 uv, XnaColor color)
    {
        ref var v = ref _staged[_stagedCount++];
        v.Position = new XnaVector3(position.X, position.Y, 0);
        v.TextureCoordinate = new Microsoft.Xna.Framework.Vector2(uv.X, uv.Y);
        v.Color = color;
    }

    /// <summary>Alpha (0..255) of a staged vertex's premultiplied colour.</summary>
    public byte StagedAlpha(int vertex) => _staged[vertex].Color.A;

    /// <summary>
    /// Adds a triangle of staged vertices. <paramref name="plain"/> says it is opaque plain colour (opaque
    /// vertex colours sampling only opaque white), which may then be drawn ahead without texture or blending.
    /// </summary>
    public void AddTriangle(int a, int b, int c, bool plain)
    {
        ref var va = ref _staged[a];
        ref var vb = ref _staged[b];
        ref var vc = ref _staged[c];
        var min = Vector2.Min(Vector2.Min(Xy(va.Position), Xy(vb.Position)), Xy(vc.Position));
        var max = Vector2.Max(Vector2.Max(Xy(va.Position), Xy(vb.Position)), Xy(vc.Position));
        if (!PixelBox(min, max, out var x0, out var y0, out var x1, out var y1)) return;
        Include(x0, y0, x1, y1);
        if (plain && !_coverage.Any(x0, y0, x1, y1))
        {
            _plain.Indices[_plain.IndexCount++] = (short)Slot(_plain, _plainSlot, a);
            _plain.Indices[_plain.IndexCount++] = (short)Slot(_plain, _plainSlot, b);
            _plain.Indices[_plain.IndexCount++] = (short)Slot(_plain, _plainSlot, c);
            return;
        }
        Mark(x0, y0, x1, y1);
        _blended.Indices[_blended.IndexCount++] = (short)Slot(_blended, _blendedSlot, a);
        _blended.Indices[_blended.IndexCount++] = (short)Slot(_blended, _blendedSlot, b);
        _blended.Indices[_blended.IndexCount++] = (short)Slot(_blended, _blendedSlot, c);
    }

    private int Slot(VertexStream stream, int[] slots, int staged)
    {
        var slot = slots[staged];
        if (slot >= 0) return slot;
        slot = stream.VertexCount++;
        stream.Vertices[slot] = _staged[staged];
        slots[staged] = slot;
        return slot;
    }

    // ---- quads ----------------------------------------------------------------------------

    /// <summary>An axis-aligned or transformed quad: corners in window pixels, clockwise from the top-left.</summary>
    public void AddQuad(Texture2D texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, XnaColor color, bool plain)
    {
        if (!BeginMesh(texture, 4, 6)) return;
        StageVertex(tl, uvMin, color);
        StageVertex(tr, new Vector2(uvMax.X, uvMin.Y), color);
        StageVertex(br, uvMax, color);
        StageVertex(bl, new Vector2(uvMin.X, uvMax.Y), color);
        AddTriangle(0, 1, 2, plain);
        AddTriangle(0, 2, 3, plain);
    }

    // FontStashSharp calls this for every glyph; its corners are in its own pixel space. Glyphs are
    // coverage masks, so they always go into the blended stream.
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var tl = Vector2.Transform(Xy(topLeft.Position), GlyphTransform);
        var tr = Vector2.Transform(Xy(topRight.Position), GlyphTransform);
        var br = Vector2.Transform(Xy(bottomRight.Position), GlyphTransform);
        var bl = Vector2.Transform(Xy(bottomLeft.Position), GlyphTransform);
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        if (!PixelBox(min, max, out var x0, out var y0, out var x1, out var y1)) return;
        Include(x0, y0, x1, y1);
        UseTexture(texture);
        if (_blended.VertexCount + 4 > MaxVertices) Flush();
        _blended.Reserve(4, 6, MaxVertices);
        Mark(x0, y0, x1, y1);
        var i = _blended.VertexCount;
        var v = _blended.Vertices;
        v[i] = new VertexPositionColorTexture(new XnaVector3(tl.X, tl.Y, 0), topLeft.Color, topLeft.TextureCoordinate);
        v[i + 1] = new VertexPositionColorTexture(new XnaVector3(tr.X, tr.Y, 0), topRight.Color, topRight.TextureCoordinate);
        v[i + 2] = new VertexPositionColorTexture(new XnaVector3(br.X, br.Y, 0), bottomRight.Color, bottomRight.TextureCoordinate);
        v[i + 3] = new VertexPositionColorTexture(new XnaVector3(bl.X, bl.Y, 0), bottomLeft.Color, bottomLeft.TextureCoordinate);
        _blended.VertexCount += 4;
        var n = _blended.IndexCount;
        var ix = _blended.Indices;
        ix[n] = (short)i; ix[n + 1] = (short)(i + 1); ix[n + 2] = (short)(i + 2);
        ix[n + 3] = (short)i; ix[n + 4] = (short)(i + 2); ix[n + 5] = (short)(i + 3);
        _blended.IndexCount += 6;
    }

    // ---- pixel boxes ----------------------------------------------------------------------

    /// <summary>
    /// The pixels (inclusive, clipped to the scissor rectangle) whose centres a shape with this bounding
    /// box can cover; false when there are none, so it draws nothing at all.
    /// </summary>
    private bool PixelBox(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = 0; x1 = y1 = -1;
        if (!(min.X <= max.X && min.Y <= max.Y)) return false; // NaN too
        var s = _scissor;
        var fx0 = MathF.Ceiling(min.X - 0.5f - SnapSlack);
        var fy0 = MathF.Ceiling(min.Y - 0.5f - SnapSlack);
        var fx1 = MathF.Floor(max.X - 0.5f + SnapSlack);
        var fy1 = MathF.Floor(max.Y - 0.5f + SnapSlack);
        if (fx1 < s.X || fy1 < s.Y || fx0 >= s.Right || fy0 >= s.Bottom || fx1 < fx0 || fy1 < fy0) return false;
        x0 = Math.Max(s.X, (int)MathF.Max(fx0, s.X));
        y0 = Math.Max(s.Y, (int)MathF.Max(fy0, s.Y));
        x1 = Math.Min(s.Right - 1, (int)MathF.Min(fx1, s.Right - 1));
        y1 = Math.Min(s.Bottom - 1, (int)MathF.Min(fy1, s.Bottom - 1));
        return x1 >= x0 && y1 >= y0;
    }

    // Widens the drawn bounds by an inclusive pixel box.
    private void Include(int x0, int y0, int x1, int y1)
    {
        var d = Drawn;
        if (d.IsEmpty) { Drawn = new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1); return; }
        if (x0 >= d.X && y0 >= d.Y && x1 < d.Right && y1 < d.Bottom) return;
        Drawn = d.Union(new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
    }

    private void Mark(int x0, int y0, int x1, int y1)
    {
        if (x0 == _markX0 && y0 == _markY0 && x1 == _markX1 && y1 == _markY1) return;
        _coverage.Mark(x0, y0, x1, y1);
        _markX0 = x0; _markY0 = y0; _markX1 = x1; _markY1 = y1;
    }

    private void ForgetMark() { _markX0 = _markY0 = 0; _markX1 = _markY1 = -1; }

    private static Vector2 Xy(XnaVector3 p) => new(p.X, p.Y);

    // ---- drawing --------------------------------------------------------------------------

    private void UseTexture(Texture2D texture)
    {
        if (texture == _texture) return;
        Flush();
        _texture = texture;
    }

    public void Flush()
    {
        if (!_plain.IsEmpty || (!_blended.IsEmpty && _texture != null)) ClearIfPending();
        if (!_plain.IsEmpty)
        {
            _device.BlendState = BlendState.Opaque;
            _plainEffect.CurrentTechnique.Passes[0].Apply();
            _plain.Draw(_device);
            DrawCalls++;
            _drawnInTarget = true;
        }
        if (!_blended.IsEmpty && _texture != null)
        {
            _device.BlendState = BlendState.AlphaBlend;
            TextureUnit.Rebind(_device);
            _texturedEffect.Texture = _texture;
            _texturedEffect.CurrentTechnique.Passes[0].Apply();
            _blended.Draw(_device);
            DrawCalls++;
            _drawnInTarget = true;
        }
        _plain.Clear();
        _blended.Clear();
        _coverage.Clear();
        ForgetMark();
    }

    public void Dispose()
    {
        _texturedEffect.Dispose();
        _plainEffect.Dispose();
        _rasterizer.Dispose();
    }
}
