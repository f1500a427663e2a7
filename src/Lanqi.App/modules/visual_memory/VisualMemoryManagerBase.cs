using Lanqi.App.Session;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// What both visual memory managers hold besides their answers: the text of every cell, row by row
/// from the top-left cell, and the grid's columns and rows.
/// </summary>
public abstract class VisualMemoryManagerBase : QuestionManager
{
    /// <summary>The text of every cell, row by row from the top-left cell.</summary>
    public List<string> fontList = new();
    /// <summary>Columns and rows of the grid.</summary>
    public int widthNum;
    public int heightNum;

    /// <summary>The common keys, the cell texts and the grid size, as both loaders receive them.</summary>
    protected void LoadGrid(string? startText, string? startAudioPath, string? stem, int answerChances,
        List<string>? cellTexts, int width, int height)
    {
        LoadCommonKeys(startText, startAudioPath, stem, answerChances);
        fontList = cellTexts ?? new List<string>();
        widthNum = width;
        heightNum = height;
    }

    public List<string> GetFontList() => fontList;
    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
}
