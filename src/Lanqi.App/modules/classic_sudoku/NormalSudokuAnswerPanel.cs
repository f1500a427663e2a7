using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>The sudoku's answer panel: a retry also clears the written digits and unlocks the grid.</summary>
public sealed class NormalSudokuAnswerPanel : QuestionAnswerManager
{
    public NormalSudokuQuestionPanel? sudokuQuestionPanel;

    public override void ClickAgainThisQuestionBtn()
    {
        base.ClickAgainThisQuestionBtn();
        if (sudokuQuestionPanel == null) return;
        sudokuQuestionPanel.ClickAllClearBtn();
        sudokuQuestionPanel.SetTakesInput(true);
    }
}
