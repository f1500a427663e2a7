using System.Numerics;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>
/// The maze's arrow pictures, drawn here: a bold arrow with a darker rim, pointing into the grid
/// for the entrance and out of it for the exit. Each list is in side order top, left, right,
/// bottom, so the picture of a slot is the one for the side where the slot stands.
/// </summary>
public static class MazeArrowArt
{
    /// <summary>Entrance: green. Exit: red. Rims and labels are the deeper shades, readable on the page colour.</summary>
    public static readonly Color IntoFill = Color.Hex("#34B356");
    public static readonly Color IntoInk = Color.Hex("#1B7A36");
    public static readonly Color OutFill = Color.Hex("#F0553C");
    public static readonly Color OutInk = Color.Hex("#B0321F");

    public const int Size = 96;

    // Directions in picture rows (row 0 at the top).
    private static readonly Vector2 Up = new(0, -1), Down = new(0, 1), Left = new(-1, 0), Right = new(1, 0);

    private static List<Sprite>? _into, _out;

    /// <summary>Entrance arrows by side: a top slot points down into the grid, a left slot right, and so on.</summary>
    public static List<Sprite> IntoSprites() =>
        new(_into ??= [Arrow(Down, IntoFill, IntoInk, "arrowInto_top"), Arrow(Right, IntoFill, IntoInk, "arrowInto_left"),
            Arrow(Left, IntoFill, IntoInk, "arrowInto_right"), Arrow(Up, IntoFill, IntoInk, "arrowInto_bottom")]);

    /// <summary>Exit arrows by side: a top slot points up out of the grid, a left slot left, and so on.</summary>
    public static List<Sprite> OutSprites() =>
        new(_out ??= [Arrow(Up, OutFill, OutInk, "arrowOut_top"), Arrow(Left, OutFill, OutInk, "arrowOut_left"),
            Arrow(Right, OutFill, OutInk, "arrowOut_right"), Arrow(Down, OutFill, OutInk, "arrowOut_bottom")]);

    // The arrow pointing along +u in picture units (u along, v across, both in fractions of the size).
    private static readonly Vector2[] Outline =
    [
        new(0.08f, -0.17f), new(0.50f, -0.17f), new(0.50f, -0.42f), new(0.94f, 0f),
        new(0.50f, 0.42f), new(0.50f, 0.17f), new(0.08f, 0.17f),
    ];

    private static Sprite Arrow(Vector2 direction, Color fill, Color ink, string name)
    {
        var across = new Vector2(-direction.Y, direction.X);
        var centre = new Vector2(Size / 2f, Size / 2f);
        var points = Outline.Select(p => centre + ((p.X - 0.5f) * direction + p.Y * across) * Size).ToArray();
        var rim = Size * 0.06f;
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Signed distance to the outline: positive inside.
            var d = EdgeDistance(p, points) * (Inside(p, points) ? 1 : -1);
            var alpha = Math.Clamp(d + 0.5f, 0, 1);
            if (alpha <= 0) continue;
            var c = Mix(ink, fill, Math.Clamp(d - rim + 0.5f, 0, 1));
            var i = (y * Size + x) * 4;
            px[i] = (byte)(c.R * 255);
            px[i + 1] = (byte)(c.G * 255);
            px[i + 2] = (byte)(c.B * 255);
            px[i + 3] = (byte)(alpha * 255);
        }
        return new Sprite(Size, Size, px, name);
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float EdgeDistance(Vector2 p, Vector2[] poly)
    {
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var ab = poly[i] - poly[j];
            var t = Math.Clamp(Vector2.Dot(p - poly[j], ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, poly[j] + ab * t));
        }
        return best;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
