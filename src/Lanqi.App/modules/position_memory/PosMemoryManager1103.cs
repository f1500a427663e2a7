using System.Numerics;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PositionMemory;

/// <summary>
/// The position-memory manager: the grid to memorise (which is also the solution), the option
/// labels and, for "t1104", the cell and option colours and the given cells.
/// </summary>
public sealed class PosMemoryManager1103 : QuestionManager
{
    /// <summary>The memorise grid row by row; also the solution of the answer grid.</summary>
    public List<string> mySureFontList = new();
    /// <summary>Labels of the option keys, in key order.</summary>
    public List<string> btnStringList = new();
    /// <summary>"t1104": the text colour of every cell.</summary>
    public List<Color> fontColorList = new();
    /// <summary>"t1104": the label colour of every option key.</summary>
    public List<Color> writeFontColorList = new();
    /// <summary>"t1104": true for a cell given in the answer grid.</summary>
    public List<bool> initBoxList = new();
    /// <summary>Replays of the memorise grid left; −1 for no limit.</summary>
    public int canShowAgainNum;
    public int hangNum;
    public int lieNum;
    /// <summary>The content's showing time; kept with the question, the countdown is fixed.</summary>
    public float getShowTime;
    public PosMemoryStartPanel1103? posMemoryStartPanel1103;
    public PosMemoryShowPanel1103? posMemoryShowPanel1103;

    private string _questionStem = "";

    /// <summary>Where the start-panel instruction is shown.</summary>
    public Label? startPanelPopUpText => startPanelStemText;

    /// <summary>Whether this exercise is the coloured variant.</summary>
    public bool IsColoured => myQuestionType == "t1104";

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void InitQuestionInfo(string? getStartPanelAskStudentStr, List<string>? getMySureFontList,
        List<string>? getMyDragFontList, int getCanAnswerNum, int getCanShowAgainNum, string? getStartPanelAudioUrl,
        string? getQuestionStemStr, float getShowFontTime, int getHang, int getLie, List<string>? getMyFontColorList,
        List<bool>? getMyInitBoxList, List<string>? getWriteFontColorList, bool isLoadColor)
    {
        LoadCommonKeys(getStartPanelAskStudentStr, getStartPanelAudioUrl, getQuestionStemStr, getCanAnswerNum);
        _questionStem = getQuestionStemStr ?? "";
        mySureFontList = getMySureFontList ?? new List<string>();
        btnStringList = getMyDragFontList ?? new List<string>();
        canShowAgainNum = getCanShowAgainNum;
        getShowTime = getShowFontTime;
        hangNum = getHang;
        lieNum = getLie;
        fontColorList = new List<Color>();
        writeFontColorList = new List<Color>();
        initBoxList = new List<bool>();
        if (!isLoadColor) return;
        fontColorList = ContentColors.ChangeColorList(getMyFontColorList);
        writeFontColorList = ContentColors.ChangeColorList(getWriteFontColorList);
        initBoxList = getMyInitBoxList ?? new List<bool>();
        if (fontColorList.Count < initBoxList.Count || writeFontColorList.Count < btnStringList.Count)
            EngineLog.Debug($"position memory: {fontColorList.Count} cell colours for {initBoxList.Count} cells, "
                + $"{writeFontColorList.Count} option colours for {btnStringList.Count} options");
    }

    /// <summary>
    /// Sizes a grid frame to the grid (columns x rows of <paramref name="singleScale"/> units) and
    /// its cell container to the grid's height; the container's width follows its anchors.
    /// </summary>
    public void ControlBoxPanelWindowScale(UIObject? showPanelTrans, UIObject? showImageBox, float singleScale)
    {
        var width = Math.Max(0, lieNum) * singleScale;
        var height = Math.Max(0, hangNum) * singleScale;
        if (showPanelTrans != null) showPanelTrans.SizeDelta = new Vector2(width, height);
        if (showImageBox != null) showImageBox.SizeDelta = new Vector2(showImageBox.SizeDelta.X, height);
    }

    public string GetQuestionStem() => _questionStem;
    public List<string> GetMySureFontList() => mySureFontList;
    public List<string> GetBtnFontList() => btnStringList;
    public List<bool> GetInitBoxList() => initBoxList;
    public List<Color> GetMyFontColorList() => fontColorList;
    public List<Color> GetWriteFontColorList() => writeFontColorList;
    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
}
