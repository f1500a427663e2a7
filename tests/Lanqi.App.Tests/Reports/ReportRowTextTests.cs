using System.Numerics;
using Lanqi.App.Reports;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;

namespace Lanqi.App.Tests.Reports;

/// <summary>
/// The report rows' two-line times (the date above the clock time) drawn inside their row card:
/// measured with the real fonts at the pixel size the renderer rasterises them at, so the glyphs'
/// ink box is the one the window shows.
/// </summary>
public sealed class ReportRowTextTests
{
    private static readonly Lazy<FontLibrary> Fonts = new(FontLibrary.LoadSystemFonts);

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public async Task Each_row_s_two_line_times_lie_inside_its_card(int width, int height)
    {
        await using var run = await ReportRun.OpenAsync(p => p.Script(ReportRun.PagePath, 200, ReportRun.PageAnswer(1, "甲", "乙", "丙")),
            screen: (width, height));
        var stage = run.App.Stage;
        stage.TextMeasurer = new FontTextMeasurer(Fonts.Value);
        run.WaitForPageRequests(1);
        Assert.Equal(3, run.VisibleRows.Count);
        foreach (var row in run.VisibleRows)
        {
            // Inside the card's white face, clear of its border.
            var face = row.Owner.Find("face")!.WorldRect;
            foreach (var label in new[] { row.startTimeText!, row.overTimeText! })
            {
                Assert.Equal(2, label.Lines.Count);
                var (top, bottom) = InkTopAndBottom(stage, label);
                Assert.True(top <= face.YMax && bottom >= face.Y,
                    $"{row.Owner.Name}/{label.Owner.Name} at {width} x {height}: ink {bottom:0.0}..{top:0.0}, card face {face.Y:0.0}..{face.YMax:0.0}");
            }
        }
    }

    /// <summary>The highest and lowest ink of the label's glyphs, in canvas units (y up).</summary>
    private static (float Top, float Bottom) InkTopAndBottom(Stage stage, Label label)
    {
        var pixelSize = UiSnapshot.DrawnFontSize(stage, label);
        var font = Fonts.Value.Get(pixelSize);
        var unitsPerPixel = label.FontSize / (float)pixelSize;
        var toWorld = label.Owner.LocalToWorld;
        float top = float.MinValue, bottom = float.MaxValue;
        for (var i = 0; i < label.Lines.Count; i++)
        {
            var line = label.Lines[i];
            var origin = label.LineOrigin(i);
            foreach (var glyph in font.GetGlyphs(label.Text.Substring(line.Start, line.Length),
                         Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.Zero))
            {
                if (glyph.Bounds.Height <= 0) continue;
                // Glyph pixels run down from the line's top, as the renderer places them.
                top = MathF.Max(top, Vector2.Transform(new Vector2(origin.X, origin.Y - glyph.Bounds.Top * unitsPerPixel), toWorld).Y);
                bottom = MathF.Min(bottom, Vector2.Transform(new Vector2(origin.X, origin.Y - glyph.Bounds.Bottom * unitsPerPixel), toWorld).Y);
            }
        }
        return (top, bottom);
    }
}
