namespace Lanqi.App.Shell;

/// <summary>A friendly card for a screen that is not there yet: its title and what the child can do meanwhile.</summary>
public static class ComingSoonCard
{
    public static UIObject Build(string rootName, string title, string text)
    {
        var root = new UIObject(rootName);
        root.Stretch();
        var card = Ui.Card(root, "card", 0, 0, 900, 420);
        Ui.Text(card.Owner, "titleText", title, 0, 90, 800, 80, FontSizes.Title, Palette.Primary).Bold = true;
        Ui.Text(card.Owner, "tipText", text, 0, -40, 780, 140, FontSizes.Body, Palette.TextMuted);
        return root;
    }
}
