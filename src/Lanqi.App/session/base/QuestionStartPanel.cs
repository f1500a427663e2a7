using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Base of a module's start panel: plays the spoken instruction from the media server and starts
/// the exercise on its start button. It lies over the question panel until then.
/// </summary>
public class QuestionStartPanel : Component
{
    public Button? startBtn;
    public AudioPlayer? audioSource;
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;

    protected override void Awake()
    {
        startBtn?.OnClick.AddListener(() => ClickStartBtn());
    }

    /// <summary>The first time the panel is up: fetch the instruction and play it when it arrives.</summary>
    protected override void Start()
    {
        var url = questionManager?.startPanelAudioUrl;
        if (string.IsNullOrEmpty(url) || audioSource == null) return;
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm != null) StartTask(gsm.LoadAudio(url, audioSource, 1));
    }

    /// <summary>Starts the answer timer and gets out of the way.</summary>
    public virtual void ClickStartBtn()
    {
        if (questionManager != null) questionManager.isStartTime = true;
        Owner.SetActive(false);
    }
}
