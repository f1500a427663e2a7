using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// Pictures stay where they belong while screens come and go: a title bar of texts and keys drawn
/// from the shared atlas, and a class card (a cached layer) with a clipped list of texts and a cover
/// that is a picture of its own, shown again and again with a new cover and the old one freed, as
/// lessons open and close. Each frame drawn must be the frame a full redraw of the tree gives: the
/// texts drawn just before a new cover is uploaded must not come out as blocks of its colour.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class PictureOwnershipWindowTests(WindowThread window)
{
    private static readonly (byte R, byte G, byte B)[] Covers = [(240, 130, 30), (40, 120, 220), (60, 170, 90), (200, 60, 120)];

    private static Sprite Cover(int w, int h, (byte R, byte G, byte B) c)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255; }
        return new Sprite(w, h, px, "cover");
    }

    [Fact]
    public void A_cover_uploaded_while_a_frame_is_drawn_never_shows_in_the_place_of_text_or_boxes()
    {
        var faults = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var found = new List<string>();
            try
            {
                var bg = new UIObject("bg", stage.Root).Stretch();
                bg.AddComponent<Image>().Color = new Color(1f, 0.97f, 0.9f);
                var bar = new UIObject("bar", stage.Root).Place(0, 400, 1600, 100);
                bar.AddComponent<Image>().Color = new Color(0.1f, 0.5f, 0.85f);
                var back = new UIObject("back", bar).Place(-700, 0, 160, 70);
                var backBox = back.AddComponent<Image>();
                backBox.Sprite = Sprite.Solid(32, 32, Color.White);
                backBox.Color = new Color(0.5f, 0.5f, 0.6f);
                var backText = new UIObject("text", back).Stretch().AddComponent<Label>();
                backText.FontSize = 34; backText.Color = Color.White; backText.Text = "返回";
                var title = new UIObject("title", bar).Place(0, 0, 400, 70).AddComponent<Label>();
                title.FontSize = 40; title.Color = Color.White; title.Text = "课程列表";

                var card = new UIObject("card", stage.Root).Place(-300, -80, 500, 560);
                card.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 1f);
                var list = new UIObject("list", card).Place(0, 150, 460, 220);
                list.AddComponent<RectMask>();
                for (var i = 0; i < 6; i++)
                {
                    var row = new UIObject("row" + i, list).Place(0, 80 - i * 50, 440, 44).AddComponent<Label>();
                    row.FontSize = 28; row.Color = Color.Black; row.Text = $"第{i + 1}单元 记忆小能手";
                }
                var labels = new List<Label>();
                for (var i = 0; i < 12; i++)
                {
                    var tag = new UIObject("tag" + i, card).Place(-165 + i % 4 * 110, -10 - i / 4 * 44, 100, 40).AddComponent<Label>();
                    tag.FontSize = 26; tag.Color = Color.Black; tag.Text = "记忆数独迷宫找找"[i % 8] + "课";
                    labels.Add(tag);
                }
                var cover = new UIObject("cover", card).Place(0, -210, 400, 100).AddComponent<Image>();
                cover.Sprite = Cover(480, 320, (90, 90, 90));
                w.RunFrames(4);
                for (var lesson = 0; lesson < 8; lesson++)
                {
                    // A lesson: the list is hidden while other texts show.
                    card.SetActive(false);
                    title.Text = $"第{lesson + 1}课";
                    w.RunFrames(1);
                    title.Text = "课程列表";
                    w.RunFrames(1);
                    // Back at the list: a new cover, the old one freed.
                    var old = cover.Sprite;
                    cover.Sprite = Cover(480 + lesson, 320, Covers[lesson % Covers.Length]);
                    old?.Dispose();
                    card.SetActive(true);
                    // The frame that uploads the cover is the one captured.
                    var drawn = w.CaptureFrame();
                    w.AlwaysRedraw = true;
                    w.Renderer.Layers.Enabled = false;
                    var full = w.CaptureFrame();
                    w.AlwaysRedraw = false;
                    w.Renderer.Layers.Enabled = true;
                    var diff = Differing(drawn, full);
                    if (diff == 0) continue;
                    found.Add($"lesson {lesson + 1}: {diff} pixels");
                    drawn.SavePng(Path.Combine(Pixels.ScreenshotDir, $"picture-ownership-{lesson + 1}-drawn.png"));
                    full.SavePng(Path.Combine(Pixels.ScreenshotDir, $"picture-ownership-{lesson + 1}-full.png"));
                }
                cover.Sprite?.Dispose();
            }
            finally
            {
                w.AlwaysRedraw = false;
                if (w.FramesRun > 0) w.Renderer.Layers.Enabled = true;
            }
            return found;
        });
        Assert.True(faults.Count == 0, "frames differ from their full redraw: " + string.Join(", ", faults));
    }

    private static int Differing(FrameCapture a, FrameCapture b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
            if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }
}
