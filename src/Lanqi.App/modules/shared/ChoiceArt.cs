namespace Lanqi.App.Modules.Shared;

/// <summary>
/// The look of a choice box: a white rounded row with a round label badge on the left and the
/// choice text wrapping beside it; a ticked box turns warm and its badge fills.
/// </summary>
public static class ChoiceArt
{
    /// <summary>
    /// A choice-box template of <paramref name="width"/> x <paramref name="height"/> units carrying
    /// a <typeparamref name="TBox"/> (a <see cref="Choice1302"/> or a module's named kind of it).
    /// </summary>
    public static Template ChoiceBox<TBox>(string name, float width, float height, int fontSize = FontSizes.Body)
        where TBox : Choice1302, new() =>
        new(name, () =>
        {
            var node = new UIObject(name);
            node.Place(0, 0, width, height);
            var face = node.AddComponent<Image>();
            face.Sprite = Shapes.RoundedBox(Metrics.KeyRadius);
            face.Type = ImageType.Sliced;
            face.Color = Palette.Card;
            var ticked = Ui.Box(node, "ticked", Palette.Primary.WithAlpha(0.28f), Metrics.KeyRadius);
            ticked.Owner.Stretch();
            ticked.RaycastTarget = false;
            var badgeSize = MathF.Min(height - 16, 84);
            var badge = Ui.Dot(node, "badge", Palette.SkyDeep, 20 + badgeSize / 2, 0, badgeSize, 0, 0.5f);
            badge.RaycastTarget = false;
            var label = Ui.Text(badge.Owner, "myChoiceNum", "", fontSize, Palette.TextOnKey);
            label.Owner.Stretch();
            label.Bold = true;
            var text = Ui.Text(node, "myTogText", "", fontSize, Palette.Text, TextAnchor.MiddleLeft);
            text.Owner.Stretch(badgeSize + 40, 8, 20, 8);
            text.Wrap = true;
            var box = node.AddComponent<TBox>();
            box.myChoiceNum = label;
            box.myTogText = text;
            var toggle = node.AddComponent<Toggle>();
            toggle.TargetGraphic = face;
            toggle.Checkmark = ticked;
            Ui.ApplyKeyLook(toggle);
            return node;
        });
}
