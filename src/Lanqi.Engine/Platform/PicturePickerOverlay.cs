using System.Numerics;

namespace Lanqi.Engine.Platform;

/// <summary>
/// The desktop picture list: a dimmed overlay with a scrollable list of file names and a cancel key.
/// Its texts are 32 canvas units or more, so they stay readable in a small window.
/// </summary>
internal static class PicturePickerOverlay
{
    public const string RootName = "PicturePicker";
    public const string Title = "选择图片";
    public const string EmptyText = "没有找到图片";
    public const string CancelText = "取消";

    private static readonly Color Ink = new(0.2f, 0.2f, 0.2f);

    public static void Show(Stage stage, IReadOnlyList<string> files, Action<string?> done)
    {
        // A second request closes the first one as cancelled.
        var previous = stage.Root.Find(RootName);
        if (previous != null) previous.GetComponent<PickerState>()?.Finish(null);

        var root = new UIObject(RootName) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f); // takes every touch meant for what lies behind
        root.AddComponent<ModalOverlay>();
        var state = root.AddComponent<PickerState>();
        state.Done = done;

        var panel = new UIObject("Panel", root) { SizeDelta = new Vector2(900, 640) };
        panel.AddComponent<Image>().Color = Color.White;

        var title = new UIObject("Title", panel) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(-40, 60), AnchoredPosition = new Vector2(0, -20) };
        AddLabel(title, Title, 34, bold: true);

        var list = new UIObject("List", panel) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-40, -190), AnchoredPosition = new Vector2(0, 5) };
        list.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f);
        list.AddComponent<RectMask>();
        var content = new UIObject("Content", list) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.FitContent = true;
        column.ControlChildCrossSize = true;
        column.Padding = Padding.All(8);
        column.Spacing = 6;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = list;

        for (var i = 0; i < files.Count; i++)
        {
            var path = files[i];
            var item = new UIObject($"Item{i}", content) { SizeDelta = new Vector2(0, 64) };
            item.AddComponent<Image>().Color = Color.White;
            item.AddComponent<Button>().OnClick.AddListener(() => state.Finish(path));
            var text = new UIObject("Text", item) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-24, 0) };
            AddLabel(text, Path.GetFileName(path), 32, bold: false).Alignment = TextAnchor.MiddleLeft;
        }
        if (files.Count == 0)
        {
            var empty = new UIObject("Empty", list) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            AddLabel(empty, EmptyText, 32, bold: false);
        }

        var cancel = new UIObject("CancelButton", panel) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(240, 64), AnchoredPosition = new Vector2(0, 20) };
        cancel.AddComponent<Image>().Color = new Color(0.85f, 0.85f, 0.85f);
        var cancelKey = cancel.AddComponent<Button>();
        cancelKey.OnClick.AddListener(() => state.Finish(null));
        root.AddComponent<CancelHook>().CancelButton = cancelKey;
        var cancelText = new UIObject("Text", cancel) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        AddLabel(cancelText, CancelText, 32, bold: false);

        root.SetParent(stage.Root);
        root.SetAsLastSibling();
    }

    private static Label AddLabel(UIObject node, string text, int size, bool bold)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Ink;
        return label;
    }

    /// <summary>Reports the choice once and removes the overlay.</summary>
    internal sealed class PickerState : Component
    {
        public Action<string?>? Done;

        public void Finish(string? path)
        {
            var done = Done;
            Done = null;
            UIObject.Destroy(Owner);
            if (done == null) return;
            EngineLog.Debug(path == null ? "picture picker: cancelled" : "picture picker: picture chosen");
            done(path);
        }
    }
}
