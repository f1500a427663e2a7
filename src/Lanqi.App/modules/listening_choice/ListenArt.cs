using System.Numerics;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>
/// The two faces of the play control, drawn once: a coloured disc with a white play triangle, and
/// the same disc with white pause bars. The pause face lies over the play face while the
/// recording plays, so each face must be opaque where the other has its mark.
/// </summary>
internal static class ListenArt
{
    private const int Size = 128;
    private static Sprite? _play, _pause;

    public static Sprite PlayFace => _play ??= Disc("listenPlay", PlayMark);
    public static Sprite PauseFace => _pause ??= Disc("listenPause", PauseMark);

    // Coverage (0..1) of the mark at a pixel centre; coordinates from the disc centre in units of its radius.
    private static float PlayMark(Vector2 p)
    {
        // A triangle pointing right, nudged right so that it looks centred.
        Vector2 a = new(-0.3f, -0.42f), b = new(-0.3f, 0.42f), c = new(0.46f, 0);
        var d = MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
        return Math.Clamp(0.5f - d * Size / 2, 0, 1);
    }

    private static float PauseMark(Vector2 p)
    {
        static float Bar(Vector2 p, float x) =>
            Math.Clamp(0.5f - MathF.Max(MathF.Abs(p.X - x) - 0.11f, MathF.Abs(p.Y) - 0.4f) * Size / 2, 0, 1);
        return MathF.Max(Bar(p, -0.2f), Bar(p, 0.2f));
    }

    // Signed distance of p from the line a→b, positive on its left: outside, for the clockwise triangle above.
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        var rel = p - a;
        return e.X * rel.Y - e.Y * rel.X;
    }

    private static Sprite Disc(string name, Func<Vector2, float> mark)
    {
        var disc = Palette.SkyDeep;
        var px = new byte[Size * Size * 4];
        var r = Size / 2f;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f - r) / r, (y + 0.5f - r) / r);
            var alpha = Math.Clamp(r - p.Length() * r + 0.5f, 0, 1);
            var colour = Color.Lerp(disc, Color.White, mark(p));
            var i = (y * Size + x) * 4;
            px[i] = (byte)(colour.R * 255);
            px[i + 1] = (byte)(colour.G * 255);
            px[i + 2] = (byte)(colour.B * 255);
            px[i + 3] = (byte)(alpha * 255);
        }
        return new Sprite(Size, Size, px, name);
    }
}
