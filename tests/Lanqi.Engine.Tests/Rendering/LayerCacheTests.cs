using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Rendering;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Rendering;

/// <summary>
/// Cached layers, walked by the same code as the window's renderer: a panel with an opaque plain
/// background keeps its picture while nothing in or around it changes, and is drawn again as soon
/// as anything that shows in it does: where only parts changed, just their pixels, drawn over the
/// copied picture and, once the panel is still, into the picture. A missed change here is a frozen panel.
/// </summary>
public class LayerCacheTests
{
    private sealed class Scene
    {
        /// <summary>
        /// Draws in each step even when nothing has changed. Without it an idle scene would draw no
        /// frames, and reuse could not be counted.
        /// </summary>
        public readonly HeadlessHost Host = new() { AlwaysRedraw = true };
        public readonly CountingRenderer Renderer = new();
        public readonly UIObject Panel, List, Hidden;
        public readonly CanvasGroup Group, InnerGroup, HiddenGroup;
        public readonly Label Title, HiddenText;
        public readonly Image Fill;
        public readonly ScrollRect Scroll;
        public readonly Toggle Toggle;
        public readonly MeshGraphic Mesh;
        public readonly Image Overlay;

        public readonly List<Label> InnerTexts = new();

        public Scene(bool light = false, bool innerPanel = false)
        {
            // The panel is light for its size; these tests are about when its picture goes stale.
            if (!light) Renderer.Layers.PixelsPerGraphic = int.MaxValue;
            Host.Drawing += Renderer.Draw;
            var root = Host.Stage.Root;
            // The panel: an opaque page with enough in it to be worth a picture.
            Panel = new UIObject("panel", root).Stretch();
            Group = Panel.AddComponent<CanvasGroup>();
            Panel.AddComponent<Image>().Color = Color.Hex("#F4F1E8");
            Title = Ui.Label(Panel, "title", "第 1 课");
            for (var i = 0; i < 12; i++) Ui.Picture(Panel, $"cell{i}", -700 + i * 110, 300, 100, 100);
            Fill = Ui.Picture(Panel, "fill", 0, -300);
            Fill.Type = ImageType.Filled;
            Fill.FillAmount = 0.5f;

            var view = Ui.Picture(Panel, "view", 500, -100, 300, 300).Owner;
            view.AddComponent<RectMask>();
            Scroll = view.AddComponent<ScrollRect>();
            List = new UIObject("content", view) { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1) };
            List.SizeDelta = new Vector2(0, 900);
            for (var i = 0; i < 8; i++) Ui.Label(List, $"row{i}", $"第 {i} 行", 280, 60).Owner.AnchoredPosition = new Vector2(0, -40 - i * 70);
            Scroll.Content = List;
            Scroll.Viewport = view;

            var inner = new UIObject("inner", Panel).Place(-400, -200, 200, 200);
            InnerGroup = inner.AddComponent<CanvasGroup>();
            Ui.Picture(inner, "innerPicture");

            Toggle = Ui.Picture(Panel, "toggle", -600, -300, 60, 60).Owner.AddComponent<Toggle>();
            Toggle.Checkmark = Ui.Picture(Toggle.Owner, "check", 0, 0, 40, 40);

            Mesh = new UIObject("mesh", Panel).Place(-200, -300, 100, 100).AddComponent<MeshGraphic>();
            Mesh.Vertices.AddRange([new Vector2(-50, -50), new Vector2(50, -50), new Vector2(0, 50)]);
            Mesh.Triangles.AddRange([0, 1, 2]);
            Mesh.Rebuild();

            Hidden = new UIObject("hiddenPart", Panel).Place(300, 300, 200, 80);
            HiddenGroup = Hidden.AddComponent<CanvasGroup>();
            HiddenGroup.Alpha = 0;
            HiddenText = Ui.Label(Hidden, "hiddenText", "隐藏");

            if (innerPanel)
            {
                // A panel of overlapping texts inside the page, a layer of its own.
                var panel = Ui.Picture(Panel, "innerPanel", -300, 100, 400, 200).Owner;
                for (var i = 0; i < 13; i++)
                {
                    var text = Ui.Label(panel, $"t{i}", $"字{i}", 120, 40);
                    text.Owner.AnchoredPosition = new Vector2(-120 + i % 4 * 80, 60 - i / 4 * 40);
                    InnerTexts.Add(text);
                }
            }

            // Outside the panel, in front of it.
            Overlay = Ui.Picture(root, "overlay", 0, 0, 200, 200);
            Overlay.Color = new Color(0, 0, 0, 0.5f);

            Host.Step(4);
        }

        /// <summary>
        /// The state exists even while the panel has no picture, so tests can read Target and Valid
        /// in that case too. The exception gives a clear message when the renderer does not know
        /// the panel at all.
        /// </summary>
        public LayerState Layer => Renderer.Layers.Find(Panel) ?? throw new InvalidOperationException("the panel is no layer");

        /// <summary>Whether the last frame drew the panel's own graphics again (rather than reusing its picture).</summary>
        public bool PanelDrawn => Renderer.Drawn.Any(g => g.Owner == Panel);
    }

    [Fact]
    public void An_unchanging_panel_is_drawn_once_into_its_picture_and_then_only_copied()
    {
        var s = new Scene();
        Assert.True(s.Layer.Valid);
        Assert.Equal(1, s.Layer.Renders);
        // Some of the settling frames have already reused the picture, so the test counts from
        // here and not from zero.
        var reused = s.Layer.Reuses;
        s.Host.Step(5);
        Assert.Equal(1, s.Layer.Renders);
        Assert.Equal(reused + 5, s.Layer.Reuses);
        // The panel's background is the one graphic that sits on the panel node itself. It is
        // missing from the drawn list exactly when the whole panel came from its picture.
        Assert.False(s.PanelDrawn);
        // Only the overlay in front is drawn from the tree.
        Assert.Equal([s.Overlay], s.Renderer.Drawn);
    }

    private static readonly Dictionary<string, Action<Scene>> ChangesInside = new()
    {
        ["title text"] = s => s.Title.Text = "第 2 课",
        ["text on a part hidden by opacity"] = s => s.HiddenText.Text = "显示",
        ["hidden part shown"] = s => s.HiddenGroup.Alpha = 1,
        ["child added"] = s => Ui.Picture(s.Panel, "late"),
        ["child added deep inside"] = s => Ui.Picture(s.List, "lateRow", 0, 400),
        ["sibling order"] = s => s.Panel.GetChild(1).SetAsLastSibling(),
        ["opacity of a group inside"] = s => s.InnerGroup.Alpha = 0.5f,
        ["scroll offset"] = s => s.Scroll.SetOffset(new Vector2(0, 400)),
        ["rows scrolled within what the list hides"] = s => s.Scroll.SetOffset(new Vector2(0, 100)),
        ["image fill amount"] = s => s.Fill.FillAmount = 0.9f,
        ["toggle checkmark"] = s => s.Toggle.IsOn = true,
        ["mesh rebuilt"] = s => { s.Mesh.Vertices[2] = new Vector2(0, 30); s.Mesh.Rebuild(); },
        ["background colour"] = s => s.Panel.GetComponent<Image>()!.Color = Color.White,
    };

    // Changes from outside the subtree that still change its pixels.
    private static readonly Dictionary<string, Action<Scene>> ChangesAround = new()
    {
        ["opacity of the panel's own group"] = s => s.Group.Alpha = 0.99f,
        ["panel moved"] = s => s.Panel.AnchoredPosition = new Vector2(10, 0),
        ["screen resized"] = s => s.Host.Stage.ScreenSize = new Vector2(1280, 720),
    };

    /// <summary>
    /// Only the names are handed to xUnit, which can list and report strings one by one; the tests
    /// look up the action by its name.
    /// </summary>
    public static TheoryData<string> InsideNames => new(ChangesInside.Keys);
    public static TheoryData<string> AroundNames => new(ChangesAround.Keys);

    // Changes inside that show nowhere: nothing needs drawing again.
    private static readonly HashSet<string> Unseen = ["text on a part hidden by opacity", "rows scrolled within what the list hides"];

    [Theory]
    [MemberData(nameof(InsideNames))]
    public void A_change_inside_the_panel_is_drawn_at_once_and_then_held_by_its_picture(string change)
    {
        var s = new Scene();
        var renders = s.Layer.Renders;
        ChangesInside[change](s);
        s.Host.Step();
        Assert.Equal(!Unseen.Contains(change), s.PanelDrawn);
        // Still again: what changed is drawn into the picture once, then the picture is only copied.
        s.Host.Step(3);
        Assert.Equal(Unseen.Contains(change) ? renders : renders + 1, s.Layer.Renders);
        Assert.True(s.Layer.Valid);
        Assert.Equal(0, s.Layer.Pending.Count);
        Assert.False(s.PanelDrawn);
    }

    [Fact]
    public void A_changed_text_redraws_only_what_lies_under_its_old_and_new_box()
    {
        var s = new Scene();
        s.Title.Text = "第 2 课 新的一课";
        s.Host.Step();
        Assert.Equal(1, s.Renderer.Layers.Patched);
        var drawn = s.Renderer.Drawn.Select(g => g.Owner.Name).ToHashSet();
        // The page behind it and the text itself; none of the cells, the list or the parts far from it.
        Assert.Contains("panel", drawn);
        Assert.Contains("title", drawn);
        Assert.DoesNotContain("cell0", drawn);
        Assert.DoesNotContain("view", drawn);
        Assert.DoesNotContain("fill", drawn);
        Assert.Contains("overlay", drawn); // in front of the panel, outside it: drawn every frame
    }

    [Fact]
    public void A_part_that_moves_redraws_its_old_and_its_new_place()
    {
        var s = new Scene();
        var cell = s.Panel.Find("cell3")!;
        var old = Box(cell);
        cell.AnchoredPosition += new Vector2(0, -300);
        s.Host.Step();
        var now = Box(cell);
        var pending = s.Layer.Pending;
        Assert.True(Enumerable.Range(0, pending.Count).Any(i => pending[i].Contains(old)), $"old place {old} not redrawn");
        Assert.True(Enumerable.Range(0, pending.Count).Any(i => pending[i].Contains(now)), $"new place {now} not redrawn");
        // A neighbour far from both keeps its pixels.
        Assert.DoesNotContain(s.Renderer.Drawn, g => g.Owner.Name == "cell10");
    }

    [Theory]
    [MemberData(nameof(AroundNames))]
    public void A_change_around_the_panel_that_shows_in_it_draws_it_again(string change)
    {
        var s = new Scene();
        // Taken before the change, because the step below may already draw a new picture.
        var renders = s.Layer.Renders;
        ChangesAround[change](s);
        s.Host.Step();
        // Either drawn into a new picture or, where it can be no layer any more, drawn directly.
        Assert.True(s.PanelDrawn);
        Assert.True(s.Layer.Renders > renders || !s.Layer.Valid);
    }

    [Fact]
    public void A_change_in_front_of_the_panel_keeps_its_picture()
    {
        var s = new Scene();
        var renders = s.Layer.Renders;
        s.Overlay.Color = new Color(0, 0, 0, 0.25f);
        s.Overlay.Owner.AnchoredPosition = new Vector2(50, 50);
        // Added last under the root and so in front of the panel, like the overlay. None of the
        // three changes lies inside or behind the panel.
        Ui.Picture(s.Host.Stage.Root, "toast", 0, -400);
        s.Host.Step(3);
        Assert.Equal(renders, s.Layer.Renders);
        Assert.False(s.PanelDrawn);
    }

    [Fact]
    public void A_panel_drawn_whole_keeps_the_whole_boxes_of_an_inner_panel_redrawn_in_part()
    {
        var s = new Scene(innerPanel: true);
        var texts = s.InnerTexts;
        Assert.True(s.Renderer.Layers.Find(s.Panel.Find("innerPanel")!) is { Valid: true });
        // The page changes itself (drawn whole) while one text of the inner panel changes.
        s.Panel.GetComponent<Image>()!.Color = Color.White;
        texts[1].Text = "变了";
        s.Host.Step();
        // Its neighbour, only partly under the redrawn pixels, still has its whole box noted.
        Assert.Equal(Box(texts[2].Owner), texts[2].Owner.DrawnBox);
        Assert.Equal(Box(texts[0].Owner), texts[0].Owner.DrawnBox);
    }

    private static PixelRect Box(UIObject node) => PixelRect.Bounds(node.Rect, ToScreen(node));

    private static Matrix3x2 ToScreen(UIObject node)
    {
        var stage = node.Stage!;
        var f = stage.ScaleFactor;
        return node.LocalToWorld * new Matrix3x2(f, 0, 0, -f, 0, stage.ScreenSize.Y);
    }

    [Fact]
    public void A_panel_in_which_one_text_changes_every_frame_keeps_its_picture()
    {
        var s = new Scene();
        var renders = s.Layer.Renders;
        for (var i = 0; i < 6; i++)
        {
            s.Title.Text = $"第 {i + 2} 课";
            s.Host.Step();
            Assert.Equal(1, s.Renderer.Layers.Patched);
            Assert.DoesNotContain(s.Renderer.Drawn, g => g.Owner.Name == "cell0");
        }
        // The picture was not drawn into while the text kept changing: each frame drew the text over its copy.
        Assert.Equal(renders, s.Layer.Renders);
        Assert.True(s.Layer.Valid);
        Assert.NotNull(s.Layer.Target);
    }

    [Fact]
    public void A_panel_that_changes_whole_in_every_drawn_frame_is_drawn_directly()
    {
        var s = new Scene();
        var page = s.Panel.GetComponent<Image>()!;
        for (var i = 0; i < 6; i++)
        {
            page.Color = i % 2 == 0 ? Color.White : Color.Hex("#F4F1E8");
            s.Host.Step();
        }
        Assert.False(s.Layer.Valid);
        Assert.Null(s.Layer.Target);
        Assert.True(s.PanelDrawn);
        // Still again: it earns its picture back.
        s.Host.Step(3);
        Assert.True(s.Layer.Valid);
        Assert.False(s.PanelDrawn);
    }

    [Fact]
    public void A_panel_with_a_child_outside_its_background_is_never_a_picture()
    {
        var s = new Scene();
        s.Panel.Stretch(0, 100, 0, 0); // the page no longer reaches the bottom of the screen
        Ui.Picture(s.Panel, "overhang", 0, -470, 100, 60); // partly below the page
        // More frames than the four in which the normal scene gets its picture, so a missing one
        // is not a matter of waiting.
        s.Host.Step(6);
        Assert.False(s.Layer.Valid);
        Assert.True(s.PanelDrawn);
    }

    [Theory]
    [InlineData("translucent background")]
    [InlineData("picture background")]
    [InlineData("rotated")]
    [InlineData("half-pixel edge")]
    public void A_panel_without_an_opaque_background_on_whole_pixels_is_no_layer(string how)
    {
        var s = new Scene();
        var bg = s.Panel.GetComponent<Image>()!;
        // Each case breaks one condition. At 0.9 opacity the things behind show through, a sprite
        // may have transparent pixels, and a rotated or half-pixel edge does not fall on whole
        // pixels when the picture is copied.
        switch (how)
        {
            case "translucent background": bg.Color = new Color(1, 1, 1, 0.9f); break;
            case "picture background": bg.Sprite = Sprite.Solid(4, 4, Color.White); break;
            case "rotated": s.Panel.LocalRotation = 1; break;
            case "half-pixel edge": s.Panel.Stretch(0.5f, 0, 0, 0); break;
        }
        s.Host.Step(4);
        // A missing target and an invalid one both mean that nothing can be copied; the next line
        // shows that the panel was drawn instead.
        Assert.True(s.Layer.Target == null || !s.Layer.Valid);
        Assert.True(s.PanelDrawn);
    }

    [Fact]
    public void A_panel_that_draws_little_for_its_size_is_drawn_directly()
    {
        // About 30 graphics over a whole 1600 x 900 screen: copying it would cost more than drawing it.
        var s = new Scene(light: true);
        // The default limit applies here, as the constructor left it alone. 1600 x 900 is
        // 1,440,000 pixels, or about 48,000 for each of some 30 graphics.
        s.Host.Step(4);
        Assert.Null(s.Layer.Target);
        Assert.True(s.PanelDrawn);
    }

    [Fact]
    public void With_layers_off_every_frame_draws_every_graphic()
    {
        var s = new Scene();
        // Switched off while the panel already has a picture, so the test also covers dropping one
        // that is in use.
        s.Renderer.Layers.Enabled = false;
        s.Host.Step();
        // Drawn holds a single frame, so the count stays the same over further steps instead of
        // growing.
        var all = s.Renderer.Drawn.Count;
        s.Host.Step(3);
        Assert.Equal(all, s.Renderer.Drawn.Count);
        Assert.True(s.PanelDrawn);
        Assert.Equal(0, s.Renderer.Layers.Pictures);
    }
}
