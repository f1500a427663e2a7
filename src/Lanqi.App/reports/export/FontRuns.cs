namespace Lanqi.App.Reports;

/// <summary>
/// Splits a text into runs for the two report fonts: the Latin font has no Chinese and the CJK
/// font has no Latin letters or digits, so each run goes to the font that has its characters.
/// </summary>
public static class FontRuns
{
    public static IEnumerable<(string Text, bool Cjk)> Split(string text)
    {
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && IsCjk(text[i]) == IsCjk(text[start])) continue;
            yield return (text[start..i], IsCjk(text[start]));
            start = i;
        }
    }

    // Everything from the CJK radicals on (ideographs, CJK punctuation, full-width forms, surrogates) is the CJK font's.
    public static bool IsCjk(char c) => c >= '\u2E80';

    /// <summary>The two font files: the Latin one and the CJK one (found where the window's text finds them).</summary>
    public static (string Latin, string Cjk) Files() => Lanqi.Engine.Desktop.FontLocator.Locate();
}
