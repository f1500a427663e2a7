using System.Numerics;

namespace Lanqi.App.Shell.Style;

/// <summary>
/// Builders for the app's look: panel roots, rounded cards, keys with pressed and disabled looks,
/// texts, inputs, toggles and scroll lists. Every template builds with these, so the screens share
/// one style. Each builder names the node it makes (use the field's name) and returns the widget.
/// Positions use <see cref="UIObject.Place"/>: x, y from an anchor point of the parent (default its
/// centre), y up.
/// </summary>
public static class Ui
{
    /// <summary>
    /// A panel's root: named by its panel type, stretched over the UI root, with a canvas group, the
    /// panel component and (unless transparent) the page background.
    /// </summary>
    public static UIObject PanelRoot<T>(UIPanelType type, out T panel, Color? background = null) where T : BasePanel, new()
    {
        var root = new UIObject(type.ToString());
        root.Stretch();
        root.AddComponent<CanvasGroup>();
        var bg = root.AddComponent<Image>();
        bg.Color = background ?? Palette.Background;
        panel = root.AddComponent<T>();
        panel.canvasGroup = root.GetComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A plain node for grouping, placed in its parent.</summary>
    public static UIObject Node(UIObject parent, string name, float x, float y, float w, float h, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var n = new UIObject(name, parent);
        n.Place(x, y, w, h, anchorX, anchorY);
        return n;
    }

    /// <summary>A rounded box in one colour (cards, key faces, badges).</summary>
    public static Image Box(UIObject parent, string name, Color color, int radius = Metrics.CardRadius)
    {
        var n = new UIObject(name, parent);
        var img = n.AddComponent<Image>();
        img.Sprite = radius > 0 ? Shapes.RoundedBox(radius) : null;
        img.Type = radius > 0 ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        return img;
    }

    /// <summary>A white card with a soft border, the usual container of a screen's content.</summary>
    public static Image Card(UIObject parent, string name, float x, float y, float w, float h, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var border = Box(parent, name, Palette.CardBorder, Metrics.CardRadius);
        border.Owner.Place(x, y, w, h, anchorX, anchorY);
        var face = Box(border.Owner, "face", Palette.Card, Metrics.CardRadius - 4);
        face.Owner.Stretch(4, 6, 4, 4);
        face.RaycastTarget = false;
        return border;
    }

    /// <summary>A full-screen dimmer behind a dialog; it takes the touches meant for what lies behind.</summary>
    public static Image Dimmer(UIObject parent, string name = "dimmer")
    {
        var n = new UIObject(name, parent);
        n.Stretch();
        var img = n.AddComponent<Image>();
        img.Color = Palette.Overlay;
        return img;
    }

    /// <summary>
    /// The backdrop of a dialog: the dialog's node becomes a modal overlay (over the whole window, in
    /// front of everything, taking every touch while shown) and a dimmer fills it.
    /// </summary>
    public static Image DialogDimmer(UIObject dialog, string name = "dimmer")
    {
        dialog.AddComponent<ModalOverlay>();
        return Dimmer(dialog, name);
    }

    public static Label Text(UIObject parent, string name, string text, int fontSize = FontSizes.Body, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = new UIObject(name, parent);
        var label = n.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Text;
        label.Alignment = align;
        return label;
    }

    /// <summary>A text placed in its parent.</summary>
    public static Label Text(UIObject parent, string name, string text, float x, float y, float w, float h,
        int fontSize = FontSizes.Body, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Text(parent, name, text, fontSize, color, align);
        label.Owner.Place(x, y, w, h);
        return label;
    }

    /// <summary>
    /// A rounded key with a centred label (child "Text"): darker while pressed, faded while it cannot
    /// be used.
    /// </summary>
    public static Button Key(UIObject parent, string name, string text, Color color, float x, float y,
        float w = 320, float h = Metrics.KeyHeight, int fontSize = FontSizes.Key, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var face = Box(parent, name, color, Metrics.KeyRadius);
        face.Owner.Place(x, y, w, h, anchorX, anchorY);
        var label = Text(face.Owner, "Text", text, fontSize, Palette.TextOnKey);
        label.Owner.Stretch(12, 4, 12, 4);
        label.Bold = true;
        var button = face.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        ApplyKeyLook(button);
        return button;
    }

    /// <summary>A key that is only a text (links such as the agreement titles).</summary>
    public static Button LinkKey(UIObject parent, string name, string text, float x, float y, float w, float h, int fontSize = FontSizes.Small)
    {
        var n = new UIObject(name, parent);
        n.Place(x, y, w, h);
        var hit = n.AddComponent<Image>();
        hit.Color = Color.Clear;
        var label = Text(n, "Text", text, fontSize, Palette.Link);
        label.Owner.Stretch();
        var button = n.AddComponent<Button>();
        button.TargetGraphic = label;
        ApplyKeyLook(button);
        return button;
    }

    /// <summary>The pressed and disabled tints every key shares.</summary>
    public static void ApplyKeyLook(Selectable control)
    {
        control.NormalColor = Color.White;
        control.PressedColor = Palette.PressedTint;
        control.DisabledColor = Palette.DisabledTint;
    }

    /// <summary>
    /// A rounded text input with a placeholder (children "Text" and "Placeholder").
    /// Password inputs show each character as "*".
    /// </summary>
    public static InputField Input(UIObject parent, string name, string placeholder, float x, float y,
        float w = 640, float h = Metrics.InputHeight, bool password = false, int fontSize = FontSizes.Body)
    {
        var border = Box(parent, name, Palette.InputBorder, Metrics.InputRadius);
        border.Owner.Place(x, y, w, h);
        var face = Box(border.Owner, "face", Palette.InputFill, Metrics.InputRadius - 3);
        face.Owner.Stretch(3, 3, 3, 3);
        face.RaycastTarget = false;
        var hint = Text(border.Owner, "Placeholder", placeholder, fontSize, Palette.TextMuted, TextAnchor.MiddleLeft);
        hint.Owner.Stretch(28, 0, 28, 0);
        var text = Text(border.Owner, "Text", "", fontSize, Palette.Text, TextAnchor.MiddleLeft);
        text.Owner.Stretch(28, 0, 28, 0);
        text.Wrap = false;
        var input = border.Owner.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = hint.Owner;
        input.TargetGraphic = border;
        if (password) input.ContentType = ContentType.Password;
        ApplyKeyLook(input);
        input.PressedColor = Color.White;
        return input;
    }

    /// <summary>
    /// A check box with a text beside it; the whole row takes the touch. The box is child "Background",
    /// its mark "Checkmark", the text "Label".
    /// </summary>
    public static Toggle Toggle(UIObject parent, string name, string text, float x, float y, float w = 420, float h = 64,
        int fontSize = FontSizes.Small, float box = 48)
    {
        var row = new UIObject(name, parent);
        row.Place(x, y, w, h);
        var hit = row.AddComponent<Image>();
        hit.Color = Color.Clear;
        var bg = Box(row, "Background", Palette.InputBorder, 12);
        bg.Owner.Place(box / 2, 0, box, box, 0, 0.5f);
        bg.RaycastTarget = false;
        var inner = Box(bg.Owner, "face", Palette.Card, 10);
        inner.Owner.Stretch(4, 4, 4, 4);
        inner.RaycastTarget = false;
        var markNode = new UIObject("Checkmark", bg.Owner);
        markNode.Stretch(2, 2, 2, 2);
        var mark = markNode.AddComponent<Image>();
        mark.Sprite = StyleArt.Tick(96);
        mark.Color = Palette.Primary;
        mark.RaycastTarget = false;
        var label = Text(row, "Label", text, fontSize, Palette.Text, TextAnchor.MiddleLeft);
        label.Owner.Stretch(box + 16, 0, 0, 0);
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = mark;
        ApplyKeyLook(toggle);
        return toggle;
    }

    /// <summary>
    /// A vertical scroll list: a clipping viewport (the named node) with a content child "Content"
    /// that stacks its children from the top and grows with them.
    /// </summary>
    public static ScrollRect ScrollList(UIObject parent, string name, float x, float y, float w, float h,
        out UIObject content, float spacing = 16)
    {
        var view = new UIObject(name, parent);
        view.Place(x, y, w, h);
        var hit = view.AddComponent<Image>();
        hit.Color = Color.Clear;
        view.AddComponent<RectMask>();
        content = new UIObject("Content", view);
        content.TopBand(h);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.FitContent = true;
        layout.ControlChildCrossSize = true;
        layout.Padding = new Padding(8, 8, 8, 8);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Vertical = true;
        return scroll;
    }

    /// <summary>A coloured band across the top of a screen with a centred title (child "Title").</summary>
    public static Label TitleBar(UIObject parent, string name, string title, float height = 120, Color? color = null)
    {
        var band = new UIObject(name, parent);
        band.TopBand(height);
        var img = band.AddComponent<Image>();
        img.Color = color ?? Palette.Sky;
        var label = Text(band, "Title", title, FontSizes.Heading, Palette.TextOnKey);
        label.Owner.Stretch(160, 0, 160, 0);
        label.Bold = true;
        return label;
    }

    /// <summary>A round decoration dot (background art).</summary>
    public static Image Dot(UIObject parent, string name, Color color, float x, float y, float diameter, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var n = new UIObject(name, parent);
        n.Place(x, y, diameter, diameter, anchorX, anchorY);
        var img = n.AddComponent<Image>();
        img.Sprite = Shapes.Circle(128);
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }
}
