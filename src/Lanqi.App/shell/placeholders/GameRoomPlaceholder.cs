/*
 * Builds a title bar and a greeting card in code, then keeps the card's name label equal to the
 * session's studentName, written on entry and again on each update.
 */
namespace Lanqi.App.Shell;

/// <summary>
/// A stand-in study room until the real one (catalogue/) registers its template: it greets the
/// logged-in child by name.
/// </summary>
public sealed class GameRoomPlaceholderPanel : BasePanel
{
    /// <summary>
    /// Null until Build assigns it, after the panel component already exists, so both writers check
    /// it first.
    /// </summary>
    public Label? stundentNameText;

    public override void OnEnter()
    {
        base.OnEnter();
        // Without a session manager this empties the label, whereas Update leaves the last text
        // standing.
        if (stundentNameText != null) stundentNameText.Text = GameStudentManager.InstanceOrNull?.studentName ?? "";
    }

    protected override void Update()
    {
        // Polling picks up a studentName set or changed after the panel was entered.
        if (stundentNameText != null && GameStudentManager.InstanceOrNull is { } gsm) stundentNameText.Text = gsm.studentName;
    }

    [TemplateBuilder("UIPanel/GameRoomPanel", IsPlaceholder = true)]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<GameRoomPlaceholderPanel>(UIPanelType.gameRoomPanel, out var panel);
        Ui.TitleBar(root, "titleBar", "学习室");
        var card = Ui.Card(root, "card", 0, -40, 900, 420);
        Ui.Text(card.Owner, "welcome", "欢迎回来", 0, 90, 800, 80, FontSizes.Heading);
        panel.stundentNameText = Ui.Text(card.Owner, "stundentNameText", "", 0, -20, 800, 90, FontSizes.Title, Palette.Primary);
        panel.stundentNameText.Bold = true;
        return root;
    }
}
