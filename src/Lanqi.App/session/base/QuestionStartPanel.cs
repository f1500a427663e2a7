using System.Collections;
using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// Base of a module's start panel: plays the spoken instruction from the media server, lets the
/// child hear it again from the start with the replay key, and, on its start key, starts the
/// answer timer or the memorise phase. It holds the whole window until then, offering the lesson's
/// 返回 where the band has it.
/// </summary>
public class QuestionStartPanel : Component
{
    public Button? startBtn;
    /// <summary>Plays the instruction again from the start; usable only once the instruction has loaded.</summary>
    public Button? replayBtn;
    /// <summary>The lesson's way out, where the band has it (the panel holds the whole window).</summary>
    public Button? returnBtn;
    public AudioPlayer? audioSource;
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;

    protected override void Awake()
    {
        startBtn?.OnClick.AddListener(() => ClickStartBtn());
        replayBtn?.OnClick.AddListener(ClickReplayBtn);
        returnBtn?.OnClick.AddListener(LessonReturnKey.Leave);
        // Nothing to replay yet: disabled (not hidden) until the instruction is there.
        if (replayBtn != null) replayBtn.Interactable = false;
    }

    /// <summary>The first time the panel is up: fetch the instruction and play it when it arrives.</summary>
    protected override void Start()
    {
        var url = questionManager?.startPanelAudioUrl;
        if (string.IsNullOrEmpty(url) || audioSource == null) return;
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm != null) StartTask(LoadInstruction(gsm, url, audioSource));
    }

    private IEnumerator LoadInstruction(GameStudentManager gsm, string url, AudioPlayer player)
    {
        yield return gsm.LoadAudio(url, player, 1);
        // A failed download leaves the player empty, and the replay key stays disabled.
        if (replayBtn != null) replayBtn.Interactable = IsInstructionLoaded;
    }

    /// <summary>Whether the spoken instruction has arrived and can be played.</summary>
    public bool IsInstructionLoaded => audioSource?.Clip is { IsDisposed: false };

    /// <summary>The replay key: the instruction once more, from its beginning.</summary>
    public void ClickReplayBtn()
    {
        if (audioSource == null || !IsInstructionLoaded) return;
        audioSource.Stop();
        audioSource.Play();
    }

    /// <summary>Gets out of the way and starts the memorise phase, or the answer timer where there is none.</summary>
    public virtual void ClickStartBtn()
    {
        Owner.SetActive(false);
        var m = questionManager;
        if (m == null) return;
        if (m.memorisePanel != null)
        {
            m.memorisePanel.Conceal(false);
            m.memorisePanel.BeginMemorise();
        }
        else m.isStartTime = true;
    }
}

/// <summary>A start panel of a module whose manager is <typeparamref name="TManager"/>; modules name their own.</summary>
public class QuestionStartPanel<TManager> : QuestionStartPanel where TManager : QuestionManager
{
    protected TManager Manager => (TManager)questionManager!;
}
