using StbImageWriteSharp;

namespace Lanqi.Engine.Media;

/// <summary>Writes pictures as PNG and makes smaller copies of them (box filter, aspect ratio kept).</summary>
public static class PictureEncoder
{
    /// <summary>The picture as PNG bytes (RGBA, rows from the top).</summary>
    public static byte[] EncodePng(Sprite sprite)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(sprite.Pixels, sprite.Width, sprite.Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// The picture scaled down so that neither side exceeds <paramref name="maxSide"/>; the same picture
    /// when it already fits. Each output pixel is the average of the source pixels it covers.
    /// </summary>
    public static Sprite FitWithin(Sprite sprite, int maxSide)
    {
        if (maxSide <= 0 || (sprite.Width <= maxSide && sprite.Height <= maxSide)) return sprite;
        var scale = Math.Min((double)maxSide / sprite.Width, (double)maxSide / sprite.Height);
        var w = Math.Max(1, (int)Math.Round(sprite.Width * scale));
        var h = Math.Max(1, (int)Math.Round(sprite.Height * scale));
        var src = sprite.Pixels;
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var y0 = (int)((long)y * sprite.Height / h);
            var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sprite.Height / h));
            for (var x = 0; x < w; x++)
            {
                var x0 = (int)((long)x * sprite.Width / w);
                var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sprite.Width / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = sy * sprite.Width * 4;
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = row + sx * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                    }
                }
                var n = (y1 - y0) * (x1 - x0);
                var o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return new Sprite(w, h, dst, sprite.Name);
    }
}
