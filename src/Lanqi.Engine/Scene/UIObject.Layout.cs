using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Rect layout of a node, in a y-up space measured in canvas units. The anchors place the node's
/// reference rect inside the parent's rect (0..1 on each axis); the pivot is the point of the node
/// that <see cref="AnchoredPosition"/> moves, and scale and rotation turn around it.
/// </summary>
public sealed partial class UIObject
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    private int _cacheVersion = -1;
    private Matrix3x2 _cachedWorld;
    private RectF _cachedRect;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Dirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Dirty(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Dirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Dirty(); } }
    /// <summary>Size added to the anchor rect: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Dirty(); } }
    public Vector2 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Dirty(); } }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { if (_localRotation == value) return; _localRotation = value; Dirty(); } }

    private void Dirty()
    {
        _cacheVersion = -1;
        MarkChanged();
        Stage?.MarkLayoutDirty();
    }

    /// <summary>The computed size of the node's rect.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parentSize = Parent?.Rect.Size ?? Vector2.Zero;
            SizeDelta = value - parentSize * (_anchorMax - _anchorMin);
        }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The node's rect in its own space: the pivot is at the origin.</summary>
    public RectF Rect
    {
        get
        {
            Recompute();
            return _cachedRect;
        }
    }

    /// <summary>Maps points of the node's own space (pivot at origin) to canvas space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Recompute();
            return _cachedWorld;
        }
    }

    /// <summary>The pivot's position in canvas space.</summary>
    public Vector2 WorldPosition => Vector2.Transform(Vector2.Zero, LocalToWorld);

    /// <summary>Canvas-space bounding box of the node's rect (exact when it is not rotated).</summary>
    public RectF WorldRect
    {
        get
        {
            var r = Rect; var m = LocalToWorld;
            var a = Vector2.Transform(r.Min, m); var b = Vector2.Transform(r.Max, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m); var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Maps a canvas-space point into the node's own space; false when the transform cannot be inverted.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) { local = default; return false; }
        local = Vector2.Transform(world, inv);
        return true;
    }

    private void Recompute()
    {
        var stage = Stage;
        if (stage != null)
        {
            stage.EnsureLayout();
            if (_cacheVersion == stage.LayoutVersion) return;
        }
        RectF parentRect;
        Matrix3x2 parentWorld;
        if (Parent != null)
        {
            parentRect = Parent.Rect;
            parentWorld = Parent.LocalToWorld;
        }
        else
        {
            // A root fills the canvas (or, detached, a zero rect) and sits at its lower-left corner.
            var canvas = stage?.CanvasSize ?? Vector2.Zero;
            parentRect = new RectF(0, 0, canvas.X, canvas.Y);
            parentWorld = Matrix3x2.Identity;
        }
        var pSize = parentRect.Size;
        var anchorMinPt = parentRect.Min + pSize * _anchorMin;
        var anchorMaxPt = parentRect.Min + pSize * _anchorMax;
        var size = (anchorMaxPt - anchorMinPt) + _sizeDelta;
        var reference = anchorMinPt + (anchorMaxPt - anchorMinPt) * _pivot;
        var pivotPos = reference + _anchoredPosition;

        _cachedRect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(pivotPos);
        _cachedWorld = local * parentWorld;
        if (stage != null) _cacheVersion = stage.LayoutVersion;
    }

    // ---- convenience setters used by templates --------------------------------------------

    /// <summary>Anchors both corners at one point of the parent and gives a fixed size.</summary>
    public UIObject Place(float x, float y, float width, float height, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        _anchorMin = _anchorMax = new Vector2(anchorX, anchorY);
        _anchoredPosition = new Vector2(x, y);
        _sizeDelta = new Vector2(width, height);
        Dirty();
        return this;
    }

    /// <summary>Stretches over the parent's rect with the given insets (left, bottom, right, top).</summary>
    public UIObject Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Dirty();
        return this;
    }

    /// <summary>A band across the parent's width (less the side insets) with a fixed height, its top
    /// edge <paramref name="top"/> below the parent's top: rows, bars and lists that grow downwards.</summary>
    public UIObject TopBand(float height, float top = 0, float left = 0, float right = 0)
    {
        _anchorMin = new Vector2(0, 1);
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 1);
        _anchoredPosition = new Vector2((left - right) / 2, -top);
        _sizeDelta = new Vector2(-(left + right), height);
        Dirty();
        return this;
    }
}
