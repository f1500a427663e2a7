namespace Lanqi.App.Modules.Shared;

/// <summary>
/// A memorise panel with a countdown of whole seconds and a key that ends it early. Each frame it
/// shows the seconds left; while the countdown runs it steps down one second once a whole second
/// has gathered, and at 0 opens the question panel.
/// </summary>
public abstract class CountdownMemorisePanel<TManager> : QuestionMemorisePanel<TManager> where TManager : QuestionManager
{
    public Button? nextPanelBtn;
    public bool isCountdown;
    /// <summary>Seconds left.</summary>
    public float countDownTotleTime;
    /// <summary>Seconds gathered towards the next one-second step.</summary>
    public float timer;
    public Label? timeText;

    private int? _shownSeconds;

    /// <summary>Seconds of one memorise phase; 0 or less ends the phase in its first frame.</summary>
    protected abstract float CountdownSeconds { get; }

    /// <summary>The sound of the end-early key; null for none.</summary>
    protected virtual int? EndEarlySound => SoundEffect.Other;

    protected override void Awake()
    {
        nextPanelBtn?.OnClick.AddListener(() =>
        {
            if (EndEarlySound is { } sound) GameStudentManager.InstanceOrNull?.PlaySound(sound);
            IntoNextPanel();
        });
    }

    public override void BeginMemorise() => StartCountDown();

    /// <summary>A full countdown from the start.</summary>
    public void StartCountDown()
    {
        countDownTotleTime = CountdownSeconds;
        timer = 0;
        timeText?.Owner.SetActive(true);
        isCountdown = true;
        ShowSeconds();
    }

    protected override void Update()
    {
        ShowSeconds();
        if (!isCountdown) return;
        if (countDownTotleTime <= 0) IntoNextPanel();
        else if (timer >= 1)
        {
            timer = 0;
            countDownTotleTime -= 1;
        }
        else timer += Stage!.Clock.DeltaTime;
    }

    public override void IntoNextPanel()
    {
        isCountdown = false;
        timer = 0;
        countDownTotleTime = 0;
        base.IntoNextPanel();
    }

    private void ShowSeconds()
    {
        var seconds = (int)countDownTotleTime;
        if (timeText == null || _shownSeconds == seconds) return;
        _shownSeconds = seconds;
        timeText.Text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
