using System.Numerics;

namespace Lanqi.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Draws a picture (or plain colour without one): stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetMeshDirty(); } } }
    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetMeshDirty(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetMeshDirty(); } } }
    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set { var v = Math.Clamp(value, 0, 1); if (v != _fillAmount) { _fillAmount = v; SetMeshDirty(); } } }
    /// <summary>Where filling starts: 0 left/bottom/top (radial), 1 right/top.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetMeshDirty(); } } }
    private bool _fillClockwise = true;
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetMeshDirty(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetMeshDirty(); } } }

    /// <summary>A touch counts only where the picture's opacity is at least this; 0 takes the whole rect.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    // The circle-masked copy of the picture and the picture it was made from (held weakly, so it
    // never keeps a released download alive).
    private bool _circleMask;
    private Sprite? _masked;
    private WeakReference<Sprite>? _maskedSource;

    /// <summary>
    /// Draws the picture as a disc: its centred square, with everything outside the inscribed circle
    /// transparent, in the centred square of the rect. The masked copy is made once per picture, on
    /// the CPU, when it is first drawn; touches outside the disc miss.
    /// </summary>
    public bool CircleMask { get => _circleMask; set { if (_circleMask != value) { _circleMask = value; SetMeshDirty(); } } }

    /// <summary>The picture the mesh samples: the picture itself, or its circle-masked copy.</summary>
    private Sprite? DrawnSprite
    {
        get
        {
            if (!_circleMask || _sprite == null || _sprite.IsDisposed) return _sprite;
            if (_masked == null || _maskedSource == null || !_maskedSource.TryGetTarget(out var from) || from != _sprite)
            {
                _masked?.Dispose();
                _masked = _sprite.CircleMasked();
                _maskedSource = new WeakReference<Sprite>(_sprite);
            }
            return _masked;
        }
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        _masked?.Dispose();
        _masked = null;
    }

    /// <summary>Gives the node the picture's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Owner.SizeDelta = new Vector2(_sprite.Width, _sprite.Height) - (Owner.Parent?.Rect.Size ?? Vector2.Zero) * (Owner.AnchorMax - Owner.AnchorMin);
    }

    protected override void PopulateMesh(MeshData mesh, RectF rect)
    {
        var sprite = DrawnSprite;
        mesh.Texture = sprite;
        var color = EffectiveColor;
        var r = _preserveAspect || _circleMask ? FitAspect(rect, sprite) : rect;
        switch (_type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, r, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, r, color);
                break;
            default:
                mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    private RectF FitAspect(RectF rect) => FitAspect(rect, _sprite);

    private static RectF FitAspect(RectF rect, Sprite? sprite)
    {
        if (sprite == null || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = (float)sprite.Width / sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void AddSliced(MeshData mesh, RectF r, Color color)
    {
        var s = _sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        // Shrink the borders evenly when the rect is smaller than the corners.
        var scale = MathF.Min(1, MathF.Min(r.Width / MathF.Max(1, b.X + b.Z), r.Height / MathF.Max(1, b.Y + b.W)));
        float[] xs = [r.X, r.X + b.X * scale, r.XMax - b.Z * scale, r.XMax];
        float[] ys = [r.Y, r.Y + b.Y * scale, r.YMax - b.W * scale, r.YMax];
        float[] us = [0, b.X / s.Width, 1 - b.Z / s.Width, 1];
        float[] vs = [1, 1 - b.Y / s.Height, b.W / s.Height, 0]; // v runs down the picture
        // One vertex per grid corner, shared by the quads that meet there.
        var first = mesh.Vertices.Count;
        for (var yi = 0; yi < 4; yi++)
        for (var xi = 0; xi < 4; xi++)
            mesh.AddVertex(new Vector2(xs[xi], ys[yi]), new Vector2(us[xi], vs[yi]), color);
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
            var bl = first + yi * 4 + xi;
            mesh.AddTriangle(bl, bl + 4, bl + 5);
            mesh.AddTriangle(bl, bl + 5, bl + 1);
        }
    }

    private void AddFilled(MeshData mesh, RectF r, Color color)
    {
        var f = _fillAmount;
        if (f <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                if (_fillOrigin == 0)
                    mesh.AddQuad(r.Min, new Vector2(r.X + r.Width * f, r.YMax), Vector2.Zero, new Vector2(f, 1), color);
                else
                    mesh.AddQuad(new Vector2(r.XMax - r.Width * f, r.Y), r.Max, new Vector2(1 - f, 0), Vector2.One, color);
                break;
            case FillMethod.Vertical:
                if (_fillOrigin == 0)
                    mesh.AddQuad(r.Min, new Vector2(r.XMax, r.Y + r.Height * f), new Vector2(0, 1 - f), Vector2.One, color);
                else
                    mesh.AddQuad(new Vector2(r.X, r.YMax - r.Height * f), r.Max, Vector2.Zero, new Vector2(1, f), color);
                break;
            default:
                AddRadial(mesh, r, color, f);
                break;
        }
    }

    private void AddRadial(MeshData mesh, RectF r, Color color, float f)
    {
        // A fan from the centre, worked out on a square from -1 to 1 that is then stretched over the
        // rect: the arc runs along the square's border and takes in every corner it passes, so a
        // full fill covers the whole rect and the amount maps to the angle evenly.
        // Origin 0 starts at the top, 1 at the right, 2 at the bottom, 3 at the left.
        var start = _fillOrigin switch { 1 => 0f, 2 => -MathF.PI / 2, 3 => MathF.PI, _ => MathF.PI / 2 };
        var dir = _fillClockwise ? -1f : 1f;
        var sweep = 2 * MathF.PI * f;
        Span<float> stops = stackalloc float[6];
        var n = 0;
        stops[n++] = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = MathF.PI / 4 + k * MathF.PI / 2;
            var along = (corner - start) * dir;
            along %= 2 * MathF.PI;
            if (along < 0) along += 2 * MathF.PI;
            if (along > 1e-5f && along < sweep - 1e-5f) stops[n++] = along;
        }
        stops[n++] = sweep;
        stops[1..(n - 1)].Sort();

        var center = r.Center;
        var half = new Vector2(r.Width / 2, r.Height / 2);
        var c = mesh.AddVertex(center, new Vector2(0.5f, 0.5f), color);
        var prev = -1;
        for (var i = 0; i < n; i++)
        {
            var a = start + dir * stops[i];
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var q = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)); // on the square's border
            q = Vector2.Clamp(q, -Vector2.One, Vector2.One);
            var v = mesh.AddVertex(center + q * half, new Vector2(0.5f + q.X / 2, 0.5f - q.Y / 2), color);
            if (prev >= 0) mesh.AddTriangle(c, prev, v);
            prev = v;
        }
    }

    public override bool HitTest(Vector2 local)
    {
        var rect = Owner.Rect;
        if (!rect.Contains(local)) return false;
        if (_circleMask && _sprite != null)
        {
            var side = MathF.Min(rect.Width, rect.Height);
            if (Vector2.Distance(local, rect.Center) > side / 2) return false;
        }
        if (AlphaHitTestMinimumThreshold <= 0 || _sprite == null || _sprite.IsDisposed) return true;
        if (!TryPixelAt(rect, local, out var px, out var py)) return false;
        var x = Math.Clamp((int)px, 0, _sprite.Width - 1);
        var y = Math.Clamp((int)py, 0, _sprite.Height - 1);
        return _sprite.AlphaAt(x, y) >= AlphaHitTestMinimumThreshold;
    }

    /// <summary>The picture pixel (from its lower-left corner) drawn at a point of the node's space.</summary>
    private bool TryPixelAt(RectF rect, Vector2 local, out float px, out float py)
    {
        var s = _sprite!;
        if (_type == ImageType.Sliced && s.Border != Vector4.Zero)
        {
            // Corners keep their pixel size (shrunk evenly when the rect is smaller than them); the
            // middle stretches, as the mesh draws it.
            var b = s.Border;
            var scale = MathF.Min(1, MathF.Min(rect.Width / MathF.Max(1, b.X + b.Z), rect.Height / MathF.Max(1, b.Y + b.W)));
            px = SlicedCoordinate(local.X - rect.X, rect.Width, b.X, b.Z, s.Width, scale);
            py = SlicedCoordinate(local.Y - rect.Y, rect.Height, b.Y, b.W, s.Height, scale);
            return true;
        }
        var r = _preserveAspect ? FitAspect(rect) : rect;
        if (!r.Contains(local)) { px = py = 0; return false; }
        px = (local.X - r.X) / MathF.Max(1e-6f, r.Width) * s.Width;
        py = (local.Y - r.Y) / MathF.Max(1e-6f, r.Height) * s.Height;
        return true;
    }

    private static float SlicedCoordinate(float d, float extent, float lowBorder, float highBorder, int pixels, float scale)
    {
        var low = lowBorder * scale;
        var high = highBorder * scale;
        if (d < low) return d / scale;
        if (d > extent - high) return pixels - (extent - d) / scale;
        var middle = extent - low - high;
        var t = middle > 0 ? (d - low) / middle : 0.5f;
        return lowBorder + t * (pixels - lowBorder - highBorder);
    }
}
