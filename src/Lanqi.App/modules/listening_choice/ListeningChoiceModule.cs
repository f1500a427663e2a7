using Lanqi.App.Session;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>
/// Listening choice: "t1301" (one right choice) and "t1302" (several). The declaration the driver
/// reads: one template serves both codes, and how the content keys reach the manager.
/// </summary>
internal static class ListeningChoiceModule
{
    public const string TemplatePath = "Question/Question1301";

    [QuestionType("t1301", TemplatePath)]
    [QuestionType("t1302", TemplatePath)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((ListenManager1302)manager).GetQuestionInfoData(
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.StringLists("ucw_option"),
            c.Stem,
            c.Strings("ucw_answer"),
            c.CorrectTimesStandard,
            c.Text("ucw_content_audioPath"),
            c.Int("ucw_content_audioReplayTimes"));

    [TemplateBuilder(TemplatePath)] private static UIObject Build() => ListenTemplate.Build();
}
