/*
 * Draws single characters large, in black on white, and judges from the ink whether a real glyph
 * came out. Render builds the scene in the shared window, captures it and cuts out the square
 * around the centre; Measure reduces that mask to a few numbers in an Ink record. The tests then
 * compare those numbers with limits, or with what a private-use character draws.
 */
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>Chinese characters come out as their real glyphs from the fallback font, not as empty or box stand-ins.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class GlyphWindowTests(WindowThread window)
{
    private const int Box = 240;

    /// <summary>
    /// As a record it compares by value, so Assert.NotEqual passes as soon as any one of the four
    /// numbers differs.
    /// </summary>
    private sealed record Ink(int Count, int BoxWidth, int BoxHeight, double InteriorRatio);

    private Ink Render(string text)
    {
        return window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            // Covers the stage before the glyph node is added, so the ink is measured against
            // plain white.
            var bg = new UIObject("bg", stage.Root).Stretch();
            bg.AddComponent<Image>().Color = Color.White;
            var node = new UIObject("glyph", stage.Root).Place(0, 0, Box, Box);
            var label = node.AddComponent<Label>();
            label.Text = text;
            label.FontSize = 160;
            label.Color = Color.Black;
            w.RunFrames(1);
            var frame = w.CaptureFrame();
            frame.SavePng(Path.Combine(Pixels.ScreenshotDir, $"glyph-U{char.ConvertToUtf32(text, 0):X4}.png"));
            // The node is centred in a 1600x900 window, so the square starts at 800 - 120 = 680
            // and 450 - 120 = 330.
            var x0 = 800 - Box / 2; var y0 = 450 - Box / 2;
            var mask = Pixels.InkMask(frame, x0, y0, Box, Box, Color.White);
            return Measure(mask);
        });
    }

    private static Ink Measure(bool[,] mask)
    {
        // The start values lie beyond any pixel, so the first ink pixel sets all four edges.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (var y = 0; y < mask.GetLength(1); y++)
        for (var x = 0; x < mask.GetLength(0); x++)
        {
            if (!mask[x, y]) continue;
            count++;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        // Without ink the edges still hold their start values, and the sizes worked out below
        // would be meaningless.
        if (count == 0) return new Ink(0, 0, 0, 0);
        // A missing-glyph box is an outline: its inner part (a quarter in from each side) stays empty.
        int w = maxX - minX + 1, h = maxY - minY + 1, inner = 0, innerArea = 0;
        // With a box 100 pixels wide, 100 / 4 = 25 columns are skipped on each side and the middle
        // 50 are examined.
        for (var y = minY + h / 4; y <= maxY - h / 4; y++)
        for (var x = minX + w / 4; x <= maxX - w / 4; x++)
        {
            innerArea++;
            if (mask[x, y]) inner++;
        }
        return new Ink(count, w, h, innerArea == 0 ? 0 : inner / (double)innerArea);
    }

    [Theory]
    [InlineData("你")]
    [InlineData("界")]
    [InlineData("练")]
    [InlineData("习")]
    [InlineData("H")]
    public void Character_is_drawn_as_a_real_glyph(string text)
    {
        var ink = Render(text);
        Assert.True(ink.Count > 800, $"'{text}' drew only {ink.Count} ink pixels");
        // A thin outline leaves the middle near 0, while strokes of a real character cross it; H
        // passes through its crossbar.
        Assert.True(ink.InteriorRatio > 0.08, $"'{text}' looks like an empty box outline (inner ink {ink.InteriorRatio:P0}, box {ink.BoxWidth}x{ink.BoxHeight})");
    }

    [Fact]
    public void Chinese_glyphs_differ_from_what_a_missing_character_draws()
    {
        var missing = Render("\uE000"); // private use: neither font has it
        var ni = Render("你");
        var jie = Render("界");
        Assert.NotEqual(missing, ni);
        Assert.NotEqual(ni, jie);
        // Math.Max keeps the limit at 4 or more when the missing character draws nothing at all.
        Assert.True(ni.Count > 4 * Math.Max(1, missing.Count), $"你 {ni} against missing {missing}");
    }
}
