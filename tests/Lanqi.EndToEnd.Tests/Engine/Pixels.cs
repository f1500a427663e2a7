/*
 * Turns node positions into window pixels and compares what a captured frame holds there, for the
 * window tests in this namespace. ScreenOf and CenterOf supply the points that Near and Describe
 * take; InkMask marks a whole region and Count sums it up. Alpha is ignored throughout.
 */
using System.Numerics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>Reading and comparing pixels of a captured frame.</summary>
internal static class Pixels
{
    public static string ScreenshotDir
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Window pixel of a point of a node's own space.</summary>
    public static (int X, int Y) ScreenOf(UIObject node, Vector2 local)
    {
        // Two steps: the node's matrix takes the point to canvas space, then the stage scales it
        // to the window. The node must belong to a stage.
        var p = node.Stage!.CanvasToScreen(Vector2.Transform(local, node.LocalToWorld));
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    public static (int X, int Y) CenterOf(UIObject node) => ScreenOf(node, node.Rect.Center);

    public static bool Near(FrameCapture f, (int X, int Y) p, Color expected, int tolerance = 6)
    {
        var (r, g, b, _) = f.At(p.X, p.Y);
        // Colour channels run from 0 to 1 and frame bytes from 0 to 255, hence the scaling. Each
        // channel must be within the tolerance by itself, limits included.
        return Math.Abs(r - expected.R * 255) <= tolerance && Math.Abs(g - expected.G * 255) <= tolerance && Math.Abs(b - expected.B * 255) <= tolerance;
    }

    public static string Describe(FrameCapture f, (int X, int Y) p)
    {
        var (r, g, b, _) = f.At(p.X, p.Y);
        return $"({p.X},{p.Y}) = #{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>Pixels in a region that differ clearly from the background colour.</summary>
    public static bool[,] InkMask(FrameCapture f, int x0, int y0, int w, int h, Color background, int threshold = 96)
    {
        var mask = new bool[w, h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, _) = f.At(x0 + x, y0 + y);
            // The three differences are added up, so on white with the default threshold a grey of
            // 223 gives 3 * 32 = 96 and is no ink, while 222 gives 99 and is.
            var d = Math.Abs(r - background.R * 255) + Math.Abs(g - background.G * 255) + Math.Abs(b - background.B * 255);
            mask[x, y] = d > threshold;
        }
        return mask;
    }

    public static int Count(bool[,] mask)
    {
        var n = 0;
        foreach (var m in mask) if (m) n++;
        return n;
    }
}
