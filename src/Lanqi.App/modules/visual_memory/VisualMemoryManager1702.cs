namespace Lanqi.App.Modules.VisualMemory;

/// <summary>The word grid's manager: the word of every cell, the words of the text in order, and the picture.</summary>
public sealed class VisualMemoryManager1702 : VisualMemoryManagerBase
{
    /// <summary>The words of the text, in the order in which they must be tapped.</summary>
    public List<string> sureList = new();
    /// <summary>Media path of the picture.</summary>
    public string questionImageUrl = "";
    public VisualMemoryQuestionPanel1702? visualMemoryQuestionPanel1702;
    public VisualMemoryStartPanel1702? visualMemoryStartPanel1702;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(string? getStartPanelStemString, string? getStartPanelAudioUrl, List<string>? getFontList,
        List<string>? getSureList, string? getQuestionStem, int getCanAnswerNum, int getWidthNum, int getHeightNum,
        string? getQuestionImageUrl)
    {
        LoadGrid(getStartPanelStemString, getStartPanelAudioUrl, getQuestionStem, getCanAnswerNum, getFontList, getWidthNum, getHeightNum);
        sureList = getSureList ?? new List<string>();
        questionImageUrl = getQuestionImageUrl ?? "";
    }

    public List<string> GetSureAnswerList() => sureList;
    public string GetQuesionImageUrl() => questionImageUrl;
}
