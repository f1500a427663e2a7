using Lanqi.Engine;
using Lanqi.Engine.Media;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Soak;

/// <summary>A screen as the window showed it: its screenshot and the dump of that same still frame.</summary>
public sealed record Screen(string Png, List<AppWindowProcess.Element> Nodes);

/// <summary>
/// What of a screen may change between two visits: the elements <paramref name="LeftOut"/> (their
/// rects, where they stand in either visit) are not compared in place; the parts
/// <paramref name="Moving"/> (e.g. class cards a new card above pushes down) are compared wherever
/// they stand, k-th with k-th, when both lie whole on the screen, with the left-out elements inside
/// them left out too. Everything else must be the same pixel for pixel.
/// </summary>
public sealed record ScreenRule(Func<AppWindowProcess.Element, bool> LeftOut, Func<AppWindowProcess.Element, bool>? Moving = null)
{
    /// <summary>Nothing may change.</summary>
    public static readonly ScreenRule Unchanged = new(_ => false);
}

/// <summary>Counts the pixels two screens differ in under a <see cref="ScreenRule"/>, and draws where.</summary>
public static class ScreenComparison
{
    /// <summary>
    /// A channel off by more than this (of 255) is a different pixel; less is the same picture
    /// sampled at another atlas place or blended in another order.
    /// </summary>
    public const int Tolerance = 6;

    /// <summary>
    /// A part that moved by a fraction of a pixel is drawn at another sub-pixel place: its edges blend
    /// differently. It is compared at the whole-pixel offset (up to <see cref="Slack"/> each way) that
    /// fits best, a pixel counting as different only when no pixel beside its place is within
    /// <see cref="MovedTolerance"/>. A picture in another's place differs by far more, over whole areas.
    /// </summary>
    public const int MovedTolerance = 64;

    public const int Slack = 2;

    /// <summary>
    /// Of a moved part, up to one pixel in this many may still differ: the strokes of a small text
    /// inside a picture (a cover's subtitle) resampled at another phase. A wrong picture or a block
    /// of colour in its place differs over thousands.
    /// </summary>
    public const int MovedAllowance = 2000;

    /// <summary>Dump rects are whole pixels cut down from fractions, and edges blend into the next pixel: a left-out rect grows by this.</summary>
    public const int HoleMargin = 2;

    private readonly record struct Box(int X, int Y, int W, int H)
    {
        public static Box Of(AppWindowProcess.Element e) => new(e.X, e.Y, e.W, e.H);
        public bool Inside(Box o) => X >= o.X && Y >= o.Y && X + W <= o.X + o.W && Y + H <= o.Y + o.H;
        public bool Holds(int x, int y) => x >= X && y >= Y && x < X + W && y < Y + H;
    }

    /// <summary>
    /// The pixels <paramref name="after"/> differs from <paramref name="before"/> in outside what the
    /// rule leaves out, and the moving parts that are missing or changed size. When anything differs,
    /// <paramref name="diffImage"/> gets the after screen with the differing pixels in magenta and the
    /// left-out areas darkened.
    /// </summary>
    public static (int Pixels, List<string> Parts) Differing(Screen before, Screen after, ScreenRule rule, string diffImage)
    {
        var a = Decode(before.Png);
        var b = Decode(after.Png);
        var screen = new Box(0, 0, Math.Min(a.Width, b.Width), Math.Min(a.Height, b.Height));
        var holes = before.Nodes.Concat(after.Nodes).Where(rule.LeftOut).Select(Box.Of).Select(Grown).ToList();
        var marks = (byte[])b.Pixels.Clone();
        foreach (var hole in holes) Darken(marks, b.Width, hole, screen);

        var pixels = Compare(a, screen, b, screen, holes, marks);
        var parts = new List<string>();
        if (rule.Moving != null)
        {
            var was = before.Nodes.Where(rule.Moving).ToList();
            var now = after.Nodes.Where(rule.Moving).ToList();
            if (was.Count != now.Count) parts.Add($"{was.Count} moving parts before, {now.Count} after");
            for (var k = 0; k < Math.Min(was.Count, now.Count); k++)
            {
                var (from, to) = (Box.Of(was[k]), Box.Of(now[k]));
                if (!from.Inside(screen) || !to.Inside(screen) || !Visible(was[k], before) || !Visible(now[k], after)) continue;
                if (from.W != to.W || from.H != to.H)
                {
                    parts.Add($"{now[k].Path} is {to.W} x {to.H}, was {from.W} x {from.H}");
                    continue;
                }
                // The left-out elements inside the part, where they stand relative to it.
                var inner = before.Nodes.Where(rule.LeftOut).Select(Box.Of).Where(h => h.Inside(from) && h != from)
                    .Select(h => Grown(h with { X = h.X - from.X, Y = h.Y - from.Y }))
                    .Concat(after.Nodes.Where(rule.LeftOut).Select(Box.Of).Where(h => h.Inside(to) && h != to)
                        .Select(h => Grown(h with { X = h.X - to.X, Y = h.Y - to.Y })))
                    .ToList();
                var changed = CompareMoved(a, from, b, to, inner, marks);
                if (changed > from.W * from.H / MovedAllowance) parts.Add($"{now[k].Path} (part {k + 1}): {changed} pixels");
            }
        }
        // A diff picture left by an earlier run would tell of differences this one did not find.
        if (pixels > 0 || parts.Count > 0) File.WriteAllBytes(diffImage, PictureEncoder.EncodePng(new Sprite(b.Width, b.Height, marks)));
        else File.Delete(diffImage);
        return (pixels, parts);
    }

    /// <summary>Whether the element lies whole inside every clipping list above it (a card half scrolled out is not compared).</summary>
    private static bool Visible(AppWindowProcess.Element e, Screen s) =>
        s.Nodes.Where(n => n.Name == "scrollView" && e.Path.StartsWith(n.Path + "/", StringComparison.Ordinal))
            .All(list => Box.Of(e).Inside(Box.Of(list)));

    /// <summary>
    /// Differing pixels between region <paramref name="inA"/> of a and <paramref name="inB"/> of b (the same
    /// size), outside the holes (screen places, or places in the region when <paramref name="relative"/>).
    /// </summary>
    private static int Compare(Sprite a, Box inA, Sprite b, Box inB, List<Box> holes, byte[] marks, bool relative = false)
    {
        var count = 0;
        for (var y = 0; y < inA.H; y++)
        for (var x = 0; x < inA.W; x++)
        {
            var (ax, ay, bx, by) = (inA.X + x, inA.Y + y, inB.X + x, inB.Y + y);
            if (holes.Any(h => relative ? h.Holds(x, y) : h.Holds(ax, ay))) continue;
            var i = (ay * a.Width + ax) * 4;
            var j = (by * b.Width + bx) * 4;
            var off = Math.Max(Math.Abs(a.Pixels[i] - b.Pixels[j]), Math.Max(Math.Abs(a.Pixels[i + 1] - b.Pixels[j + 1]), Math.Abs(a.Pixels[i + 2] - b.Pixels[j + 2])));
            if (off <= Tolerance) continue;
            count++;
            (marks[j], marks[j + 1], marks[j + 2], marks[j + 3]) = ((byte)255, (byte)0, (byte)255, (byte)255);
        }
        return count;
    }

    /// <summary>
    /// Differing pixels of a part that moved from <paramref name="inA"/> to <paramref name="inB"/>, at the
    /// best whole-pixel offset, a pixel differing when nothing beside its place in b is near it.
    /// </summary>
    private static int CompareMoved(Sprite a, Box inA, Sprite b, Box inB, List<Box> holes, byte[] marks)
    {
        var best = int.MaxValue;
        List<int>? bestPlaces = null;
        for (var oy = -Slack; oy <= Slack; oy++)
        for (var ox = -Slack; ox <= Slack; ox++)
        {
            var places = new List<int>();
            for (var y = 0; y < inA.H && places.Count < best; y++)
            for (var x = 0; x < inA.W; x++)
            {
                if (holes.Any(h => h.Holds(x, y))) continue;
                var i = ((inA.Y + y) * a.Width + inA.X + x) * 4;
                var near = false;
                for (var dy = -1; dy <= 1 && !near; dy++)
                for (var dx = -1; dx <= 1 && !near; dx++)
                {
                    var (bx, by) = (inB.X + x + ox + dx, inB.Y + y + oy + dy);
                    if (bx < 0 || by < 0 || bx >= b.Width || by >= b.Height) continue;
                    var j = (by * b.Width + bx) * 4;
                    near = Math.Abs(a.Pixels[i] - b.Pixels[j]) <= MovedTolerance && Math.Abs(a.Pixels[i + 1] - b.Pixels[j + 1]) <= MovedTolerance
                           && Math.Abs(a.Pixels[i + 2] - b.Pixels[j + 2]) <= MovedTolerance;
                }
                if (!near) places.Add((inB.Y + y) * b.Width + inB.X + x);
            }
            if (places.Count < best) (best, bestPlaces) = (places.Count, places);
        }
        foreach (var p in bestPlaces!) (marks[p * 4], marks[p * 4 + 1], marks[p * 4 + 2], marks[p * 4 + 3]) = ((byte)255, (byte)0, (byte)255, (byte)255);
        return best;
    }

    private static Box Grown(Box h) => new(h.X - HoleMargin, h.Y - HoleMargin, h.W + 2 * HoleMargin, h.H + 2 * HoleMargin);

    private static void Darken(byte[] pixels, int width, Box box, Box screen)
    {
        for (var y = Math.Max(0, box.Y); y < Math.Min(screen.H, box.Y + box.H); y++)
        for (var x = Math.Max(0, box.X); x < Math.Min(screen.W, box.X + box.W); x++)
        {
            var i = (y * width + x) * 4;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)(pixels[i + c] / 3);
        }
    }

    private static Sprite Decode(string png) =>
        PictureDecoder.TryDecode(File.ReadAllBytes(png)) ?? throw new InvalidOperationException(png + " is no picture");
}
