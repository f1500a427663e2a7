using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>
/// Position memory: "t1103" (texts only) and "t1104" (coloured texts, some cells given). Both codes
/// share one template; the loader hands the content keys to the manager in the type table's order.
/// </summary>
internal static class PositionMemoryModule
{
    public const string TemplatePath = "Question/Question1103";

    [QuestionType("t1103", TemplatePath)]
    [QuestionType("t1104", TemplatePath)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((PosMemoryManager1103)manager).InitQuestionInfo(
            c.StartRemarksText,
            c.Strings("ucw_content_cellTextList"),
            c.Strings("ucw_options"),
            c.CorrectTimesStandard,
            c.Int("ucw_content_replayTimes"),
            c.StartRemarksAudioPath,
            c.Stem,
            c.Float("ucw_content_existTime"),
            c.Int("ucw_content_rowMax"),
            c.Int("ucw_content_columnMax"),
            c.Strings("ucw_content_cellColorList"),
            c.Bools("ucw_content_start_cellStateList"),
            c.Strings("ucw_options_colorList"),
            c.TypeCode == "t1104");

    [TemplateBuilder(TemplatePath)] private static UIObject Build() => PosMemoryTemplate.Build();
}
