namespace Lanqi.App.Modules.Shared;

/// <summary>
/// A count of replays beside the key that spends them: −1 for no limit, 0 for none left. The key
/// takes touches unless the count is 0; the badge shows the number unless the count is −1. The
/// count itself lives with the module (it reads it through <see cref="Count"/>); the display
/// follows it every frame and is rewritten only when it changes.
/// </summary>
public sealed class ReplayCounter : Component
{
    public Button? key;
    public Image? badge;
    public Label? badgeText;

    /// <summary>Where the count is read.</summary>
    public Func<int>? Count;

    private int? _shown;

    /// <summary>The count after one replay: one fewer, unless it is unlimited.</summary>
    public static int AfterUse(int count) => count == -1 ? -1 : count - 1;

    protected override void Update() => Refresh();

    /// <summary>Brings key and badge in line with the count now.</summary>
    public void Refresh()
    {
        if (Count == null) return;
        var count = Count();
        if (_shown == count) return;
        _shown = count;
        if (key != null) key.Interactable = count != 0;
        badge?.Owner.SetActive(count != -1);
        if (badgeText != null) badgeText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
