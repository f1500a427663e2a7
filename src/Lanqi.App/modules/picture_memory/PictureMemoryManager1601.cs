using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>
/// The picture-memory manager: the picture, how long it shows and how often it may be seen again,
/// and the choice question asked about it afterwards.
/// </summary>
public sealed class PictureMemoryManager1601 : QuestionManager
{
    /// <summary>Media path of the picture.</summary>
    public string imageUrl = "";
    /// <summary>How long the picture shows, in minutes (0.5 is 30 seconds).</summary>
    public float showImageTime;
    /// <summary>How many more times the picture may be seen again; −1 without limit.</summary>
    public int showImageNum;
    /// <summary>The choices in display order: entry 0 the label, entry 1 the text.</summary>
    public List<List<string>> choiceAnswerStringList = new();
    /// <summary>The labels of the right choices.</summary>
    public List<string> sureAnswerString = new();
    public PictureMemoryStartPanel1601? pictureMemoryStartPanel1601;
    public PictureMemoryImagePanel1601? pictureMemoryImagePanel1601;
    public PictureMemoryQuestionPanel1601? pictureMemoryQuestionPanel1601;

    /// <summary>Where the stem shows on the question panel.</summary>
    public Label? questionPanelStem => questionPanelStemText;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(string? getStartPanelStemString, string? getStartPanelAudioUrl,
        List<List<string>>? getChoiceStringList, string? getQuestionPanelStem, List<string>? getSureAnswerString,
        int getCanAnswerNum, int getShowImageNum, string? getImageUrl, float getShowTime)
    {
        LoadCommonKeys(getStartPanelStemString, getStartPanelAudioUrl, getQuestionPanelStem, getCanAnswerNum);
        choiceAnswerStringList = getChoiceStringList ?? new List<List<string>>();
        sureAnswerString = getSureAnswerString ?? new List<string>();
        showImageNum = getShowImageNum;
        imageUrl = getImageUrl ?? "";
        showImageTime = getShowTime;
    }

    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
    public string GetImagePanelImageUrl() => imageUrl;
    public List<List<string>> GetChoiceAnswerStringList() => choiceAnswerStringList;
    public List<string> GetSureAnswerList() => sureAnswerString;
}
