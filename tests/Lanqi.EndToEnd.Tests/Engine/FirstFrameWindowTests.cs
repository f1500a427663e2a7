using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// What a window's first screen is drawn with: text drawn glyph by glyph straight into the frame (no
/// line pictures yet) must show the very pixels its line pictures show later.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class FirstFrameWindowTests(WindowThread window)
{
    // Texts no other test draws, so their line pictures are made here.
    private static readonly string Mark = $" {Environment.ProcessId % 9973}";

    private static void BuildTexts(Stage stage)
    {
        new UIObject("bg", stage.Root).Stretch().AddComponent<Image>().Color = new Color(0.96f, 0.97f, 1f);
        var y = 380f;
        foreach (var (text, size, bold, color) in new[]
        {
            ("欢迎来到澜启" + Mark, 64, true, new Color(0.12f, 0.35f, 0.8f)),
            ("请输入手机号码 13800138001" + Mark, 32, false, Color.Black),
            ("Login 登录" + Mark, 40, true, new Color(0.85f, 0.3f, 0.2f, 0.8f)),
            ("注意力与思维训练，每天一点点进步。" + Mark, 28, false, new Color(0.3f, 0.3f, 0.3f)),
        })
        {
            var node = new UIObject("text", stage.Root).Place(0, y, 900, 160);
            var label = node.AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            label.Bold = bold;
            label.Color = color;
            y -= 190;
        }
    }

    [Fact]
    public void Text_drawn_without_line_pictures_shows_the_pixels_of_its_line_pictures()
    {
        var (direct, pictured, madeWhileOff, madeAfter) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            w.RunFrames(2);
            BuildTexts(stage);
            try
            {
                w.LinePictures = false;
                var before = w.Renderer.LinePicturesMade;
                var first = w.CaptureFrame();
                var whileOff = w.Renderer.LinePicturesMade - before;
                // Switched on, the next drawn frame makes the pictures, though the tree did not change.
                w.LinePictures = true;
                var later = w.CaptureFrame();
                return (first, later, whileOff, w.Renderer.LinePicturesMade - before);
            }
            finally { w.LinePictures = true; }
        });
        direct.SavePng(Path.Combine(Pixels.ScreenshotDir, "first-frame-glyphs.png"));
        pictured.SavePng(Path.Combine(Pixels.ScreenshotDir, "first-frame-line-pictures.png"));
        Assert.Equal(0, madeWhileOff);
        Assert.True(madeAfter >= 4, $"only {madeAfter} line pictures made once they were on");
        var differing = 0;
        for (var i = 0; i < direct.Rgba.Length; i += 4)
            if (direct.Rgba[i] != pictured.Rgba[i] || direct.Rgba[i + 1] != pictured.Rgba[i + 1] || direct.Rgba[i + 2] != pictured.Rgba[i + 2])
                differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between glyph-by-glyph text and its line pictures");
    }
}
