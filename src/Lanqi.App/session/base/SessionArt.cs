/*
 * Paints a round verdict face pixel by pixel into an RGBA buffer and wraps it in a sprite. Figure
 * looks in the Faces cache first and paints only on a miss; Mix blends each feature over the
 * colour below it. Lengths are fractions of the size, so the face keeps its proportions at any
 * size.
 */
using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>Pictures of the exercise screens that the app draws itself: the verdict faces and the radar's dots.</summary>
public static class SessionArt
{
    /// <summary>
    /// Keyed by mood alone: a request for another size repaints the face and replaces the entry.
    /// </summary>
    private static readonly Dictionary<bool, Sprite> Faces = new();

    /// <summary>A round face, smiling and sunny for a right answer, sorry and sky-blue for a wrong one.</summary>
    public static Sprite Figure(bool happy, int size = 220)
    {
        lock (Faces)
        {
            if (Faces.TryGetValue(happy, out var cached) && cached.Width == size) return cached;
            var face = happy ? Palette.Accent : Palette.SkyLight;
            var ink = Palette.Text;
            var cheek = Palette.Danger;
            var px = new byte[size * size * 4];
            var c = new Vector2(size / 2f, size / 2f);
            var r = size * 0.46f;
            var eyeL = c + new Vector2(-0.16f, -0.08f) * size;
            var eyeR = c + new Vector2(0.16f, -0.08f) * size;
            // Mouth: an arc below the centre, bent up for a smile, down for a frown (rows run downwards).
            var mouthCentre = happy ? c + new Vector2(0, 0.02f * size) : c + new Vector2(0, 0.30f * size);
            var mouthR = size * 0.2f;
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Coverage of the disc, fading over one pixel at the edge. At size 220 the radius
                // is 101.2, so a pixel centre at that distance gets 0.5 and alpha 127. Skipped
                // pixels stay zero, hence transparent.
                var inside = Math.Clamp(r - Vector2.Distance(p, c) + 0.5f, 0, 1);
                if (inside <= 0) continue;
                var col = face;
                var rim = Math.Clamp(size * 0.025f - MathF.Abs(Vector2.Distance(p, c) - (r - size * 0.02f)) + 0.5f, 0, 1);
                var eyes = MathF.Max(Math.Clamp(size * 0.045f - Vector2.Distance(p, eyeL) + 0.5f, 0, 1),
                                     Math.Clamp(size * 0.045f - Vector2.Distance(p, eyeR) + 0.5f, 0, 1));
                var d = p - mouthCentre;
                // Keeps one side of the mouth's circle. At size 220 the smile's lowest point lies
                // 48.4 below the face centre, the frown's highest 22 below.
                var onArc = happy ? d.Y > size * 0.05f : d.Y < -size * 0.05f;
                var mouth = onArc ? Math.Clamp(size * 0.025f - MathF.Abs(d.Length() - mouthR) + 0.5f, 0, 1) : 0;
                if (happy)
                {
                    var ch = MathF.Max(Math.Clamp(size * 0.05f - Vector2.Distance(p, c + new Vector2(-0.27f, 0.08f) * size) + 0.5f, 0, 1),
                                       Math.Clamp(size * 0.05f - Vector2.Distance(p, c + new Vector2(0.27f, 0.08f) * size) + 0.5f, 0, 1));
                    col = Mix(col, cheek, ch * 0.45f);
                }
                // Ink goes on after the cheeks; taking the maximum keeps overlapping features from
                // darkening twice.
                col = Mix(col, ink, MathF.Max(MathF.Max(eyes, mouth), rim * 0.35f));
                var i = (y * size + x) * 4;
                px[i] = (byte)(col.R * 255);
                px[i + 1] = (byte)(col.G * 255);
                px[i + 2] = (byte)(col.B * 255);
                px[i + 3] = (byte)(inside * 255);
            }
            var s = new Sprite(size, size, px, happy ? "succeseSprite" : "failSprite");
            Faces[happy] = s;
            return s;
        }
    }

    /// <summary>
    /// Alpha is fixed at 1 because the caller writes the disc's coverage as alpha itself.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
