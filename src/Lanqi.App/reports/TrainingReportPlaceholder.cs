namespace Lanqi.App.Reports;

/// <summary>
/// Stand-ins for the study room's training-report tab and its date chooser overlay, until the
/// report registers its own templates under the same paths.
/// </summary>
internal static class TrainingReportPlaceholder
{
    [TemplateBuilder("GameRoom/TrainingReportPanel", IsPlaceholder = true)]
    private static UIObject TrainingReport() =>
        ComingSoonCard.Build("TrainingReportPanel", "训练报告", "训练报告马上就来啦，先去上一节课吧！");

    [TemplateBuilder("GameRoom/SetTimePanel", IsPlaceholder = true)]
    private static UIObject SetTimePanel()
    {
        var root = new UIObject("setTimePanel");
        root.Stretch();
        return root;
    }
}
