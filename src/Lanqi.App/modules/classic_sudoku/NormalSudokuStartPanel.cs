using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>The sudoku's start panel: the spoken instruction and the start key (all from the base).</summary>
public sealed class NormalSudokuStartPanel : QuestionStartPanel<NormalSudokuManager>;
