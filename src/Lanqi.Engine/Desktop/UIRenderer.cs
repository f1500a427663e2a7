using System.Numerics;
using FontStashSharp;
using Lanqi.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Draws a stage's tree into the back buffer, in the order and by the rules of <see cref="DrawWalk"/>.
/// Each graphic's mesh goes through its node's transform and then canvas-to-pixel mapping (scale
/// factor, y flipped); opacity multiplies every colour; a rect mask clips its descendants with a
/// scissor rectangle. Cached layers are render targets of the back buffer's size, drawn with the
/// same projection and scissor rectangles as the back buffer and copied pixel for pixel, so a frame
/// using them is the frame drawn without them. Each line of a label is one quad showing a picture
/// of the line (<see cref="TextLineImages"/>) made from glyphs rasterised at its on-screen pixel size.
/// When the tree changed since the last frame, a preparing walk first makes the pictures of lines
/// that appeared, so the frame itself only draws.
/// </summary>
public sealed class UIRenderer : DrawWalk, IDisposable
{
    private readonly DrawBatch _batch;
    private readonly SpriteTextures _textures;
    private readonly SharedAtlas _atlas;
    private readonly FontLibrary _fonts;
    private readonly TextLineImages _lines;
    private readonly TextureCopier _copier;
    private readonly GraphicsDevice _device;
    // The targets below the current one while layers are drawn: the target, its pending clear and
    // whether anything was drawn into it yet.
    private readonly List<(RenderTarget2D? Target, XnaColor? Clear, bool Drawn)> _targets = new();
    private RenderTarget2D? _current;
    private bool _prepareAgain;
    private Stage? _preparedStage;
    private long _preparedVersion = -1;
    private int _preparedWidth, _preparedHeight, _preparedGeneration;

    public UIRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _fonts = fonts;
        _device = device;
        _batch = new DrawBatch(device);
        _copier = new TextureCopier(device);
        _atlas = new SharedAtlas(device, fonts);
        _textures = new SpriteTextures(device, _atlas);
        _lines = new TextLineImages(device, _atlas, fonts);
    }

    /// <summary>
    /// Whether labels are drawn from pictures of their lines (the default). Off, text is drawn glyph by
    /// glyph straight into the frame and no line picture is made: a window's first screen is then drawn
    /// without the scratch target, the copies into the atlas and their shader variants, which a software
    /// rasteriser compiles at their first use. Switched on again, the next changed frame makes them.
    /// </summary>
    public bool LinePictures
    {
        get => _linePictures;
        set
        {
            if (value && !_linePictures) _preparedVersion = -1;
            _linePictures = value;
        }
    }

    private bool _linePictures = true;

    /// <summary>Text-line pictures made so far.</summary>
    public int LinePicturesMade => _lines.Made;

    /// <summary>Draw calls of the last frame (one per texture or scissor change).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Textures uploaded from sprites so far.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Draws the stage over whatever the back buffer holds, into a target of the given pixel size.</summary>
    public void Draw(Stage stage, int width, int height) => Draw(stage, width, height, null);

    /// <summary>
    /// Clears the target to <paramref name="clear"/> and draws the stage. When the stage starts with an
    /// opaque page background over the whole target, that colour is the clear instead: one fill, not two.
    /// </summary>
    public void Draw(Stage stage, int width, int height, Color clear) => Draw(stage, width, height, (Color?)clear);

    private void Draw(Stage stage, int width, int height, Color? clear)
    {
        BeginWalk(stage, width, height);
        if (_linePictures) PrepareLines(stage, width, height);
        _batch.Begin(width, height, clear is { } c ? new XnaColor(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), 1f) : null);
        _current = null;
        WalkTree();
        _batch.End();
        LastDrawCalls = _batch.DrawCalls;
    }

    // Only a changed tree can show lines without a picture; a still one skips the walk.
    private void PrepareLines(Stage stage, int width, int height)
    {
        var version = stage.ChangeVersion;
        var sameTarget = ReferenceEquals(stage, _preparedStage) && width == _preparedWidth && height == _preparedHeight;
        if (version == _preparedVersion && sameTarget) return;
        _lines.BeginFrame();
        _prepareAgain = false;
        // Lines that did not change since the last walk still have their pictures.
        WalkToPrepare(sameTarget && _preparedGeneration == _lines.Generation ? _preparedVersion : -1);
        // The line area was emptied to make room: the lines seen before that need pictures again.
        if (_prepareAgain)
        {
            _prepareAgain = false;
            WalkToPrepare();
        }
        _lines.RenderPending();
        _preparedGeneration = _lines.Generation;
        _preparedVersion = version;
        _preparedStage = stage;
        _preparedWidth = width;
        _preparedHeight = height;
    }

    protected override PixelRect DrawnBounds { get => _batch.Drawn; set => _batch.Drawn = value; }

    protected override void DrawGraphic(Graphic graphic, Matrix3x2 toScreen, float alpha, PixelRect clip)
    {
        if (graphic is Label label) DrawLabel(label, toScreen, alpha, Xna(clip));
        else if (!Preparing) DrawMesh(graphic, toScreen, alpha, Xna(clip));
    }

    protected override void DrawCaret(InputField input, float alpha, PixelRect clip) => DrawCaret(input, alpha, Xna(clip));

    protected override void MeasuringChanged() => _batch.Measuring = Measuring;

    // ---- layers ----------------------------------------------------------------------------

    protected override void BeginLayer(LayerState layer)
    {
        _batch.Flush();
        _targets.Add((_current, _batch.TakePendingClear(), _batch.DrawnInTarget));
        var rt = layer.Target as RenderTarget2D;
        if (rt == null || rt.IsDisposed || rt.Width != Screen.Width || rt.Height != Screen.Height)
        {
            rt?.Dispose();
            rt = GpuTextureCount.Track(new RenderTarget2D(_device, Screen.Width, Screen.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents));
            layer.Target = rt;
        }
        _current = rt;
        _device.SetRenderTarget(rt);
        _batch.StartTarget(null, drawn: false);
    }

    protected override void EndLayer(LayerState layer)
    {
        _batch.End();
        var (target, clear, drawn) = _targets[^1];
        _targets.RemoveAt(_targets.Count - 1);
        _current = target;
        _device.SetRenderTarget(target);
        _batch.StartTarget(clear, drawn);
    }

    protected override void CopyLayer(LayerState layer, PixelRect region)
    {
        if (layer.Target is not RenderTarget2D rt) return;
        _batch.Flush();
        // A copy over the whole target makes the target's own clear needless; anything less needs it first.
        if (region == Screen && !_batch.DrawnInTarget) _batch.TakePendingClear();
        else _batch.ClearNow();
        _copier.Begin(Screen.Width, Screen.Height);
        var r = Xna(region);
        _copier.Copy(rt, r, r.X, r.Y, r);
        _copier.Flush();
        _batch.CountForeignDraw();
        _batch.RestoreDeviceState();
    }

    protected override void ReleaseLayer(LayerState layer) => (layer.Target as IDisposable)?.Dispose();

    private static XnaRectangle Xna(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawMesh(Graphic g, Matrix3x2 toScreen, float alpha, XnaRectangle clip)
    {
        // Images never draw outside their rect, so one that is clipped away entirely is skipped.
        if (g is Image && !Overlaps(clip, ScreenBounds(g.Owner.Rect, toScreen))) return;
        if (g is Image { Sprite: null } plain && !Measuring && _batch.NothingDrawn && TryDrawAsClear(plain, toScreen, alpha, clip)) return;
        var mesh = g.GetMesh();
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (indices.Count == 0 || vertices.Count == 0) return;
        SpriteTexture? picture = null;
        if (mesh.Texture != null)
        {
            picture = _textures.For(mesh.Texture);
            if (picture == null) return;
        }
        var texture = picture?.Texture ?? _atlas.Texture;
        _batch.SetScissor(clip);
        if (!_batch.BeginMesh(texture, vertices.Count, indices.Count)) return;
        var white = _atlas.WhiteUV;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var uv = picture == null ? white : picture.Map(v.UV);
            _batch.StageVertex(Vector2.Transform(v.Position, toScreen), uv, Premultiplied(v.Color, alpha));
        }
        var count = vertices.Count;
        var coverage = picture?.Coverage;
        var cross = g is Image { Type: ImageType.Sliced } && coverage != null && count == 16 && indices.Count == 54 && PlainCross(vertices, coverage);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            // With the plain cross drawn below, only the four corner cells (0, 2, 6 and 8) remain.
            if (cross && (i / 6) is not (0 or 2 or 6 or 8)) continue;
            var a = (uint)indices[i] < (uint)count ? indices[i] : 0;
            var b = (uint)indices[i + 1] < (uint)count ? indices[i + 1] : 0;
            var c = (uint)indices[i + 2] < (uint)count ? indices[i + 2] : 0;
            // Premultiplied colours: vertices of alpha 0 are all zero, and so is everything between them.
            var alphaA = _batch.StagedAlpha(a); var alphaB = _batch.StagedAlpha(b); var alphaC = _batch.StagedAlpha(c);
            if ((alphaA | alphaB | alphaC) == 0) continue;
            var opaque = (alphaA & alphaB & alphaC) == 255;
            if (coverage != null)
            {
                var uvA = vertices[a].UV; var uvB = vertices[b].UV; var uvC = vertices[c].UV;
                var uvMin = Vector2.Min(Vector2.Min(uvA, uvB), uvC);
                var uvMax = Vector2.Max(Vector2.Max(uvA, uvB), uvC);
                if (coverage.IsTransparent(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y)) continue;
                opaque = opaque && coverage.IsOpaqueWhite(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
            }
            _batch.AddTriangle(a, b, c, opaque);
        }
        if (cross)
        {
            // Grid vertex (column x, row y) is y * 4 + x, row 0 at the bottom.
            _batch.AddTriangle(1, 13, 14, true); _batch.AddTriangle(1, 14, 2, true);  // middle column, bottom to top
            _batch.AddTriangle(4, 8, 9, true); _batch.AddTriangle(4, 9, 5, true);     // left edge
            _batch.AddTriangle(6, 10, 11, true); _batch.AddTriangle(6, 11, 7, true);  // right edge
        }
    }

    /// <summary>
    /// Whether the five cells of a sliced image's 3 x 3 grid that form a cross (the edges and the centre)
    /// are plain opaque colour: they can then be three quads (the middle column whole, the left and
    /// right edges) instead of ten triangles, covering the same pixels once each.
    /// </summary>
    private bool PlainCross(List<UIVertex> vertices, SpriteCoverage coverage)
    {
        for (var i = 0; i < 16; i++)
        {
            var corner = i is 0 or 3 or 12 or 15;
            if (!corner && _batch.StagedAlpha(i) != 255) return false;
        }
        return PlainSpan(vertices, coverage, 1, 14) && PlainSpan(vertices, coverage, 4, 9) && PlainSpan(vertices, coverage, 6, 11);
    }

    private static bool PlainSpan(List<UIVertex> vertices, SpriteCoverage coverage, int from, int to)
    {
        var a = vertices[from].UV; var b = vertices[to].UV;
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        return coverage.IsOpaqueWhite(min.X, min.Y, max.X, max.Y);
    }

    // An opaque plain colour covering the whole window as the first thing drawn (a page background) is
    // the same as clearing to that colour, which costs far less than blending a screen-sized quad.
    private bool TryDrawAsClear(Image image, Matrix3x2 toScreen, float alpha, XnaRectangle clip)
    {
        if (clip != _batch.FullScreen || MathF.Abs(toScreen.M12) > 1e-5f || MathF.Abs(toScreen.M21) > 1e-5f) return false;
        if (image.Type == ImageType.Filled && image.FillAmount < 1) return false;
        var color = image.Color * image.Tint;
        if (color.A * alpha < 1) return false;
        var bounds = ScreenBounds(image.Owner.Rect, toScreen);
        if (bounds.X > 0 || bounds.Y > 0 || bounds.Right < clip.Right || bounds.Bottom < clip.Bottom) return false;
        // Inner edges must cover the screen too, not just the rounded-out bounds.
        var r = image.Owner.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
        if (MathF.Min(a.X, b.X) > 0 || MathF.Min(a.Y, b.Y) > 0 || MathF.Max(a.X, b.X) < clip.Right || MathF.Max(a.Y, b.Y) < clip.Bottom) return false;
        _batch.ClearTo(new XnaColor(Math.Clamp(color.R, 0, 1), Math.Clamp(color.G, 0, 1), Math.Clamp(color.B, 0, 1), 1f));
        _batch.Drawn = _batch.Drawn.Union(Screen);
        return true;
    }

    private void DrawLabel(Label label, Matrix3x2 toScreen, float alpha, XnaRectangle clip)
    {
        var text = label.Text;
        if (text.Length == 0) return;
        var color = label.Color * label.Tint;
        if (color.A * alpha <= 0) return;
        var xnaColor = Premultiplied(color, alpha);

        // Rasterise at the size the text has on screen, so it stays crisp under any scale factor.
        var pixelsPerUnit = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        var pixelSize = (int)MathF.Round(label.FontSize * pixelsPerUnit);
        if (pixelSize < 1) return;
        var glyphScale = label.FontSize / (float)pixelSize; // local units per glyph pixel
        var lines = label.Lines;
        var lineHeight = label.LineHeight;
        if (Preparing)
        {
            // Lines clipped away now get their pictures when they come into view.
            for (var i = 0; i < lines.Count; i++)
            {
                var origin = label.LineOrigin(i);
                var box = new RectF(origin.X, origin.Y - lineHeight, MathF.Max(lines[i].Width, 1), lineHeight);
                if (lines[i].Length == 0 || !Overlaps(clip, ScreenBounds(box, toScreen))) continue;
                if (!_lines.Need(label, pixelSize)) _prepareAgain = true;
                break;
            }
            return;
        }
        var images = _linePictures ? _lines.ImagesFor(label, pixelSize) : null;
        DynamicSpriteFont? font = null;
        _batch.SetScissor(clip);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var origin = label.LineOrigin(i);
            var box = new RectF(origin.X, origin.Y - lineHeight, MathF.Max(line.Width, 1), lineHeight);
            if (!Overlaps(clip, ScreenBounds(box, toScreen))) continue;
            // Glyph pixels (y down, from the line's top-left) -> the label's space -> window pixels.
            var glyphToScreen = new Matrix3x2(glyphScale, 0, 0, -glyphScale, origin.X, origin.Y) * toScreen;
            if (MathF.Abs(glyphToScreen.M12) < 1e-4f && MathF.Abs(glyphToScreen.M21) < 1e-4f)
            {
                glyphToScreen.M31 = MathF.Round(glyphToScreen.M31);
                glyphToScreen.M32 = MathF.Round(glyphToScreen.M32);
            }
            if (images?[i] is { } image)
            {
                if (image.Empty) continue;
                DrawLineImage(image, glyphToScreen, xnaColor);
                // Bold: the same second pass one pixel to the right as glyph-by-glyph drawing makes.
                if (label.Bold) DrawLineImage(image, Matrix3x2.CreateTranslation(1, 0) * glyphToScreen, xnaColor);
                continue;
            }
            // No picture (the line area could not hold it): glyph by glyph.
            font ??= _fonts.Get(pixelSize);
            var segment = new StringSegment(text, line.Start, line.Length);
            _batch.GlyphTransform = glyphToScreen;
            font.DrawText(_batch, segment, Microsoft.Xna.Framework.Vector2.Zero, xnaColor);
            if (label.Bold)
            {
                // A second pass one pixel to the right thickens every stroke.
                _batch.GlyphTransform = Matrix3x2.CreateTranslation(1, 0) * glyphToScreen;
                font.DrawText(_batch, segment, Microsoft.Xna.Framework.Vector2.Zero, xnaColor);
            }
        }
    }

    private void DrawLineImage(TextLineImages.LineImage image, Matrix3x2 glyphToScreen, XnaColor color)
    {
        var r = image.Region;
        float x0 = image.OriginX, y0 = image.OriginY, x1 = x0 + r.Width, y1 = y0 + r.Height;
        var size = (float)SharedAtlas.Size;
        _batch.AddQuad(_atlas.Texture,
            Vector2.Transform(new Vector2(x0, y0), glyphToScreen), Vector2.Transform(new Vector2(x1, y0), glyphToScreen),
            Vector2.Transform(new Vector2(x1, y1), glyphToScreen), Vector2.Transform(new Vector2(x0, y1), glyphToScreen),
            new Vector2(r.X / size, r.Y / size), new Vector2(r.Right / size, r.Bottom / size), color, plain: false);
    }

    private void DrawCaret(InputField input, float alpha, XnaRectangle clip)
    {
        var label = input.TextComponent;
        var stage = Stage;
        // The input keeps the blink (restarted by every move), so a blink is a change of the tree.
        if (label == null || stage == null || !label.Owner.ActiveInHierarchy || !input.CaretOn) return;

        var text = label.Text;
        var lines = label.Lines;
        if (lines.Count == 0) return;
        var caret = Math.Clamp(input.CaretPosition, 0, text.Length);
        var lineIndex = 0;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].Start <= caret) lineIndex = i;
        var line = lines[lineIndex];
        var before = Math.Clamp(caret - line.Start, 0, line.Length);
        var origin = label.LineOrigin(lineIndex);
        var x = origin.X + stage.TextMeasurer.MeasureWidth(text.AsSpan(line.Start, before), label.FontSize);
        var toScreen = label.Owner.LocalToWorld * CanvasToScreen;
        var pixelsPerUnit = MathF.Max(1e-3f, MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12));
        var width = 2f / pixelsPerUnit;
        var height = label.LineHeight;
        var tl = Vector2.Transform(new Vector2(x, origin.Y), toScreen);
        var tr = Vector2.Transform(new Vector2(x + width, origin.Y), toScreen);
        var br = Vector2.Transform(new Vector2(x + width, origin.Y - height), toScreen);
        var bl = Vector2.Transform(new Vector2(x, origin.Y - height), toScreen);
        _batch.SetScissor(clip);
        var color = Premultiplied(label.Color * label.Tint, alpha);
        _batch.AddQuad(_atlas.Texture, tl, tr, br, bl, _atlas.WhiteUV, _atlas.WhiteUV, color, plain: color.A == 255);
    }

    private static XnaColor Premultiplied(Color c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    private static XnaRectangle ScreenBounds(RectF r, Matrix3x2 toScreen) => Xna(PixelRect.Bounds(r, toScreen));

    private static bool Overlaps(XnaRectangle clip, XnaRectangle r) =>
        r.X < clip.Right && r.Right > clip.X && r.Y < clip.Bottom && r.Bottom > clip.Y;

    public void Dispose()
    {
        ReleaseAllLayers();
        _copier.Dispose();
        _lines.Dispose();
        _batch.Dispose();
        _atlas.Dispose();
    }
}
