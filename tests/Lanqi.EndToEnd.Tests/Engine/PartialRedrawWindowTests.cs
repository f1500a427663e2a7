using System.Numerics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// Layers redrawn only where parts changed, in the real window: a page of cards with overlapping
/// badges, a scroll list that is a layer of its own inside the page, translucent panes inside and
/// in front of the page, and a clock changing every frame, put through a long run of small changes
/// (texts growing and shrinking, a card moving over its neighbour, a card hidden and shown, the list
/// scrolled, a colour changed, a text under a translucent pane changed, the page drawn whole while
/// the list redraws a row in part). At each check the frame
/// drawn while parts change (the changes drawn over the copied pictures) and the frame after it (the
/// changes drawn into the pictures) must be the very pixels of drawing every graphic from the tree.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class PartialRedrawWindowTests(WindowThread window)
{
    private sealed class Page
    {
        public readonly List<UIObject> Cards = new();
        public readonly List<Label> CardTexts = new();
        public Label Badge = null!, Clock = null!, UnderPane = null!, UnderFront = null!, RowText = null!;
        public ScrollRect Scroll = null!;
        public UIObject Front = null!;
        public Image PageColor = null!;
    }

    [Fact]
    public void Many_partial_redraws_leave_the_pixels_of_a_full_redraw()
    {
        var (faults, patched) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            w.FixedFrameSeconds = 1f / 60f;
            var found = new List<string>();
            long patchedBefore = 0;
            try
            {
                w.RunFrames(1);
                patchedBefore = w.Renderer.Layers.TotalPatched;
                var page = Build(stage);
                w.RunFrames(4);
                var tick = 0;
                for (var check = 0; check < 3; check++)
                {
                    for (var step = 0; step < 24; step++)
                    {
                        Change(page, check * 24 + step);
                        // The clock runs through most of the steps, as a lesson's timer does (and into
                        // the check, so there it is drawn glyph by glyph).
                        if (step % 8 != 3) page.Clock.Text = $"00:{++tick:00}";
                        w.RunFrames(1);
                    }
                    Change(page, check * 7 + 3);
                    page.Clock.Text = $"00:{++tick:00}";
                    var whileChanging = w.CaptureFrame();
                    var stillAgain = w.CaptureFrame();
                    w.AlwaysRedraw = true;
                    w.Renderer.Layers.Enabled = false;
                    // A changed tree: the full redraw makes line pictures for the clock, which the
                    // frames before drew glyph by glyph.
                    stage.RequestRedraw();
                    var made = w.Renderer.LinePicturesMade;
                    var full = w.CaptureFrame();
                    if (w.Renderer.LinePicturesMade == made) found.Add($"check {check + 1}: the full redraw drew the clock glyph by glyph too");
                    w.AlwaysRedraw = false;
                    w.Renderer.Layers.Enabled = true;
                    Compare(found, $"check {check + 1}, parts changing", whileChanging, full);
                    Compare(found, $"check {check + 1}, still again", stillAgain, full);
                    if (check == 2) whileChanging.SavePng(Path.Combine(Pixels.ScreenshotDir, "partial-redraw-page.png"));
                    // The pictures form again before the next run of changes.
                    w.RunFrames(2);
                    page.Badge.Text = "新 " + check;
                    w.RunFrames(2);
                }
            }
            finally
            {
                w.FixedFrameSeconds = null;
                w.AlwaysRedraw = false;
                if (w.FramesRun > 0) w.Renderer.Layers.Enabled = true;
            }
            return (found, w.Renderer.Layers.TotalPatched - patchedBefore);
        });
        Assert.True(faults.Count == 0, "frames differ from their full redraw: " + string.Join("; ", faults));
        Assert.True(patched > 40, $"only {patched} frames redrew layers in part, so the test proves little");
    }

    private static void Change(Page p, int n)
    {
        var card = p.Cards[n * 7 % p.Cards.Count];
        var text = p.CardTexts[n * 5 % p.CardTexts.Count];
        switch (n % 10)
        {
            case 0: text.Text += " 更长的文字"; break;                       // grows past its neighbour's edge
            case 1: text.Text = text.Text.Length > 4 ? text.Text[..3] : "格"; break; // shrinks
            case 2: card.AnchoredPosition += new Vector2(n % 2 == 0 ? 61 : -61, -37); break; // moves over a neighbour
            case 3: card.SetActive(!card.ActiveSelf); break;                  // hidden, shown
            case 4: p.Badge.Text = p.Badge.Text.Length > 3 ? "热" : p.Badge.Text + "门推荐"; break;
            case 5: p.Scroll.SetOffset(p.Scroll.Offset + new Vector2(0, n % 2 == 0 ? 47 : -23)); break;
            case 6: p.RowText.Text = "第 " + n + " 条 消息"; break;
            case 7: p.UnderPane.Text = "在半透明层下 " + n; p.UnderFront.Text = "前面的层下 " + n; break;
            case 8: card.GetComponent<Image>()!.Color = n % 2 == 0 ? new Color(1f, 0.9f, 0.8f) : Color.White; break;
            case 9:
                // The page drawn whole while the list inside it redraws a row in part.
                p.PageColor.Color = n % 2 == 0 ? new Color(0.95f, 0.95f, 0.9f) : new Color(0.96f, 0.95f, 0.91f);
                p.RowText.Text = "第 " + n + " 行 改了";
                break;
        }
    }

    private static Page Build(Stage stage)
    {
        var p = new Page();
        var root = new UIObject("page", stage.Root).Stretch();
        p.PageColor = root.AddComponent<Image>();
        p.PageColor.Color = new Color(0.96f, 0.95f, 0.91f);
        var grid = new UIObject("grid", root).Place(20, -20, 1000, 860, 0f, 1f);
        grid.Pivot = new Vector2(0, 1);
        var box = Shapes.RoundedBox(10);
        for (var r = 0; r < 7; r++)
        for (var c = 0; c < 8; c++)
        {
            var card = new UIObject($"card{r}{c}", grid).Place(c * 122, -r * 118, 116, 110, 0f, 1f);
            card.Pivot = new Vector2(0, 1);
            var bg = card.AddComponent<Image>();
            bg.Sprite = box;
            bg.Type = ImageType.Sliced;
            bg.Color = (r + c) % 2 == 0 ? Color.White : new Color(0.92f, 0.95f, 0.98f);
            var icon = new UIObject("icon", card).Place(8, -8, 28, 28, 0f, 1f);
            icon.Pivot = new Vector2(0, 1);
            var iconImage = icon.AddComponent<Image>();
            iconImage.Sprite = Shapes.Circle(28);
            iconImage.Color = new Color(0.2f + c * 0.08f, 0.5f, 0.9f - r * 0.1f);
            var bar = new UIObject("bar", card).Place(8, 8, 60, 6, 0f, 0f);
            bar.Pivot = Vector2.Zero;
            bar.AddComponent<Image>().Color = new Color(0.3f, 0.7f, 0.4f);
            var text = Text(card, $"格{r * 8 + c + 1}", 20, new Color(0.13f, 0.19f, 0.24f));
            text.Owner.Stretch(8, 8, 8, 44);
            text.Alignment = TextAnchor.MiddleLeft;
            p.Cards.Add(card);
            p.CardTexts.Add(text);
        }

        // A badge over the corner where two cards meet, drawn after both.
        var badge = new UIObject("badge", root).Place(20 + 2 * 122 - 30, -20 - 118 + 24, 64, 30, 0f, 1f);
        badge.Pivot = new Vector2(0, 1);
        var badgeBg = badge.AddComponent<Image>();
        badgeBg.Sprite = box;
        badgeBg.Type = ImageType.Sliced;
        badgeBg.Color = new Color(0.93f, 0.33f, 0.25f);
        p.Badge = Text(badge, "热", 18, Color.White);
        p.Badge.Owner.Stretch();

        // A translucent pane inside the page, over a card's text that changes.
        p.UnderPane = p.CardTexts[8 * 4 + 2];
        var pane = new UIObject("pane", root).Place(20 + 2 * 122 - 20, -20 - 4 * 118 + 10, 200, 90, 0f, 1f);
        pane.Pivot = new Vector2(0, 1);
        pane.AddComponent<Image>().Color = new Color(0.1f, 0.3f, 0.6f, 0.45f);

        var clock = new UIObject("clock", root).Place(-560, -30, 160, 40, 1f, 1f);
        p.Clock = Text(clock, "00:00", 28, new Color(0.8f, 0.2f, 0.1f));
        p.Clock.Owner.Stretch();

        // A list that is a layer of its own inside the page.
        var view = new UIObject("list", root).Place(-20, -80, 460, 780, 1f, 1f);
        view.Pivot = new Vector2(1, 1);
        view.AddComponent<Image>().Color = new Color(0.89f, 0.91f, 0.93f);
        view.AddComponent<RectMask>();
        p.Scroll = view.AddComponent<ScrollRect>();
        var content = new UIObject("content", view) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6;
        rows.Padding = Padding.All(8);
        rows.FitContent = true;
        rows.ControlChildCrossSize = true;
        for (var i = 1; i <= 40; i++)
        {
            var row = new UIObject($"row{i}", content) { SizeDelta = new Vector2(440, 52) };
            var rowBg = row.AddComponent<Image>();
            rowBg.Sprite = box;
            rowBg.Type = ImageType.Sliced;
            rowBg.Color = i % 2 == 0 ? Color.White : new Color(0.97f, 0.98f, 0.99f);
            var label = Text(row, $"第 {i} 行 Row {i}", 22, new Color(0.13f, 0.19f, 0.24f));
            label.Owner.Stretch(14, 0, 14, 0);
            label.Alignment = TextAnchor.MiddleLeft;
            if (i == 4) p.RowText = label;
        }
        p.Scroll.Content = content;
        p.Scroll.Viewport = view;

        // In front of the page, outside it: a translucent pane over another card's text that changes.
        p.UnderFront = p.CardTexts[8 * 5 + 5];
        p.Front = new UIObject("front", stage.Root).Place(20 + 5 * 122 - 10, -20 - 5 * 118 + 6, 150, 70, 0f, 1f);
        p.Front.Pivot = new Vector2(0, 1);
        p.Front.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        return p;
    }

    private static Label Text(UIObject parent, string text, int size, Color color)
    {
        var label = new UIObject("text", parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static void Compare(List<string> found, string name, FrameCapture drawn, FrameCapture full)
    {
        var n = 0;
        for (var i = 0; i < drawn.Rgba.Length; i += 4)
            if (drawn.Rgba[i] != full.Rgba[i] || drawn.Rgba[i + 1] != full.Rgba[i + 1] || drawn.Rgba[i + 2] != full.Rgba[i + 2]) n++;
        if (n == 0) return;
        found.Add($"{name}: {n} pixels");
        var file = name.Replace(' ', '-').Replace(",", "");
        drawn.SavePng(Path.Combine(Pixels.ScreenshotDir, $"partial-{file}-drawn.png"));
        full.SavePng(Path.Combine(Pixels.ScreenshotDir, $"partial-{file}-full.png"));
    }
}
