using Lanqi.App.Session;

namespace Lanqi.App.Modules.ClassicSudoku;

/// <summary>The sudoku's manager: the starting grid, the solution and the pad labels of one exercise.</summary>
public sealed class NormalSudokuManager : QuestionManager
{
    /// <summary>Starting grid row by row; "0" marks a cell the child fills.</summary>
    public List<string> initBoxList = new();
    /// <summary>The solution, one entry per cell, given cells included.</summary>
    public List<string> sureAnswerNumLinst = new();
    /// <summary>Labels of the number-pad keys, in key order.</summary>
    public List<string> writeBtnStringList = new();
    public int hangNum;
    public int lieNum;
    public NormalSudokuQuestionPanel? normalSudokuQuestionPanel;
    public NormalSudokuStartPanel? normalSudokuStartPanel;

    /// <summary>The sudoku shows its start panel only when the content asks for it.</summary>
    protected override bool HonoursStartPanelSwitch => true;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(List<string>? getInitBoxList, List<string>? getSureAnswerNumLinst, int getCanAnswerNum,
        string? getStartPanelStemStr, string? getStartPanelAudioUrl, List<string>? getWriteBtnStringList, string? getQustionStemStr,
        int getHang, int getLie, string? getQuestionTypeStr)
    {
        LoadCommonKeys(getStartPanelStemStr, getStartPanelAudioUrl, getQustionStemStr, getCanAnswerNum);
        initBoxList = getInitBoxList ?? new List<string>();
        sureAnswerNumLinst = getSureAnswerNumLinst ?? new List<string>();
        writeBtnStringList = getWriteBtnStringList ?? new List<string>();
        myQuestionType = getQuestionTypeStr ?? "";
        hangNum = getHang;
        lieNum = getLie;
    }

    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
    public List<string> GetInitBoxList() => initBoxList;
    public List<string> GetWriteBtnList() => writeBtnStringList;
    public List<string> GetSureAnswerList() => sureAnswerNumLinst;
}
