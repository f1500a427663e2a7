using System.Numerics;

namespace Lanqi.App.Shell.Style;

/// <summary>
/// The star of the lesson rewards, drawn by the style itself (white, to be tinted), and a row of
/// up to three of them: earned stars gold, the rest pale.
/// </summary>
public static class StarArt
{
    public static readonly Color Earned = Palette.Accent;
    public static readonly Color NotEarned = Palette.CardBorder;

    private static readonly Dictionary<int, Sprite> Cache = new();

    /// <summary>A five-pointed star filling a square picture, its edges smoothed by 4 x 4 samples a pixel.</summary>
    public static Sprite Star(int size)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(size, out var s)) return s;
            var corners = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                var r = (i % 2 == 0 ? 0.5f : 0.2f) * size;
                var a = MathF.PI / 2 + i * MathF.PI / 5;
                // Picture rows run downwards: the point at the top is the first corner.
                corners[i] = new Vector2(size / 2f + r * MathF.Cos(a), size * 0.53f - r * MathF.Sin(a));
            }
            var px = new byte[size * size * 4];
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                for (var sx = 0; sx < 4; sx++)
                    if (Inside(corners, new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4))) inside++;
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(inside * 255 / 16);
            }
            s = new Sprite(size, size, px, $"star{size}");
            Cache[size] = s;
            return s;
        }
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>One star picture of the given size under a parent (no touches).</summary>
    public static Image Add(UIObject parent, string name, float x, float y, float size, bool earned)
    {
        var node = new UIObject(name, parent);
        node.Place(x, y, size, size);
        var image = node.AddComponent<Image>();
        image.Sprite = Star(128);
        image.Color = earned ? Earned : NotEarned;
        image.RaycastTarget = false;
        return image;
    }
}

/// <summary>Three stars side by side showing 0-3 earned; hidden for "no stars known".</summary>
public sealed class StarRow : Component
{
    public readonly List<Image> stars = new();

    /// <summary>The stars shown: null hides the row (a record without stars).</summary>
    public int? Shown { get; private set; }

    public void Show(int? earned)
    {
        Shown = earned is null ? null : Math.Clamp(earned.Value, 0, stars.Count);
        Owner.SetActive(Shown != null);
        for (var i = 0; i < stars.Count; i++) stars[i].Color = i < (Shown ?? 0) ? StarArt.Earned : StarArt.NotEarned;
    }

    /// <summary>A row of three stars of <paramref name="size"/>, <paramref name="gap"/> apart, centred on (x, y).</summary>
    public static StarRow Build(UIObject parent, string name, float x, float y, float size, float gap,
        float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var width = 3 * size + 2 * gap;
        var node = new UIObject(name, parent);
        node.Place(x, y, width, size, anchorX, anchorY);
        var row = node.AddComponent<StarRow>();
        for (var i = 0; i < 3; i++)
            row.stars.Add(StarArt.Add(node, "star_" + i, -width / 2 + size / 2 + i * (size + gap), 0, size, false));
        return row;
    }
}
