using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.LineSudoku;

/// <summary>
/// The line sudoku's manager: the starting grid with its holes, the accepted solutions, the pad
/// labels and the line end points of one exercise.
/// </summary>
public sealed class SudokuManager1230 : QuestionManager
{
    /// <summary>Starting grid row by row: "0" a cell the child fills, "*" a hole, anything else a given cell.</summary>
    public List<string> initBoxList = new();
    /// <summary>The accepted solutions, each one entry per place ("" at holes).</summary>
    public List<List<string>> sureAnswerNumLinst = new();
    /// <summary>Labels of the pad keys, in key order.</summary>
    public List<string> writeBtnStringList = new();
    /// <summary>Line end points as 0-based (row, column); points 0-1, 2-3, … make the lines.</summary>
    public List<Vector2> lineList = new();
    public int hangNum;
    public int lieNum;
    public SudokuQuestionPanel1230? sudokuQuestionPanel1230;
    public SudokuStartPanel1230? sudokuStartPanel1230;

    /// <summary>Like the classic sudoku, the start panel shows only when the content asks for it.</summary>
    protected override bool HonoursStartPanelSwitch => true;

    /// <summary>The loader: called once by the driver while the module is still hidden. The type code is not kept.</summary>
    public void GetQuestionInfoData(List<string>? getInitBoxList, List<List<string>>? getSureAnswerNumLinst, int getCanAnswerNum,
        string? typeNameIndex, string? getStartPanelStemStr, string? getStartPanelAudioUrl, List<string>? getWriteBtnStringList,
        string? getQustionStemStr, int getHang, int geiLie, List<Vector2>? getLineList)
    {
        LoadCommonKeys(getStartPanelStemStr, getStartPanelAudioUrl, getQustionStemStr, getCanAnswerNum);
        initBoxList = getInitBoxList ?? new List<string>();
        sureAnswerNumLinst = getSureAnswerNumLinst ?? new List<List<string>>();
        writeBtnStringList = getWriteBtnStringList ?? new List<string>();
        lineList = getLineList ?? new List<Vector2>();
        hangNum = getHang;
        lieNum = geiLie;
    }

    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
    public List<string> GetInitBoxList() => initBoxList;
    public List<string> GetWriteBtnList() => writeBtnStringList;
    public List<Vector2> GetLineList() => lineList;
    public List<List<string>> GetSureAnswerList() => sureAnswerNumLinst;
}
