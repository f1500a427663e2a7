using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// Visual memory: the grid of coloured texts "t1701" and the word grid "t1702". The declaration the
/// driver reads: which template serves each type code, and how the content keys reach the manager.
/// </summary>
internal static class VisualMemoryModule
{
    public const string Template1701 = "Question/Question1701";
    public const string Template1702 = "Question/Question1702";

    [QuestionType("t1701", Template1701)]
    private static void Load1701(QuestionManager manager, QuestionContent c) =>
        ((VisualMemoryManager1701)manager).GetQuestionInfoData(
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.Strings("ucw_content_cellTextList"),
            c.Strings("ucw_content_cellTextColorList"),
            c.Ints("ucw_answerList"),
            c.Stem,
            c.CorrectTimesStandard,
            c.Int("ucw_content_columnMax"),
            c.Int("ucw_content_rowMax"));

    [QuestionType("t1702", Template1702)]
    private static void Load1702(QuestionManager manager, QuestionContent c) =>
        ((VisualMemoryManager1702)manager).GetQuestionInfoData(
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.Strings("ucw_content_cellTextList"),
            c.Strings("ucw_content_articleWordList"),
            c.Stem,
            c.CorrectTimesStandard,
            c.Int("ucw_content_columnMax"),
            c.Int("ucw_content_rowMax"),
            c.Text("ucw_content_picPath"));

    [TemplateBuilder(Template1701)] private static UIObject Build1701() => VisualMemoryTemplate.Build1701();
    [TemplateBuilder(Template1702)] private static UIObject Build1702() => VisualMemoryTemplate.Build1702();
}
