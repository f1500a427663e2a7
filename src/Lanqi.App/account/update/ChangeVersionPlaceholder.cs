namespace Lanqi.App.Account;

/// <summary>A stand-in update panel until the real one (account/) exists: it says that a new version is needed.</summary>
public sealed class ChangeVersionPlaceholderPanel : BasePanel
{
    [TemplateBuilder("UIPanel/ChangeVersionPanel", IsPlaceholder = true)]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<ChangeVersionPlaceholderPanel>(UIPanelType.changeVersionPanel, out _);
        var card = Ui.Card(root, "card", 0, 0, 900, 360);
        Ui.Text(card.Owner, "tipText", "发现新版本，请更新后使用", 0, 0, 800, 120, FontSizes.Heading);
        return root;
    }
}
