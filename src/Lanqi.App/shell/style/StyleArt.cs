/*
 * Draws a check mark and an eye as square RGBA sprites, white in each pixel and varying only in
 * alpha, so a widget's colour tints them. A pixel's alpha comes from how far its centre lies from
 * the strokes, with Distance measuring the straight ones. A sprite is built on first request and
 * kept in a static dictionary that doubles as its own lock, so later calls with the same key share
 * that instance.
 */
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
                // Alpha fades over one pixel across the stroke's edge: at size 96 half is 8.16, so
                // a centre 7.66 away or nearer is solid, one at 8.16 gets about half, and from
                // 8.66 on nothing shows.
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

    private static readonly Dictionary<(int, bool), Sprite> EyeCache = new();

    /// <summary>An eye (open: with its pupil; closed: struck through), for password reveal keys.</summary>
    public static Sprite Eye(int size, bool open)
    {
        lock (EyeCache)
        {
            if (EyeCache.TryGetValue((size, open), out var s)) return s;
            var px = new byte[size * size * 4];
            var c = new Vector2(size / 2f, size / 2f);
            var rx = size * 0.42f; var ry = size * 0.26f;
            var line = size * 0.06f;
            var slashA = new Vector2(0.18f, 0.82f) * size;
            var slashB = new Vector2(0.82f, 0.18f) * size;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the radii turns the ellipse into a unit circle, where length 1 is
                // the outline. Scaling back by the smaller radius understates distances along x,
                // so the stroke is about 1.6 times wider at the eye's corners than at its top.
                var q = (p - c) / new Vector2(rx, ry);
                // Distance to the eye outline, roughly in pixels.
                var outline = MathF.Abs(q.Length() - 1) * MathF.Min(rx, ry);
                var alpha = Math.Clamp(line - outline + 0.5f, 0, 1);
                var pupil = Math.Clamp(size * 0.13f - Vector2.Distance(p, c) + 0.5f, 0, 1);
                alpha = MathF.Max(alpha, pupil);
                if (!open) alpha = MathF.Max(alpha, Math.Clamp(line - Distance(p, slashA, slashB) + 0.5f, 0, 1));
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255);
            }
            s = new Sprite(size, size, px, open ? $"eyeOpen{size}" : $"eyeClosed{size}");
            EyeCache[(size, open)] = s;
            return s;
        }
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point between a and b, which rounds the stroke ends; a and
        // b must differ, since their squared distance is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
