using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>The single-choice manager: the choices, the right labels and the picture of one exercise.</summary>
public sealed class SingleChooseManager9802 : QuestionManager
{
    /// <summary>The choices in display order: entry 0 the label ("A"), entry 1 the text.</summary>
    public List<List<string>> choiceAnswerStringList = new();
    /// <summary>The labels of the right choices.</summary>
    public List<string> sureAnswerString = new();
    /// <summary>Media path of the picture.</summary>
    public string questionImageUrl = "";
    public SingleChooseStartPanel9802? singleChooseStartPanel9802;
    public SingleChooseQuestionPanel9802? singleChooseQuestionPanel9802;

    /// <summary>
    /// The loader: called once by the driver while the module is still hidden. It takes no answer
    /// chances: those come only from the courseware record, which the driver copies afterwards.
    /// </summary>
    public void GetQuestionInfoData(string? getStartPanelStemString, string? getStartPanelAudioUrl,
        List<List<string>>? getChoiceStringList, string? getQuestionPanelStem, List<string>? getSureString,
        string? getQuestionImageUrl)
    {
        LoadCommonKeys(getStartPanelStemString, getStartPanelAudioUrl, getQuestionPanelStem, canAnswerNum);
        choiceAnswerStringList = getChoiceStringList ?? new List<List<string>>();
        sureAnswerString = getSureString ?? new List<string>();
        questionImageUrl = getQuestionImageUrl ?? "";
    }

    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
    public List<List<string>> GetChoiceAnswerStringList() => choiceAnswerStringList;
    public List<string> GetSureStringList() => sureAnswerString;
}
