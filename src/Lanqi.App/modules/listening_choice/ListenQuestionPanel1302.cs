using System.Collections;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;
using Lanqi.Engine.Media;

namespace Lanqi.App.Modules.ListeningChoice;

/// <summary>
/// The listening board: the recording with its play/pause control, position bar, length and play
/// counter, the labelled choices (one-of-many for "t1301", independent ticks for "t1302"), clear
/// and submit. The ticked choices are the only record of the answer; the recording plays on the
/// panel's own player, which stops when the answer is submitted or the panel is hidden.
/// </summary>
public sealed class ListenQuestionPanel1302 : QuestionPanelBase<ListenManager1302>
{
    public ListenManager1302? listenManager1302;
    /// <summary>Choice-box template.</summary>
    public Template? choiceBox1302;
    /// <summary>The choice boxes are created in it; its one-of-many group serves "t1301".</summary>
    public UIObject? choiceBox1302Trans;
    public Toggle? audioToggle;
    public Slider? musicSlider;
    public Label? audioLengthText;
    public Image? playSoundNumBg;
    public Label? playSoundNumText;
    public Button? finishBtn, clearBtn;
    /// <summary>Holds the recording.</summary>
    public AudioPlayer? audioSource;

    private ChoiceList? _choices;
    private ChoiceList Choices => _choices ??= new ChoiceList(Manager, multiple: Manager.myQuestionType == "t1302")
    {
        // The board does not scroll: a long text is set smaller to fit its box.
        Fit = ChoiceList.TextFit.ShrinkText,
    };

    // Where a play starts after the bar was moved while nothing played (seconds).
    private float _startAt;

    public List<Choice1302> choiceBox1302List => Choices.Boxes;
    /// <summary>"t1301": the choice last counted as selected; −1 for none.</summary>
    public int M => Choices.M;
    /// <summary>The labels of the ticked choices, gathered by the last check.</summary>
    public List<string> myChoiceLetterList => Choices.myChoiceLetterList;
    public UIObject? answerPanel1302 => answerPanel;

    public AudioPlayer? GetAudioSource() => audioSource;

    /// <summary>A recording has arrived in the player (a failed download leaves it empty).</summary>
    public bool IsRecordingLoaded => audioSource?.Clip is { IsDisposed: false };

    protected override void BuildBoard()
    {
        finishBtn?.OnClick.AddListener(ClickFinishBtn);
        clearBtn?.OnClick.AddListener(ResetToggleInfo);
        audioToggle?.OnValueChanged.AddListener(PlaySound);
        musicSlider?.OnValueChanged.AddListener(Seek);
        CloneChoiceBox();
        audioToggle?.SetIsOnWithoutNotify(false);
    }

    /// <summary>Each time the panel is shown: fetch the recording into the player, without playing it.</summary>
    protected override void OnEnable()
    {
        var gsm = GameStudentManager.InstanceOrNull;
        if (gsm == null || audioSource == null) return;
        StartTask(LoadRecording(gsm, audioSource));
    }

    private IEnumerator LoadRecording(GameStudentManager gsm, AudioPlayer player)
    {
        var url = Manager.listenAudioUrlString;
        yield return gsm.LoadAudio(url, player, 0, audioLengthText);
        if (!IsRecordingLoaded) EngineLog.Debug($"listening choice: the recording '{url}' did not load; the play control stays off");
    }

    /// <summary>One box per option, all unticked; building counts nothing.</summary>
    public void CloneChoiceBox()
    {
        if (choiceBox1302 == null || choiceBox1302Trans == null) return;
        Choices.CloneChoiceBox(choiceBox1302, choiceBox1302Trans, Manager.choiceAnswerStringList);
        ListenTemplate.FitChoices(choiceBox1302Trans, choiceBox1302List.Count);
        ListenTemplate.GiveRoomToLongTexts(choiceBox1302Trans, choiceBox1302List);
        // The boxes shared the board's height among themselves: fit the texts to their new size.
        Choices.FitBoxesToText(choiceBox1302Trans);
    }

    /// <summary>
    /// The play control: nothing before the recording has loaded; on plays (on from a pause where it
    /// stopped, after the end from the beginning); off pauses.
    /// </summary>
    public void PlaySound(bool isTrue)
    {
        var player = audioSource;
        if (player == null || !IsRecordingLoaded) return;
        if (isTrue)
        {
            if (player.IsPlaying) return;
            var resume = player.IsPaused;
            player.Play();
            if (!resume && _startAt > 0) player.Time = _startAt;
            _startAt = 0;
        }
        else if (player.IsPlaying) player.Pause();
    }

    /// <summary>The child moved the position bar: the recording goes there (or starts there on the next play).</summary>
    private void Seek(float share)
    {
        var player = audioSource;
        if (player == null || !IsRecordingLoaded) return;
        var t = share * player.Length;
        if (player.IsPlaying || player.IsPaused) player.Time = t;
        else _startAt = t;
    }

    /// <summary>
    /// Every frame: the play control and the bar take touches while plays are left and a recording is
    /// there; the control follows the player (it switches itself off at the end, without its handler)
    /// and the bar shows the position.
    /// </summary>
    protected override void Update()
    {
        var player = audioSource;
        var loaded = IsRecordingLoaded;
        var usable = loaded && Manager.playSoundNum != 0;
        if (audioToggle != null && audioToggle.Interactable != usable) audioToggle.Interactable = usable;
        if (musicSlider != null && musicSlider.Interactable != usable) musicSlider.Interactable = usable;
        if (!loaded || player == null) return;
        audioToggle?.SetIsOnWithoutNotify(player.IsPlaying);
        var position = player.IsPlaying || player.IsPaused ? player.Time : _startAt;
        musicSlider?.SetValueWithoutNotify(player.Length > 0 ? position / player.Length : 0);
    }

    /// <summary>The clear key: unticks every choice with its sound; the operation count stays.</summary>
    public void ResetToggleInfo() => Choices.Untick(withSound: true);

    public override void ResetForRetry() => ResetToggleInfo();

    /// <summary>The submit key: sound, check and verdict (the board locked), and the recording stops.</summary>
    public void ClickFinishBtn()
    {
        SubmitAnswer();
        audioSource?.Stop();
        _startAt = 0;
    }

    /// <summary>The ticked labels against the right ones, as sets (an answer written "CA" is matched by A and C).</summary>
    protected override AnswerCheck Check() => Choices.Check(Manager.sureAnswerList);
}
