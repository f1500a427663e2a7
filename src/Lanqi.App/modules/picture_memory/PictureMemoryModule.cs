using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>
/// Picture memory: "t1601" (one right choice) and "t1602" (several). The declaration the driver
/// reads: both codes share one template, and the content keys reach the manager in this order.
/// </summary>
internal static class PictureMemoryModule
{
    public const string TemplatePath = "Question/Question1601";

    [QuestionType("t1601", TemplatePath)]
    [QuestionType("t1602", TemplatePath)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((PictureMemoryManager1601)manager).GetQuestionInfoData(
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.StringLists("ucw_option"),
            c.Stem,
            c.Strings("ucw_answer"),
            c.CorrectTimesStandard,
            c.Int("ucw_content_picReplayTimes"),
            c.Text("ucw_content_picPath"),
            c.Float("ucw_content_picShowDuration"));

    [TemplateBuilder(TemplatePath)] private static UIObject Build() => PictureMemoryTemplate.Build();
}
