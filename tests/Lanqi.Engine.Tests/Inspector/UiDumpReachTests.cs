using System.Numerics;
using System.Text.Json;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Inspector;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Inspector;

/// <summary>
/// The dump says what a click would do: a key is interactable only where a click at its centre
/// reaches it, and each text carries the pixel size its glyphs are drawn at.
/// </summary>
public class UiDumpReachTests
{
    /// <summary>A page with a key, and a scroll list of five 100-unit rows in a 200-unit viewport.</summary>
    private sealed class Page
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollRect List;

        public Page()
        {
            var root = Host.Stage.Root;
            Ui.Picture(root, "background", 0, 0, 1600, 900);
            Ui.Button(root, "pageKey", null, -400, 0, 200, 80);
            var view = Ui.Picture(root, "viewport", 400, 0, 300, 200).Owner;
            view.AddComponent<RectMask>();
            List = view.AddComponent<ScrollRect>();
            var content = new UIObject("Content", view)
            {
                AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 500),
            };
            List.Content = content;
            for (var i = 0; i < 5; i++)
            {
                var row = Ui.Button(content, "row" + i, null, 0, 0, 280, 90).Owner;
                row.AnchorMin = row.AnchorMax = new(0.5f, 1);
                row.AnchoredPosition = new(0, -50 - 100 * i);
            }
            Host.Step();
        }

        public bool Interactable(string name) =>
            UiSnapshot.Capture(Host.Stage).Single(e => e.Path.EndsWith("/" + name, StringComparison.Ordinal)).Interactable;
    }

    [Fact]
    public void Keys_under_a_modal_dimmer_are_not_interactable_and_the_dialog_keys_are()
    {
        var page = new Page();
        Assert.True(page.Interactable("pageKey"));
        Assert.True(page.Interactable("row0"));

        var dialog = Ui.Picture(page.Host.Stage.Root, "dimmer", 0, 0, 1600, 900).Owner;
        dialog.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.5f);
        Ui.Button(dialog, "okKey", null, 0, 0, 200, 80);
        page.Host.Step();

        Assert.False(page.Interactable("pageKey"));
        Assert.False(page.Interactable("row0"));
        Assert.True(page.Interactable("okKey"));

        // A dimmer that lets touches through covers nothing.
        dialog.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        page.Host.Step();
        Assert.True(page.Interactable("pageKey"));
        Assert.False(page.Interactable("okKey"));
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_not_interactable_until_scrolled_in()
    {
        var page = new Page();
        Assert.Equal([true, true, false, false, false], Enumerable.Range(0, 5).Select(i => page.Interactable("row" + i)));

        page.List.SetOffset(new Vector2(0, 300));
        page.Host.Step();

        Assert.Equal([false, false, false, true, true], Enumerable.Range(0, 5).Select(i => page.Interactable("row" + i)));
    }

    [Theory]
    [InlineData(1600, 900, 1f, 28)]
    [InlineData(1024, 768, 1f, 18)]   // the canvas fits 1600 x 900 into the width: scale 0.64
    [InlineData(1024, 768, 2f, 36)]   // a node scaled up draws its glyphs larger
    [InlineData(3200, 1800, 1f, 56)]
    public void Texts_carry_their_drawn_font_size_in_window_pixels(int width, int height, float nodeScale, int expected)
    {
        var host = new HeadlessHost(width, height);
        var scaler = host.Stage.Root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = scaler.MatchForScreen(new Vector2(width, height)); // as the app fits the reference
        var label = Ui.Label(host.Stage.Root, "hint", "提示", 300, 60, fontSize: 28);
        label.Owner.LocalScale = new Vector2(nodeScale, nodeScale);
        Ui.Picture(host.Stage.Root, "picture");
        host.Step();

        var elements = UiSnapshot.Capture(host.Stage);
        Assert.Equal(expected, elements.Single(e => e.Path == "Canvas/hint").FontSize);
        Assert.Null(elements.Single(e => e.Path == "Canvas/picture").FontSize);

        using var doc = JsonDocument.Parse(UiSnapshot.ToJson(elements));
        var rows = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!);
        Assert.Equal(expected, rows["Canvas/hint"].GetProperty("fontSize").GetInt32());
        Assert.False(rows["Canvas/picture"].TryGetProperty("fontSize", out _));
    }
}
