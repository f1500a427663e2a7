using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>
/// Digital maze: "t1401" and "t1402" run the same maze and differ only in their template's look.
/// The declaration the driver reads: which template serves each type code, and how the content
/// keys reach the manager.
/// </summary>
internal static class DigitalMazeModule
{
    public const string Template1401 = "Question/Question1401";
    public const string Template1402 = "Question/DigitalMazeManager1402";

    [QuestionType("t1401", Template1401)]
    [QuestionType("t1402", Template1402)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((DigitalMazeManager1401)manager).GetQuestionInfoData(
            c.Ints("ucw_content_cellTextList"),
            c.Ints("ucw_answerList"),
            c.CorrectTimesStandard,
            c.StartRemarksText,
            c.Strings("ucw_content_cellIn"),
            c.Strings("ucw_content_cellOut"),
            c.StartRemarksAudioPath,
            c.Stem);

    [TemplateBuilder(Template1401)] private static UIObject Build1401() => DigitalMazeTemplate.Build("question1401", MazeLook.Blue);
    [TemplateBuilder(Template1402)] private static UIObject Build1402() => DigitalMazeTemplate.Build("digitalMazeManager1402", MazeLook.Violet);
}
