using System.Numerics;

namespace Lanqi.Engine.Rendering;

/// <summary>A rectangle of whole window pixels, top-left origin, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect b)
    {
        var x0 = Math.Max(X, b.X); var y0 = Math.Max(Y, b.Y);
        var x1 = Math.Min(Right, b.Right); var y1 = Math.Min(Bottom, b.Bottom);
        return x1 <= x0 || y1 <= y0 ? new PixelRect(x0, y0, 0, 0) : new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect b)
    {
        if (b.IsEmpty) return this;
        if (IsEmpty) return b;
        var x0 = Math.Min(X, b.X); var y0 = Math.Min(Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(Right, b.Right) - x0, Math.Max(Bottom, b.Bottom) - y0);
    }

    public bool Overlaps(PixelRect r) => r.X < Right && r.Right > X && r.Y < Bottom && r.Bottom > Y;

    /// <summary>Whether every pixel of <paramref name="r"/> lies inside (an empty one always does).</summary>
    public bool Contains(PixelRect r) => r.IsEmpty || (r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom);

    /// <summary>Whole-pixel bounding box of a rect of a node's space on screen.</summary>
    public static PixelRect Bounds(RectF r, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return Empty;
        var x0 = (int)MathF.Floor(Math.Clamp(min.X, -1e6f, 1e6f));
        var y0 = (int)MathF.Floor(Math.Clamp(min.Y, -1e6f, 1e6f));
        var x1 = (int)MathF.Ceiling(Math.Clamp(max.X, -1e6f, 1e6f));
        var y1 = (int)MathF.Ceiling(Math.Clamp(max.Y, -1e6f, 1e6f));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
