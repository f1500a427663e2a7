using System.Collections;
using System.Numerics;

namespace Lanqi.App.Catalogue;

/// <summary>Pieces the catalogue screens share: tab pills, class cards' frame, pictures fitted into a frame.</summary>
public static class CatalogueUi
{
    /// <summary>Labels of the class-type tabs; tab k asks for class type k (0 = every type).</summary>
    public static readonly string[] ClassTypeTabLabels = ["全部课程", "注意力", "记忆力", "思维力"];

    /// <summary>
    /// A tab: a rounded face that turns <see cref="Palette.TabSelected"/> while the tab is on (child
    /// "Checkmark"), the same in every row of tabs, with its label (child "Label"; the tab base
    /// colours it).
    /// </summary>
    public static Toggle Tab(UIObject parent, string name, string text, ToggleGroup group,
        float w, float h, int fontSize = FontSizes.Body)
    {
        var node = new UIObject(name, parent);
        node.Size = new Vector2(w, h);
        var face = Ui.Box(node, "Background", Palette.Card, Metrics.KeyRadius);
        face.Owner.Stretch();
        var on = Ui.Box(node, "Checkmark", Palette.TabSelected, Metrics.KeyRadius);
        on.Owner.Stretch();
        on.RaycastTarget = false;
        var label = Ui.Text(node, "Label", text, fontSize, Color.Black);
        label.Owner.Stretch(8, 0, 8, 0);
        label.Bold = true;
        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = on;
        Ui.ApplyKeyLook(toggle);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>The row of class-type tabs across the top of a class list, wired into the tab base.</summary>
    public static void ClassTypeTabs(UIObject panelRoot, TogShowPanelManager panel)
    {
        var row = new UIObject("typeTogs", panelRoot);
        row.TopBand(84);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.Padding = new Padding(8, 8, 4, 4);
        var group = row.AddComponent<ToggleGroup>();
        panel.myTolGroup = group;
        for (var k = 0; k < ClassTypeTabLabels.Length; k++)
            panel.togList.Add(Tab(row, "typeTog" + k, ClassTypeTabLabels[k], group, 220, 76, FontSizes.Small));
    }

    /// <summary>The scrolling card list below the type tabs; cards stack from the top.</summary>
    public static UIObject CardList(UIObject panelRoot, out ScrollRect scroll)
    {
        scroll = Ui.ScrollList(panelRoot, "scrollView", 0, 0, 0, 0, out var content, spacing: 18);
        scroll.Owner.Stretch(0, 0, 0, 100);
        content.Name = "contentPos";
        return content;
    }

    /// <summary>
    /// The empty state of a class list, over the list's place and hidden: a card with a friendly
    /// line (child "emptyTipText") and a key that leads on (child "emptyTipBtn").
    /// </summary>
    public static UIObject EmptyTip(UIObject panelRoot, out Label text, out Button key)
    {
        var place = new UIObject("emptyTip", panelRoot);
        place.Stretch(0, 0, 0, 100);
        var card = Ui.Card(place, "card", 0, 60, 900, 340, 0.5f, 1f);
        card.Owner.Pivot = new Vector2(0.5f, 1);
        card.Owner.AnchoredPosition = new Vector2(0, -40);
        text = Ui.Text(card.Owner, "emptyTipText", "", 0, 60, 800, 150, FontSizes.Body);
        text.Wrap = true;
        key = Ui.Key(card.Owner, "emptyTipBtn", "", Palette.Primary, 0, -90, 360);
        place.SetActive(false);
        return place;
    }

    /// <summary>A left-aligned card text whose left edge sits <paramref name="left"/> units from the card's left side.</summary>
    public static Label CardText(UIObject cardRoot, string name, int fontSize, Color color,
        float left, float y, float width, float height, bool bold = false)
    {
        var label = Ui.Text(cardRoot, name, "", fontSize, color, TextAnchor.MiddleLeft);
        label.Owner.Place(left, y, width, height, 0, 0.5f);
        label.Owner.Pivot = new(0, 0.5f);
        label.Bold = bold;
        return label;
    }

    /// <summary>A white card filling a template root, the face of one class.</summary>
    public static UIObject CardRoot(string name, float height)
    {
        var root = new UIObject(name);
        root.Size = new Vector2(1200, height);
        var card = Ui.Card(root, "card", 0, 0, 100, 100);
        card.Owner.Stretch();
        return root;
    }

    /// <summary>A class cover on the left of a card (3:2, as the covers are drawn), on a soft frame while it loads.</summary>
    public static Image Cover(UIObject cardRoot, string name, float height)
    {
        var w = height * 1.5f;
        var frame = Ui.Box(cardRoot, name + "Frame", Palette.BackgroundDeep, 24);
        frame.Owner.Place(24 + w / 2, 0, w, height, 0, 0.5f);
        frame.RaycastTarget = false;
        var node = new UIObject(name, frame.Owner);
        node.Stretch();
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Enabled = false;
        return image;
    }

    /// <summary>
    /// Downloads a picture at its own pixel size into a circle-masked image, then scales it so that
    /// its disc (the circle of its shorter side) is <paramref name="diameter"/> across, filling a
    /// round frame of that size; a failed download stays hidden.
    /// </summary>
    public static IEnumerator PictureAsDisc(string uri, Image image, float diameter)
    {
        image.CircleMask = true;
        yield return GameStudentManager._Instance.DownloadImage(uri, image, true);
        if (image.IsDestroyed || !image.Enabled) yield break;
        var size = image.Owner.Size;
        var side = MathF.Min(size.X, size.Y);
        if (side <= 0) yield break;
        image.Owner.LocalScale = new Vector2(diameter / side, diameter / side);
    }

    /// <summary>
    /// Downloads a picture at its own pixel size, then scales it down (never up) so that it fits
    /// inside <paramref name="maxW"/> x <paramref name="maxH"/>; a failed download stays hidden.
    /// </summary>
    public static IEnumerator PictureFittedInto(string uri, Image image, float maxW, float maxH)
    {
        yield return GameStudentManager._Instance.DownloadImage(uri, image, true);
        if (image.IsDestroyed || !image.Enabled) yield break;
        var size = image.Owner.Size;
        if (size.X <= 0 || size.Y <= 0) yield break;
        var scale = MathF.Min(1f, MathF.Min(maxW / size.X, maxH / size.Y));
        image.Owner.LocalScale = new Vector2(scale, scale);
    }
}
