namespace Lanqi.Engine;

/// <summary>Line breaking shared by labels and measurement.</summary>
public static class TextLayout
{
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
            BreakParagraph(span, start, end, fontSize, maxWidth, m, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void BreakParagraph(ReadOnlySpan<char> s, int start, int end, int fontSize, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        if (end - start == 0 || float.IsInfinity(maxWidth) || maxWidth <= 0)
        {
            var len = end - start;
            if (len > 0 && s[end - 1] == '\r') len--;
            lines.Add(new TextLine(start, len, len > 0 ? m.MeasureWidth(s.Slice(start, len), fontSize) : 0));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var lastBreak = -1;
            var i = lineStart;
            float width = 0;
            for (; i < end; i++)
            {
                var w = m.MeasureWidth(s.Slice(i, 1), fontSize);
                if (width + w > maxWidth && i > lineStart) break;
                width += w;
                if (s[i] == ' ' || IsCjk(s[i])) lastBreak = i;
            }
            if (i >= end)
            {
                lines.Add(new TextLine(lineStart, end - lineStart, width));
                return;
            }
            int cut;
            if (s[i] == ' ') cut = i;                       // break at the space that did not fit
            else if (IsCjk(s[i])) cut = i;                  // CJK may break before any character
            else if (lastBreak >= lineStart && s[lastBreak] == ' ') cut = lastBreak;
            else if (lastBreak >= lineStart) cut = lastBreak + 1;
            else cut = i;                                    // a word wider than the box breaks inside
            if (cut <= lineStart) cut = i;
            var len = cut - lineStart;
            lines.Add(new TextLine(lineStart, len, m.MeasureWidth(s.Slice(lineStart, len), fontSize)));
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }
}
