using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>The line sudoku's start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class SudokuStartPanel1230 : QuestionStartPanel<SudokuManager1230>;
