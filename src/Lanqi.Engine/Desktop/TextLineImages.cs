using System.Numerics;
using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Each line of text as one picture in the lower half of the shared atlas, drawn as a single quad
/// instead of two triangles per glyph. A line's picture holds its glyphs exactly as they would be
/// drawn one by one at whole pixels (premultiplied white coverage), so the quad tinted with the
/// label's colour gives the same pixels; bold text draws the quad twice, one pixel apart, as it drew
/// its glyphs twice. Pictures are shared by every line with the same text and pixel size ("选择 Go"
/// on 81 buttons is one picture).
///
/// Pictures are made between frames of drawing, before the frame that needs them: <see cref="Need"/>
/// during the renderer's preparing walk, then <see cref="RenderPending"/> draws the glyphs into a
/// scratch target and copies them into the atlas (the atlas is never drawn into while its glyphs
/// are read). When the line area is full it is emptied and filled again with what is on screen.
/// </summary>
internal sealed class TextLineImages : IDisposable
{
    private const int Pad = 1;
    private const int ScratchHeight = 512;

    public sealed class LineImage
    {
        public XnaRectangle Region;
        /// <summary>The glyph-space point (pixels, y down, from the line's top-left) at the region's top-left corner.</summary>
        public int OriginX, OriginY;
        public int Generation;
        public bool Empty => Region.Width == 0;
    }

    private readonly record struct LineKey(string Text, int PixelSize);

    private sealed class LabelState
    {
        public string? Text;
        public int PixelSize;
        public int Generation = -1;
        public TextLine[] Lines = [];
        public LineImage?[] Images = [];
        public int Count;
        // Drawn glyph by glyph for now: its text changed in two preparing walks running.
        public bool Glyphs;
        public long ChangedAt = long.MinValue;
    }

    private readonly record struct Pending(LineImage Image, string Text, int PixelSize);

    private readonly GraphicsDevice _device;
    private readonly SharedAtlas _atlas;
    private readonly FontLibrary _fonts;
    private readonly ConditionalWeakTable<Label, LabelState> _labels = new();
    private readonly Dictionary<LineKey, LineImage> _shared = new();
    private readonly List<Pending> _pending = new();
    private readonly ShelfPacker _packer;
    private readonly BoundsRecorder _bounds;
    private readonly DrawBatch _scratchBatch;
    private readonly TextureCopier _copier;
    private RenderTarget2D? _scratch;

    public TextLineImages(GraphicsDevice device, SharedAtlas atlas, FontLibrary fonts)
    {
        _device = device;
        _atlas = atlas;
        _fonts = fonts;
        _packer = new ShelfPacker(atlas.LineArea);
        _bounds = new BoundsRecorder(device);
        _scratchBatch = new DrawBatch(device);
        _copier = new TextureCopier(device);
    }

    /// <summary>Raised each time the line area is emptied: pictures of an older generation are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Line pictures made so far (for tests and benchmarks).</summary>
    public int Made { get; private set; }

    public bool HasPending => _pending.Count > 0;

    // Preparing walks so far: a label's text changes are counted in them.
    private long _walk;

    /// <summary>
    /// The pictures of a label's lines at this pixel size, when all of them are ready; null means the
    /// label is drawn glyph by glyph this time.
    /// </summary>
    public LineImage?[]? ImagesFor(Label label, int pixelSize)
    {
        if (!_labels.TryGetValue(label, out var s) || s.Glyphs || !Current(s, label, pixelSize)) return null;
        return s.Images;
    }

    /// <summary>
    /// Makes sure every line of the label has a picture, queueing the missing ones. False when the line
    /// area had to be emptied for room: pictures handed out before are gone, and the caller starts over.
    /// </summary>
    public bool Need(Label label, int pixelSize)
    {
        var s = _labels.GetValue(label, _ => new LabelState());
        if (Current(s, label, pixelSize))
        {
            if (!s.Glyphs || s.ChangedAt >= _walk) return true;
            // It kept its text for a whole walk: it has stopped changing and gets its pictures now.
            s.Glyphs = false;
        }
        else if (s.Text != null && s.PixelSize == pixelSize && !ReferenceEquals(s.Text, label.Text) && s.Text != label.Text)
        {
            // A text that changes in every drawn frame (a running clock) would make a picture per frame,
            // each costing a draw into the scratch target and a copy into the atlas that the frame's own
            // drawing then waits for. Its few glyphs cost less drawn one by one, with the same pixels.
            s.Glyphs = s.ChangedAt >= _walk - 1;
            s.ChangedAt = _walk;
        }
        if (s.Glyphs)
        {
            s.Text = label.Text;
            s.PixelSize = pixelSize;
            s.Generation = Generation;
            CopyLines(s, label.Lines);
            return true;
        }
        var lines = label.Lines;
        s.Text = label.Text;
        s.PixelSize = pixelSize;
        s.Generation = -1;
        CopyLines(s, lines);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            s.Images[i] = null;
            if (line.Length == 0) continue;
            var key = new LineKey(s.Text.Substring(line.Start, line.Length), pixelSize);
            if (_shared.TryGetValue(key, out var image) && image.Generation == Generation)
            {
                s.Images[i] = image;
                continue;
            }
            image = Make(key);
            if (image == null)
            {
                if (!Empty()) return false;
                // A line wider or taller than the whole area, or a label with more text than the area
                // holds: it is drawn glyph by glyph.
                return true;
            }
            _shared[key] = image;
            s.Images[i] = image;
        }
        s.Generation = Generation;
        return true;
    }

    private bool _emptiedThisFrame;

    /// <summary>Call before each preparing walk.</summary>
    public void BeginFrame()
    {
        _emptiedThisFrame = false;
        _walk++;
    }

    private static void CopyLines(LabelState s, IReadOnlyList<TextLine> lines)
    {
        s.Count = lines.Count;
        if (s.Lines.Length < lines.Count)
        {
            s.Lines = new TextLine[lines.Count];
            s.Images = new LineImage?[lines.Count];
        }
        for (var i = 0; i < lines.Count; i++) s.Lines[i] = lines[i];
    }

    // Empties the line area once per frame; false when it was already emptied this frame.
    private bool Empty()
    {
        if (_emptiedThisFrame) return true;
        _emptiedThisFrame = true;
        Generation++;
        _shared.Clear();
        _pending.Clear();
        _packer.Reset();
        var area = _atlas.LineArea;
        _atlas.Texture.SetData(0, area, new byte[area.Width * area.Height * 4], 0, area.Width * area.Height * 4);
        return false;
    }

    private bool Current(LabelState s, Label label, int pixelSize)
    {
        if (s.Generation != Generation || s.PixelSize != pixelSize || !ReferenceEquals(s.Text, label.Text) && s.Text != label.Text)
            return false;
        var lines = label.Lines;
        if (lines.Count != s.Count) return false;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i] != s.Lines[i]) return false;
        return true;
    }

    private LineImage? Make(LineKey key)
    {
        var font = _fonts.Get(key.PixelSize);
        _bounds.Reset();
        font.DrawText(_bounds, key.Text, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
        var image = new LineImage { Generation = Generation };
        if (!_bounds.Any) return image; // spaces only: nothing to draw
        var x0 = (int)MathF.Floor(_bounds.Min.X) - Pad;
        var y0 = (int)MathF.Floor(_bounds.Min.Y) - Pad;
        var x1 = (int)MathF.Ceiling(_bounds.Max.X) + Pad;
        var y1 = (int)MathF.Ceiling(_bounds.Max.Y) + Pad;
        int w = x1 - x0, h = y1 - y0;
        if (w > _atlas.LineArea.Width || h > ScratchHeight || !_packer.TryPlace(w, h, out var ax, out var ay)) return null;
        image.Region = new XnaRectangle(ax, ay, w, h);
        image.OriginX = x0;
        image.OriginY = y0;
        _pending.Add(new Pending(image, key.Text, key.PixelSize));
        Made++;
        return image;
    }

    /// <summary>Draws the queued lines' glyphs and copies them into the atlas. Leaves the back buffer bound.</summary>
    public void RenderPending()
    {
        if (_pending.Count == 0) return;
        _scratch ??= GpuTextureCount.Track(new RenderTarget2D(_device, _atlas.LineArea.Width, ScratchHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents));
        var start = 0;
        while (start < _pending.Count)
        {
            // One round: as many lines as the scratch target holds, drawn there, then copied over.
            var shelves = new ShelfPacker(new XnaRectangle(0, 0, _scratch.Width, _scratch.Height));
            _device.SetRenderTarget(_scratch);
            _scratchBatch.Begin(_scratch.Width, _scratch.Height, XnaColor.Transparent);
            var end = start;
            var places = new (int X, int Y)[_pending.Count];
            for (; end < _pending.Count; end++)
            {
                var p = _pending[end];
                if (!shelves.TryPlace(p.Image.Region.Width, p.Image.Region.Height, out var sx, out var sy)) break;
                places[end] = (sx, sy);
                var font = _fonts.Get(p.PixelSize);
                var at = Matrix3x2.CreateTranslation(sx - p.Image.OriginX, sy - p.Image.OriginY);
                _scratchBatch.GlyphTransform = at;
                font.DrawText(_scratchBatch, p.Text, Microsoft.Xna.Framework.Vector2.Zero, XnaColor.White);
            }
            _scratchBatch.End();
            _device.SetRenderTarget(_atlas.Texture);
            _copier.Begin(_atlas.Texture.Width, _atlas.Texture.Height);
            var all = new XnaRectangle(0, 0, _atlas.Texture.Width, _atlas.Texture.Height);
            for (var i = start; i < end; i++)
            {
                var r = _pending[i].Image.Region;
                _copier.Copy(_scratch, new XnaRectangle(places[i].X, places[i].Y, r.Width, r.Height), r.X, r.Y, all);
            }
            _copier.Flush();
            start = end;
        }
        _pending.Clear();
        _device.SetRenderTarget(null);
    }

    public void Dispose()
    {
        _scratch?.Dispose();
        _scratchBatch.Dispose();
        _copier.Dispose();
    }

    /// <summary>Rows of rectangles packed left to right; a new row starts where the tallest of the last one ends.</summary>
    private sealed class ShelfPacker(XnaRectangle area)
    {
        private int _x, _y, _rowHeight;

        public void Reset() { _x = 0; _y = 0; _rowHeight = 0; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > area.Width || h > area.Height) return false;
            if (_x + w > area.Width) { _y += _rowHeight; _x = 0; _rowHeight = 0; }
            if (_y + h > area.Height) return false;
            x = area.X + _x;
            y = area.Y + _y;
            _x += w;
            _rowHeight = Math.Max(_rowHeight, h);
            return true;
        }
    }

    /// <summary>Takes the glyph quads FontStashSharp hands over and keeps only their bounding box.</summary>
    private sealed class BoundsRecorder(GraphicsDevice device) : IFontStashRenderer2
    {
        public Vector2 Min, Max;
        public bool Any;

        public GraphicsDevice GraphicsDevice => device;

        public void Reset() { Any = false; Min = new Vector2(float.MaxValue); Max = new Vector2(float.MinValue); }

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Any = true;
            Add(topLeft.Position); Add(topRight.Position); Add(bottomLeft.Position); Add(bottomRight.Position);
        }

        private void Add(Microsoft.Xna.Framework.Vector3 p)
        {
            Min = Vector2.Min(Min, new Vector2(p.X, p.Y));
            Max = Vector2.Max(Max, new Vector2(p.X, p.Y));
        }
    }
}
