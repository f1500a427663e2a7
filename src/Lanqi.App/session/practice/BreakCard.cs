using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// The rest between two questions: a friendly card over the whole window that asks the child to look
/// into the distance and move about, speaks the line once and counts down a minute of practice time;
/// then it closes itself and the lesson goes on. Nothing behind it takes a touch meanwhile.
/// </summary>
public sealed class BreakCard : Component
{
    public const string NodeName = "breakCard";

    public Label? breakText;
    public Label? countDownText;
    public AudioPlayer? breakAudio;

    private double _left;
    private int _shownSecond = -1;
    private Action? _done;

    public bool IsShowing => Owner.ActiveInHierarchy && _done != null;

    /// <summary>Shows the card; <paramref name="done"/> runs once when the minute is over.</summary>
    public void Show(Action done)
    {
        _done = done;
        _left = PracticeRules.BreakSeconds;
        _shownSecond = -1;
        ShowSeconds();
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
        if (breakAudio != null)
        {
            breakAudio.Stop();
            breakAudio.Clip = AppResources.LoadClip(PracticeRules.BreakClip);
            breakAudio.Play();
        }
        EngineLog.Debug("practice time: break card shown");
    }

    /// <summary>Closes the card without going on (the lesson was left).</summary>
    public void Hide()
    {
        _done = null;
        breakAudio?.Stop();
        Owner.SetActive(false);
    }

    protected override void Update()
    {
        if (_done == null) return;
        var dt = Stage?.Clock.DeltaTime ?? 0;
        _left -= Math.Min(dt, PracticeTime.LongestFrame) * PracticeTime.Current.Clock.Speed;
        if (_left > 0)
        {
            ShowSeconds();
            return;
        }
        var done = _done;
        Hide();
        PracticeTime.Current.BreakTaken();
        done();
    }

    // The text is made only when the whole second changes, not in every frame of the break.
    private void ShowSeconds()
    {
        var second = (int)Math.Ceiling(Math.Max(0, _left));
        if (second == _shownSecond || countDownText == null) return;
        _shownSecond = second;
        countDownText.Text = second + "秒";
    }

    /// <summary>The card, built hidden under the exercise panel.</summary>
    public static BreakCard Build(UIObject parent)
    {
        var root = new UIObject(NodeName, parent);
        root.Stretch();
        root.AddComponent<Image>().Color = Palette.Background;
        var card = root.AddComponent<BreakCard>();
        Ui.Dot(root, "sun", Palette.Accent, 0, 190, 200);
        Ui.Dot(root, "hillLeft", Palette.SkyLight, -520, -470, 700);
        Ui.Dot(root, "hillRight", Palette.Success.WithAlpha(0.35f), 560, -500, 800);
        card.breakText = Ui.Text(root, "breakText", PracticeRules.BreakText, 0, -10, 1300, 90, FontSizes.Title, Palette.SkyDeep);
        card.breakText.Bold = true;
        card.countDownText = Ui.Text(root, "countDownText", "", 0, -120, 400, 80, FontSizes.Heading, Palette.Text);
        card.breakAudio = root.AddComponent<AudioPlayer>();
        root.SetActive(false);
        return card;
    }
}
