namespace Lanqi.App.Shell;

/// <summary>
/// What a screen shows instead of staying empty when its content did not load: a card with a
/// friendly line (child "failedTipText") and a key that asks again (child "retryBtn").
/// </summary>
public sealed class LoadFailedTip : Component
{
    public const string RetryLabel = "再试一次";

    public Label? failedTipText;
    public Button? retryBtn;

    private Action? _retry;

    /// <summary>Shows the card with <paramref name="line"/>; the key calls <paramref name="retry"/>.</summary>
    public void Show(string line, Action retry)
    {
        _retry = retry;
        if (failedTipText != null) failedTipText.Text = line;
        Owner.SetActive(true);
        Owner.SetAsLastSibling();
    }

    public void Hide() => Owner.SetActive(false);

    public bool IsShown => Owner.ActiveInHierarchy;

    /// <summary>Hides the card and asks again (the caller shows its wait sign).</summary>
    public void ClickRetryBtn()
    {
        if (_retry == null) return;
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        var retry = _retry;
        Hide();
        retry();
    }

    /// <summary>The card, placed in its parent (x, y from the anchor point) and hidden.</summary>
    public static LoadFailedTip Build(UIObject parent, string name, float x, float y, float w = 900, float h = 320,
        float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var card = Ui.Card(parent, name, x, y, w, h, anchorX, anchorY);
        var tip = card.Owner.AddComponent<LoadFailedTip>();
        tip.failedTipText = Ui.Text(card.Owner, "failedTipText", "", 0, h / 2 - 30 - 70, w - 100, 140, FontSizes.Body);
        tip.failedTipText.Wrap = true;
        tip.retryBtn = Ui.Key(card.Owner, "retryBtn", RetryLabel, Palette.Secondary, 0, -h / 2 + 30 + Metrics.KeyHeight / 2, 320);
        // Wired here, not in Awake: a card built on a live node (the start screen's) is awake before
        // its key exists, and its key then did nothing.
        tip.retryBtn.OnClick.AddListener(tip.ClickRetryBtn);
        card.Owner.SetActive(false);
        return tip;
    }
}
