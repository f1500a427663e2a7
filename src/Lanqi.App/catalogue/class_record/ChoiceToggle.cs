namespace Lanqi.App.Catalogue;

/// <summary>
/// One entry of a one-of-many list: a class in the report's class filter, an answer option in the
/// assessment. Its users set the label, the toggle's group and (class filter only) the class id.
/// </summary>
public sealed class ChoiceToggle : Component
{
    /// <summary>Template path of the entry.</summary>
    public const string TemplatePath = "Catalogue/ChoiceToggle";

    public Label? choiceText;
    public Toggle? myToggle;
    /// <summary>The class id in the class filter; empty for the "all classes" entry.</summary>
    public int? myCourseIndex;

    /// <summary>A wide rounded entry: cream while off, orange with white text while on.</summary>
    [TemplateBuilder(TemplatePath)]
    private static UIObject Build()
    {
        var root = new UIObject("ChoiceToggle");
        root.Place(0, 0, 560, 88);
        var entry = root.AddComponent<ChoiceToggle>();
        var face = Ui.Box(root, "Background", Palette.InputFill, Metrics.InputRadius);
        face.Owner.Stretch();
        var on = Ui.Box(root, "Checkmark", Palette.Primary, Metrics.InputRadius);
        on.Owner.Stretch();
        on.RaycastTarget = false;
        entry.choiceText = Ui.Text(root, "choiceText", "", FontSizes.Body, Palette.Text);
        entry.choiceText.Owner.Stretch(24, 0, 24, 0);
        // Bold, so the white label reads as large text on the orange face.
        entry.choiceText.Bold = true;
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = on;
        Ui.ApplyKeyLook(toggle);
        toggle.OnValueChanged.AddListener(isOn => entry.choiceText.Color = isOn ? Palette.TextOnKey : Palette.Text);
        entry.myToggle = toggle;
        return root;
    }
}
