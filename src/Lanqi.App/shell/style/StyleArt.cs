using System.Numerics;

namespace Lanqi.App.Shell.Style;

/// <summary>Small pictures the style draws itself (white, to be tinted).</summary>
public static class StyleArt
{
    private static readonly Dictionary<int, Sprite> TickCache = new();

    /// <summary>A bold, anti-aliased check mark in a square picture.</summary>
    public static Sprite Tick(int size)
    {
        lock (TickCache)
        {
            if (TickCache.TryGetValue(size, out var s)) return s;
            var a = new Vector2(0.2f, 0.52f) * size;
            var b = new Vector2(0.42f, 0.74f) * size;
            var c = new Vector2(0.8f, 0.28f) * size;
            var half = size * 0.085f;
            var px = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = MathF.Min(Distance(p, a, b), Distance(p, b, c));
                var alpha = Math.Clamp(half - d + 0.5f, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255);
            }
            s = new Sprite(size, size, px, $"tick{size}");
            TickCache[size] = s;
            return s;
        }
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
