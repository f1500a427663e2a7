namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The visual grid's manager: cell texts with their colours, and the cells the stem asks for.</summary>
public sealed class VisualMemoryManager1701 : VisualMemoryManagerBase
{
    /// <summary>The text colour of every cell, as colour strings of the content.</summary>
    public List<string> fontColorList = new();
    /// <summary>The target cells, as 0-based cell indices (row × columns + column).</summary>
    public List<int> sureList = new();
    public VisualMemoryQuestionPanel1701? visualMemoryQuestionPanel1701;
    public VisualMemoryStartPanel1701? visualMemoryStartPanel1701;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(string? getStartPanelStemString, string? getStartPanelAudioUrl, List<string>? getFontList,
        List<string>? getFontColorList, List<int>? getSureList, string? getQuestionStem, int getCanAnswerNum, int getWidthNum,
        int getHeightNum)
    {
        LoadGrid(getStartPanelStemString, getStartPanelAudioUrl, getQuestionStem, getCanAnswerNum, getFontList, getWidthNum, getHeightNum);
        fontColorList = getFontColorList ?? new List<string>();
        sureList = getSureList ?? new List<int>();
        if (sureList.Count == 0) EngineLog.Debug("visual grid without target cells: it cannot be answered right");
    }

    public List<string> GetFontColorList() => fontColorList;
    public List<int> GetSureAnswerList() => sureList;
}
