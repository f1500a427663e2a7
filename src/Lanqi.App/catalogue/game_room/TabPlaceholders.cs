namespace Lanqi.App.Catalogue;

/// <summary>
/// Stand-ins for the study room's training report and personal centre tabs and for the report's
/// date chooser overlay, until their own screens register templates under the same paths.
/// </summary>
internal static class TabPlaceholders
{
    [TemplateBuilder("GameRoom/TrainingReportPanel", IsPlaceholder = true)]
    private static UIObject TrainingReport() => ComingSoon("TrainingReportPanel", "训练报告", "训练报告马上就来啦，先去上一节课吧！");

    [TemplateBuilder("GameRoom/PersonalCenterPanel", IsPlaceholder = true)]
    private static UIObject PersonalCenter() => ComingSoon("PersonalCenterPanel", "个人中心", "个人中心正在布置中，很快就能用啦！");

    [TemplateBuilder(GameRoomPanel.SetTimePanelPath, IsPlaceholder = true)]
    private static UIObject SetTimePanel()
    {
        var root = new UIObject("setTimePanel");
        root.Stretch();
        return root;
    }

    private static UIObject ComingSoon(string name, string title, string text)
    {
        var root = new UIObject(name);
        root.Stretch();
        var card = Ui.Card(root, "card", 0, 0, 900, 420);
        Ui.Text(card.Owner, "titleText", title, 0, 90, 800, 80, FontSizes.Title, Palette.Primary).Bold = true;
        Ui.Text(card.Owner, "tipText", text, 0, -40, 780, 140, FontSizes.Body, Palette.TextMuted);
        return root;
    }
}
