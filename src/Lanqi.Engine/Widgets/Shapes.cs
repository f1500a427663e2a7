/*
 * Builds white pixel buffers whose alpha alone carries the shape, so the colour can come from a
 * tint. Both methods check their cache under its lock, compute edge coverage per pixel on a miss,
 * and store the result. Equal arguments therefore return the same Sprite instance, and changing
 * one affects all its users.
 */
using System.Numerics;

namespace Lanqi.Engine;

/// <summary>Procedurally drawn white pictures (rounded boxes, circles) for tinting and slicing.</summary>
public static class Shapes
{
    private static readonly Dictionary<(int, int), Sprite> RoundedCache = new();
    private static readonly Dictionary<int, Sprite> CircleCache = new();

    /// <summary>A white rounded box with the corner radius as its slice border, anti-aliased.</summary>
    public static Sprite RoundedBox(int radius, int border = 0)
    {
        lock (RoundedCache)
        {
            if (RoundedCache.TryGetValue((radius, border), out var s)) return s;
            // The two extra pixels leave a stretchable middle between the slice borders: radius 8
            // gives 18 pixels, split 8 + 2 + 8.
            var size = radius * 2 + 2;
            var px = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Clamping to the inner core makes d zero inside it and the distance to its
                // nearest point elsewhere, so only corners curve.
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var a = Math.Clamp(radius - d + 0.5f, 0, 1);
                // Keeps only a ring: radius 8 and border 2 fade out pixels with d below 6.
                if (border > 0) a *= Math.Clamp(d - (radius - border) + 0.5f, 0, 1);
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
            // The name omits the border, so filled and outlined boxes of one radius share it.
            s = new Sprite(size, size, px, $"rounded{radius}") { Border = new Vector4(radius, radius, radius, radius) };
            RoundedCache[(radius, border)] = s;
            return s;
        }
    }

    public static Sprite Circle(int diameter)
    {
        lock (CircleCache)
        {
            if (CircleCache.TryGetValue(diameter, out var s)) return s;
            var px = new byte[diameter * diameter * 4];
            var r = diameter / 2f;
            for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var i = (y * diameter + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                // Half a pixel of ramp either side of the edge: for diameter 4, a corner pixel has
                // d of about 2.12 and alpha 96.
                px[i + 3] = (byte)(Math.Clamp(r - d + 0.5f, 0, 1) * 255);
            }
            s = new Sprite(diameter, diameter, px, $"circle{diameter}");
            CircleCache[diameter] = s;
            return s;
        }
    }
}
