using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>The sudoku's answer panel: verdict, retry (which clears the written digits) and next question, all from the base.</summary>
public sealed class NormalSudokuAnswerPanel : QuestionAnswerManager<NormalSudokuManager>;
