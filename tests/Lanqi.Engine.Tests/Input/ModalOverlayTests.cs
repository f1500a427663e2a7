using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Input;

/// <summary>
/// A shown modal overlay holds the whole window wherever it sits in the tree: it covers the canvas,
/// is drawn after everything (outside its parents' clips) and takes every touch, so the keys behind
/// it, later siblings of its parents included, cannot be reached until it is hidden.
/// </summary>
public class ModalOverlayTests
{
    private sealed record Screen(HeadlessHost Host, UIObject Content, Button Tab, Button Behind, UIObject Dialog, Button Ok, Image Dim);

    // A side column of tabs after a clipped content area that holds a dialog, as the study room has it.
    private static Screen Build()
    {
        var host = Ui.Host();
        var content = Ui.Box(host.Stage.Root, "content", 130, -50, 1300, 700);
        content.AddComponent<RectMask>();
        var behind = Ui.Button(content, "behind", null, 300, 0, 200, 100);
        var dialog = new UIObject("dialog", content).Stretch();
        dialog.AddComponent<ModalOverlay>();
        var dim = new UIObject("dim", dialog).Stretch().AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.5f);
        var ok = Ui.Button(dialog, "ok", null, 0, 0, 200, 100);
        var tab = Ui.Button(host.Stage.Root, "tab", null, -700, 300, 180, 120);
        dialog.SetActive(false);
        host.Step();
        return new Screen(host, content, tab, behind, dialog, ok, dim);
    }

    private static Vector2 CentreOf(UIObject node) => Vector2.Transform(node.Rect.Center, node.LocalToWorld);

    [Fact]
    public void A_shown_overlay_covers_the_whole_canvas_from_inside_a_smaller_parent()
    {
        var s = Build();
        s.Dialog.SetActive(true);
        s.Host.Step();

        var r = s.Dim.Owner.WorldRect;
        Assert.Equal(new RectF(0, 0, 1600, 900), new RectF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
        Assert.True(s.Host.Stage.ModalShown);
    }

    [Fact]
    public void Taps_behind_a_shown_overlay_reach_nothing_behind_it_and_its_own_keys_still_work()
    {
        var s = Build();
        var taps = new List<string>();
        s.Tab.OnClick.AddListener(() => taps.Add("tab"));
        s.Behind.OnClick.AddListener(() => taps.Add("behind"));
        s.Ok.OnClick.AddListener(() => taps.Add("ok"));
        s.Dialog.SetActive(true);
        s.Host.Step();

        // The side tab lies outside the dialog's parent and after it in the tree.
        Assert.Same(s.Dim.Owner, s.Host.Stage.Raycast(CentreOf(s.Tab.Owner)));
        s.Host.Click(s.Tab.Owner);
        s.Host.Click(s.Behind.Owner);
        s.Host.Click(s.Ok.Owner);
        Assert.Equal(["ok"], taps);

        s.Dialog.SetActive(false);
        s.Host.Step();
        s.Host.Click(s.Tab.Owner);
        s.Host.Click(s.Behind.Owner);
        Assert.Equal(["ok", "tab", "behind"], taps);
        Assert.False(s.Host.Stage.ModalShown);
    }

    [Theory]
    [InlineData(0f, true)]     // a clear panel
    [InlineData(1f, false)]    // a panel that lets touches through
    public void An_overlay_in_a_panel_hidden_by_its_canvas_group_holds_nothing(float alpha, bool blocks)
    {
        var s = Build();
        var group = s.Content.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        var tapped = false;
        s.Tab.OnClick.AddListener(() => tapped = true);
        s.Dialog.SetActive(true);
        s.Host.Step();

        Assert.False(s.Host.Stage.ModalShown);
        s.Host.Click(s.Tab.Owner);
        Assert.True(tapped);
    }

    [Fact]
    public void An_overlay_without_a_dimmer_still_takes_the_touches_meant_for_what_lies_behind()
    {
        var s = Build();
        s.Dim.Enabled = false;
        var tapped = false;
        s.Tab.OnClick.AddListener(() => tapped = true);
        s.Dialog.SetActive(true);
        s.Host.Step();

        Assert.Same(s.Dialog, s.Host.Stage.Raycast(CentreOf(s.Tab.Owner)));
        s.Host.Click(s.Tab.Owner);
        Assert.False(tapped);
    }

    [Fact]
    public void A_shown_overlay_is_drawn_after_everything_else_and_outside_its_parents_clip()
    {
        var s = Build();
        s.Dialog.SetActive(true);
        s.Host.Step();
        var renderer = new CountingRenderer();
        renderer.Draw(s.Host.Stage);

        var drawn = renderer.Drawn.ToList();
        Assert.True(drawn.IndexOf(s.Dim) > drawn.FindIndex(g => g.Owner == s.Tab.Owner), "the dimmer comes after the side tab");
        Assert.Equal(drawn.Count - 1, drawn.FindLastIndex(g => g.Owner == s.Ok.Owner || g.Owner.Parent == s.Ok.Owner));
    }
}
