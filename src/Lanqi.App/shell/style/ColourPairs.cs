namespace Lanqi.App.Shell.Style;

/// <summary>A text colour on the background it is drawn on, and whether the text there is large.</summary>
public sealed record ColourPair(string Where, Color Text, Color Background, bool Large)
{
    public override string ToString() => Where;
}

/// <summary>
/// Every pairing of a text colour with its background that the screens of the shell, the account,
/// the catalogue and the session use (the modules add theirs beside their own colours). Large text
/// needs 3:1, body text 4.5:1 (WCAG). Text counts as large when it is large at the smallest window
/// the app supports (1024 x 768, canvas scale 0.64): 38 canvas units (24 px) and up, or bold from 30
/// units (19 px); see <see cref="IsLarge"/>.
/// </summary>
public static class ColourPairs
{
    public static bool IsLarge(int fontSize, bool bold) => fontSize >= (bold ? 30 : 38);

    private static ColourPair P(string where, Color text, Color background, int fontSize, bool bold = false) =>
        new(where, text, background, IsLarge(fontSize, bold));

    /// <summary>White key labels on every key colour (labels are bold, at least <see cref="FontSizes.Small"/>).</summary>
    public static IEnumerable<ColourPair> KeyLabels()
    {
        (string, Color)[] keys =
        [
            ("Primary", Palette.Primary), ("Secondary", Palette.Secondary), ("Neutral", Palette.Neutral),
            ("Success", Palette.Success), ("Danger", Palette.Danger), ("SkyDeep", Palette.SkyDeep),
            ("TabSelected", Palette.TabSelected),
        ];
        foreach (var (name, colour) in keys)
        {
            yield return P("key label on " + name, Palette.TextOnKey, colour, FontSizes.Small, bold: true);
            // Pressed keys only get darker, so their labels read at least as well.
            yield return P("pressed key label on " + name, Palette.TextOnKey, colour * Palette.PressedTint, FontSizes.Small, bold: true);
        }
    }

    public static readonly IReadOnlyList<ColourPair> All =
    [
        .. KeyLabels(),
        // Bands across the top of a screen.
        P("title bar title", Palette.TextOnKey, Palette.Sky, FontSizes.Heading, bold: true),
        P("study room nickname on the band", Palette.TextOnKey, Palette.Sky, FontSizes.Heading, bold: true),
        P("exercise progress text on the band", Palette.TextOnKey, Palette.Sky, FontSizes.Key),
        P("exercise time text on its white box", Palette.Text, Palette.Card, FontSizes.Key),
        // The login page.
        P("app name on the page", Palette.SkyDeep, Palette.Background, FontSizes.Title, bold: true),
        P("slogan on the page", Palette.Primary, Palette.Background, FontSizes.Heading),
        P("muted hint on the page", Palette.TextMuted, Palette.Background, FontSizes.Small),
        P("login message on the card", Palette.Danger, Palette.Card, FontSizes.Small),
        P("link on a card", Palette.Link, Palette.Card, FontSizes.Hint),
        P("input text", Palette.Text, Palette.InputFill, FontSizes.Body),
        P("input placeholder", Palette.TextMuted, Palette.InputFill, FontSizes.Body),
        // Cards and the page.
        P("body text on a card", Palette.Text, Palette.Card, FontSizes.Hint),
        P("body text on the page", Palette.Text, Palette.Background, FontSizes.Hint),
        P("body text on the deep page colour", Palette.Text, Palette.BackgroundDeep, FontSizes.Hint),
        P("muted text on a card", Palette.TextMuted, Palette.Card, FontSizes.Hint),
        P("muted text on the page", Palette.TextMuted, Palette.Background, FontSizes.Hint),
        P("big orange texts on a card (results time, card titles)", Palette.Primary, Palette.Card, FontSizes.Title, bold: true),
        P("chapter heading of the lesson list on the page", Palette.Primary, Palette.Background, FontSizes.Body, bold: true),
        P("lesson count on the page", Palette.SkyDeep, Palette.Background, FontSizes.Body, bold: true),
        P("start panel title on its card", Palette.SkyDeep, Palette.Card, FontSizes.Heading, bold: true),
        P("price on a shop card", Palette.Danger, Palette.Card, FontSizes.Heading, bold: true),
        P("class progress on an owned-class card", Palette.Secondary, Palette.Card, FontSizes.Small, bold: true),
        P("tab label while off", Color.Black, Palette.Card, FontSizes.Small, bold: true),
        // Exercise parts the session and the modules share.
        P("written digit in a cell", Palette.SkyDeep, Palette.Card, FontSizes.Body, bold: true),
        P("choice text on a choice box", Palette.Text, Palette.Card, FontSizes.Body),
        P("choice text on a ticked choice box", Palette.Text, Palette.Over(Palette.Primary.WithAlpha(0.28f), Palette.Card), FontSizes.Body),
        P("counter badge text on the accent", Palette.Text, Palette.Accent, FontSizes.Hint, bold: true),
        P("text on a found word (light sky)", Palette.Text, Palette.SkyLight, FontSizes.Key, bold: true),
    ];
}
