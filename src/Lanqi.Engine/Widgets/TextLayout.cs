namespace Lanqi.Engine;

/// <summary>
/// Line breaking shared by labels and measurement. Lines break after spaces and next to any CJK
/// character, but never before closing punctuation ("，。！？）》" and the like) nor after opening
/// punctuation ("（《“"); a word wider than the box breaks inside. Explicit newlines always break.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "，。、；：？！）》」』】〕〉”’…—·%,.;:?!)]}>";
    private const string NoLineEnd = "（《「『【〔〈“‘([{<";

    private static bool IsCjk(char c) => c >= 0x2E80;

    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (explicit newlines always break).</summary>
    public static void BreakLines(string text, int fontSize, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        var span = text.AsSpan();
        while (start <= text.Length)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            if (end > start && text[end - 1] == '\r') end--;
            BreakParagraph(span, start, end, fontSize, maxWidth, m, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>Whether a line may end just before position <paramref name="i"/>.</summary>
    private static bool CanBreakBefore(ReadOnlySpan<char> s, int i)
    {
        var cur = s[i];
        var prev = s[i - 1];
        if (char.IsLowSurrogate(cur)) return false;
        if (cur == ' ') return false;           // spaces stay at the end of the line they follow
        if (prev == ' ') return true;
        if (NoLineStart.Contains(cur) || NoLineEnd.Contains(prev)) return false;
        return IsCjk(cur) || IsCjk(prev);
    }

    private static void BreakParagraph(ReadOnlySpan<char> s, int start, int end, int fontSize, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        if (end - start == 0 || float.IsInfinity(maxWidth) || float.IsNaN(maxWidth) || maxWidth <= 0)
        {
            var len = end - start;
            lines.Add(new TextLine(start, len, len > 0 ? m.MeasureWidth(s.Slice(start, len), fontSize) : 0));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var lastCut = -1;
            var i = lineStart;
            float width = 0;
            var overflow = false;
            while (i < end)
            {
                if (i > lineStart && CanBreakBefore(s, i)) lastCut = i;
                var n = i + 1 < end && char.IsSurrogatePair(s[i], s[i + 1]) ? 2 : 1;
                var w = m.MeasureWidth(s.Slice(i, n), fontSize);
                // Spaces may hang over the edge; anything else that does not fit starts a new line.
                if (s[i] != ' ' && width + w > maxWidth && i > lineStart) { overflow = true; break; }
                width += w;
                i += n;
            }
            if (!overflow)
            {
                AddLine(s, lineStart, end, fontSize, m, lines);
                return;
            }
            int cut;
            if (lastCut > lineStart) cut = lastCut;
            else
            {
                // No break opportunity: cut inside, but keep closing punctuation with the character before it.
                cut = i;
                if (NoLineStart.Contains(s[cut]) && cut - 1 > lineStart && !char.IsLowSurrogate(s[cut - 1])) cut--;
            }
            AddLine(s, lineStart, cut, fontSize, m, lines);
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    private static void AddLine(ReadOnlySpan<char> s, int start, int end, int fontSize, ITextMeasurer m, List<TextLine> lines)
    {
        var len = end - start;
        while (len > 0 && s[start + len - 1] == ' ') len--;
        lines.Add(new TextLine(start, len, len > 0 ? m.MeasureWidth(s.Slice(start, len), fontSize) : 0));
    }
}
