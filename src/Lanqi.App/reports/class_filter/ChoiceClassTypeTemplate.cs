/*
 * Assembles the class filter dialog in code under the given parent and returns its manager with
 * the list, the entry template, the loading line and both keys already assigned. No key is wired
 * here, and the panel comes back hidden, so other code has to activate it.
 */
using Lanqi.App.Catalogue;

namespace Lanqi.App.Reports;

/// <summary>Layout of the class filter dialog: a dimmer over the report, a card with the entry list and its keys.</summary>
internal static class ChoiceClassTypeTemplate
{
    public static ChoiceClassTypeManager Build(UIObject parent)
    {
        var root = new UIObject("choiceClassTypePanel", parent);
        root.Stretch();
        // Added ahead of the card, so that the card draws over it.
        Ui.DialogDimmer(root);
        var card = Ui.Card(root, "classCard", 0, 0, 700, 640).Owner;
        var dialog = root.AddComponent<ChoiceClassTypeManager>();
        Ui.Text(card, "titleText", "选择课程", 0, 260, 600, 70, FontSizes.Heading, Palette.Primary).Bold = true;
        Ui.ScrollList(card, "classScroll", 0, 10, 620, 400, out var list, spacing: 14);
        list.Name = "classNamePos";
        // Lets the group stand with no entry switched on, so a choice can be taken back.
        list.AddComponent<ToggleGroup>().AllowSwitchOff = true;
        dialog.classNamePos = list;
        dialog.choiceToggle = Templates.Get(ChoiceToggle.TemplatePath);
        dialog.loadingText = Ui.Text(card, "loadingText", "正在加载课程…", 0, -120, 600, 50, FontSizes.Small, Palette.TextMuted);
        dialog.loadingText.Owner.SetActive(false);
        dialog.closeBtn = Ui.Key(card, "closeBtn", "取消", Palette.Neutral, -150, -250, 240, 84);
        dialog.sureBtn = Ui.Key(card, "sureBtn", "确定", Palette.Primary, 150, -250, 240, 84);
        root.SetActive(false);
        return dialog;
    }
}
