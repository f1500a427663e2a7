using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>The line sudoku's answer panel: verdict, retry (which clears the written values) and next question, all from the base.</summary>
public sealed class SudokuAnswerPanel1230 : QuestionAnswerManager<SudokuManager1230>;
