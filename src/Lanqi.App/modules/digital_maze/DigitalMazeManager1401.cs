using System.Globalization;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.DigitalMaze;

/// <summary>
/// The maze's manager: the starting grid, the solution, and where the entrance and exit arrows
/// stand, of one exercise.
/// </summary>
public sealed class DigitalMazeManager1401 : QuestionManager
{
    /// <summary>Starting grid row by row from the top-left cell; 0 marks a cell the child fills.</summary>
    public List<int> initBoxList = new();
    /// <summary>The solution, one number per cell, given cells included.</summary>
    public List<int> sureAnswerNumLinst = new();
    /// <summary>Entrance cell and the side of it where the entrance arrow stands; −1: no entrance cell.</summary>
    public int intoBoxNum = -1;
    public string intoBoxArrow = "";
    /// <summary>Exit cell and the side of it where the exit arrow stands; −1: no exit cell.</summary>
    public int outBoxNum = -1;
    public string outBoxArrow = "";
    public DigitalMazeStartPanel1401? dM_StartPanel1401;
    public DigitalMazeQuestionPanel1401? dM_QuestionPanel1401;

    /// <summary>Where the question stem is shown.</summary>
    public Label? questionStemText => questionPanelStemText;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(List<int>? getInitBoxList, List<int>? getSureAnswerNumLinst, int getCanAnswerNum,
        string? getStartPanelStemString, List<string>? intoInfo, List<string>? outInfo, string? getStartPanelAudioUrl,
        string? getQuestionStemStr)
    {
        LoadCommonKeys(getStartPanelStemString, getStartPanelAudioUrl, getQuestionStemStr, getCanAnswerNum);
        initBoxList = getInitBoxList ?? new List<int>();
        sureAnswerNumLinst = getSureAnswerNumLinst ?? new List<int>();
        (intoBoxNum, intoBoxArrow) = ReadCellSide(intoInfo, "ucw_content_cellIn");
        (outBoxNum, outBoxArrow) = ReadCellSide(outInfo, "ucw_content_cellOut");
    }

    /// <summary>
    /// A [cell index, side] pair. Anything else (fewer elements, an index that is no decimal
    /// number) gives cell −1, which puts the arrow nowhere; the question stays answerable.
    /// </summary>
    private static (int Cell, string Side) ReadCellSide(List<string>? info, string key)
    {
        var side = info is { Count: > 1 } ? info[1] : "";
        if (info is { Count: > 1 }
            && int.TryParse(info[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var cell))
            return (cell, side);
        EngineLog.Debug($"{key}: [{string.Join(", ", info ?? new List<string>())}] names no cell and side, no arrow shown");
        return (-1, side);
    }

    public List<int> GetInitBoxList() => initBoxList;
    public List<int> GetSureAnswerList() => sureAnswerNumLinst;
    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
}
