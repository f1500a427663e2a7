using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>
/// Classic sudoku: "t1201" (4 x 4), "t1202" (6 x 6) and "t1203" (9 x 9). The declaration the driver
/// reads: which template serves each type code, and how the content keys reach the manager.
/// </summary>
internal static class ClassicSudokuModule
{
    public const string Template4 = "Question/Question1201";
    public const string Template6 = "Question/Question1202";
    public const string Template9 = "Question/Question1203";

    [QuestionType("t1201", Template4)]
    [QuestionType("t1202", Template6)]
    [QuestionType("t1203", Template9)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((NormalSudokuManager)manager).GetQuestionInfoData(
            c.Strings("ucw_content_cellTextList"),
            c.Strings("ucw_answerList"),
            c.CorrectTimesStandard,
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.Strings("ucw_options"),
            c.Stem,
            c.Int("ucw_content_rowMax"),
            c.Int("ucw_content_columnMax"),
            c.TypeCode);

    [TemplateBuilder(Template4)] private static UIObject Build4() => NormalSudokuTemplate.Build("question1201", SudokuGrid.Four);
    [TemplateBuilder(Template6)] private static UIObject Build6() => NormalSudokuTemplate.Build("question1202", SudokuGrid.Six);
    [TemplateBuilder(Template9)] private static UIObject Build9() => NormalSudokuTemplate.Build("question1203", SudokuGrid.Nine);
}
