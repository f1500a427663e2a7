using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>
/// Line sudoku: "t1230", a grid of any size with holes and lines drawn between pairs of cells.
/// The declaration the driver reads: its template, and how the content keys reach the manager.
/// </summary>
internal static class LineSudokuModule
{
    public const string Template = "Question/Question1230";

    [QuestionType("t1230", Template)]
    private static void Load(QuestionManager manager, QuestionContent c) =>
        ((SudokuManager1230)manager).GetQuestionInfoData(
            c.Strings("ucw_content_cellTextList"),
            c.StringLists("ucw_answerList_other"),
            c.CorrectTimesStandard,
            c.TypeCode,
            c.StartRemarksText,
            c.StartRemarksAudioPath,
            c.Strings("ucw_options"),
            c.Stem,
            c.Int("ucw_content_rowMax"),
            c.Int("ucw_content_columnMax"),
            c.Points("ucw_lines"));

    [TemplateBuilder(Template)] private static UIObject Build() => LineSudokuTemplate.Build("question1230");
}
