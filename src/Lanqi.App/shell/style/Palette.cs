namespace Lanqi.App.Shell.Style;

/// <summary>
/// The app's colours: warm, bright and readable, so children read every key at a glance. Screens use
/// these names rather than their own colour values. The key and band colours are deep enough for
/// white text (3:1 for large text, 4.5:1 for body text where a key carries small text); the text
/// pairs the screens use are listed in <see cref="ColourPairs"/> and checked by a test.
/// </summary>
public static class Palette
{
    public static readonly Color Background = Color.Hex("#FFF6E5");   // warm cream page
    public static readonly Color BackgroundDeep = Color.Hex("#FFE8C2");
    public static readonly Color Sky = Color.Hex("#1E8FD6");          // title bands (white titles on them)
    public static readonly Color SkyLight = Color.Hex("#7CC6F2");     // decorations, found marks (dark text on them)
    public static readonly Color SkyDeep = Color.Hex("#1F6FA8");      // blue texts on the page, badges, tracks
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color CardBorder = Color.Hex("#F2D7A7");

    public static readonly Color Primary = Color.Hex("#E4600A");      // main keys (log in, agree, next)
    public static readonly Color Secondary = Color.Hex("#27967F");    // second keys (register, retry)
    public static readonly Color Neutral = Color.Hex("#7C86A8");      // quiet keys (refuse, close, back)
    public static readonly Color Accent = Color.Hex("#FFD04D");       // stars, highlights
    public static readonly Color Danger = Color.Hex("#D63039");       // error messages, wrong answers
    public static readonly Color Success = Color.Hex("#2F9E4F");      // right answers
    public static readonly Color Violet = Color.Hex("#9B6BD6");       // a fifth hue where five things need telling apart

    /// <summary>The face of the tab that is on, in every row of tabs (its label turns white).</summary>
    public static readonly Color TabSelected = Primary;

    public static readonly Color Text = Color.Hex("#3B3F5C");         // body text
    public static readonly Color TextMuted = Color.Hex("#666C8A");    // hints, placeholders
    public static readonly Color TextOnKey = Color.Hex("#FFFFFF");    // text on coloured keys
    public static readonly Color Link = Color.Hex("#1F6FB2");

    public static readonly Color InputFill = Color.Hex("#FFFDF8");
    public static readonly Color InputBorder = Color.Hex("#F0C58A");
    public static readonly Color Overlay = new(0.16f, 0.14f, 0.22f, 0.55f); // dims what lies behind a dialog

    /// <summary>Tints a control takes when pressed and when it cannot be used.</summary>
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.86f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.8f, 0.5f);

    /// <summary>A translucent colour laid over an opaque one: the colour the eye sees.</summary>
    public static Color Over(Color top, Color below) =>
        new(top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));
}
