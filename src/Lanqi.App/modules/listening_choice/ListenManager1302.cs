using Lanqi.App.Session;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>The listening question's manager: the choices, the right labels and the recording of one exercise.</summary>
public sealed class ListenManager1302 : QuestionManager
{
    /// <summary>The choices in display order: entry 0 the label ("A"), entry 1 the text.</summary>
    public List<List<string>> choiceAnswerStringList = new();
    /// <summary>The labels of the right choices.</summary>
    public List<string> sureAnswerList = new();
    /// <summary>Media path of the recording.</summary>
    public string listenAudioUrlString = "";
    /// <summary>The play count on the badge: 0 locks the play control, −1 hides the badge.</summary>
    public int playSoundNum;
    public ListenStartPanel1302? listenStartPanel1302;
    public ListenQuestionPanel1302? listenQuestionPanel1302;

    /// <summary>The loader: called once by the driver while the module is still hidden.</summary>
    public void GetQuestionInfoData(string? getStartPanelStemString, string? getStartPanelAudioUrl,
        List<List<string>>? getChoiceStringList, string? getQuestionPanelStem, List<string>? getSureString,
        int getCanAnswerNum, string? getQuestionPanelAudioUrl, int getPlaySoundNum)
    {
        LoadCommonKeys(getStartPanelStemString, getStartPanelAudioUrl, getQuestionPanelStem, getCanAnswerNum);
        choiceAnswerStringList = getChoiceStringList ?? new List<List<string>>();
        sureAnswerList = getSureString ?? new List<string>();
        listenAudioUrlString = getQuestionPanelAudioUrl ?? "";
        playSoundNum = getPlaySoundNum;
        // Content outside the data model still builds: a short option shows what it has, and an
        // answer without labels can never be matched.
        var shortOptions = choiceAnswerStringList.Count(o => o.Count < 2);
        if (shortOptions > 0) EngineLog.Debug($"listening choice: {shortOptions} option(s) without a label and a text");
        if (sureAnswerList.Count == 0) EngineLog.Debug("listening choice: no right label in ucw_answer");
    }

    public string GetAudioUrl() => listenAudioUrlString;
    public string GetStartPanelAudioUrl() => startPanelAudioUrl;
    public List<List<string>> GetChoiceAnswerStringList() => choiceAnswerStringList;
    public List<string> GetSureAnswerList() => sureAnswerList;
}
