namespace Lanqi.App.Shell.Style;

/// <summary>
/// The app's colours: warm, bright and high in contrast, so children read every key at a glance.
/// Screens use these names rather than their own colour values.
/// </summary>
public static class Palette
{
    public static readonly Color Background = Color.Hex("#FFF6E5");   // warm cream page
    public static readonly Color BackgroundDeep = Color.Hex("#FFE8C2");
    public static readonly Color Sky = Color.Hex("#7CC6F2");          // header bands, decorations
    public static readonly Color SkyDeep = Color.Hex("#3A9AD9");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color CardBorder = Color.Hex("#F2D7A7");

    public static readonly Color Primary = Color.Hex("#FF8A3D");      // main keys (log in, agree, next)
    public static readonly Color Secondary = Color.Hex("#35C2A7");    // second keys (register, retry)
    public static readonly Color Neutral = Color.Hex("#A7AEC6");      // quiet keys (refuse, close, back)
    public static readonly Color Accent = Color.Hex("#FFD04D");       // stars, highlights
    public static readonly Color Danger = Color.Hex("#F2545B");       // error messages, wrong answers
    public static readonly Color Success = Color.Hex("#4CC26B");      // right answers
    public static readonly Color Violet = Color.Hex("#9B6BD6");       // a fifth hue where five things need telling apart

    public static readonly Color Text = Color.Hex("#3B3F5C");         // body text
    public static readonly Color TextMuted = Color.Hex("#8A8FA8");    // hints, placeholders
    public static readonly Color TextOnKey = Color.Hex("#FFFFFF");    // text on coloured keys
    public static readonly Color Link = Color.Hex("#2B8BD6");

    public static readonly Color InputFill = Color.Hex("#FFFDF8");
    public static readonly Color InputBorder = Color.Hex("#F0C58A");
    public static readonly Color Overlay = new(0.16f, 0.14f, 0.22f, 0.55f); // dims what lies behind a dialog

    /// <summary>Tints a control takes when pressed and when it cannot be used.</summary>
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.86f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.8f, 0.5f);
}
