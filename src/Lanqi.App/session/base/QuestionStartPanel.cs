using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Base of a module's start panel: plays the spoken instruction from the media server and, on its
/// start key, starts the answer timer or the memorise phase. It lies over the board until then.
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

    /// <summary>Gets out of the way and starts the memorise phase, or the answer timer where there is none.</summary>
    public virtual void ClickStartBtn()
    {
        Owner.SetActive(false);
        var m = questionManager;
        if (m == null) return;
        if (m.memorisePanel != null) m.memorisePanel.BeginMemorise();
        else m.isStartTime = true;
    }
}

/// <summary>A start panel of a module whose manager is <typeparamref name="TManager"/>; modules name their own.</summary>
public class QuestionStartPanel<TManager> : QuestionStartPanel where TManager : QuestionManager
{
    protected TManager Manager => (TManager)questionManager!;
}
