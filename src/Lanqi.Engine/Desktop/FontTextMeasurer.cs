using FontStashSharp;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Text metrics from the real fonts, in canvas units: a font size in canvas units is measured with the
/// font rasterised at that many pixels. Advances are cached per character and size, so measuring
/// allocates nothing once the characters have been seen.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly Dictionary<long, float> _advances = new();
    private readonly Dictionary<int, float> _lineHeights = new();

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize)
    {
        float width = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            width += Advance(codepoint, fontSize);
        }
        return width;
    }

    public float LineHeight(int fontSize)
    {
        if (!_lineHeights.TryGetValue(fontSize, out var h))
        {
            h = _fonts.Get(fontSize).LineHeight;
            _lineHeights[fontSize] = h;
        }
        return h;
    }

    /// <summary>Horizontal advance of one character at a size, in the font's pixels (= canvas units here).</summary>
    public float Advance(int codepoint, int fontSize)
    {
        if (codepoint == '\n' || codepoint == '\r') return 0;
        var key = ((long)fontSize << 32) | (uint)codepoint;
        if (_advances.TryGetValue(key, out var a)) return a;
        a = MeasureOne(_fonts.Get(fontSize), codepoint);
        _advances[key] = a;
        return a;
    }

    private static float MeasureOne(DynamicSpriteFont font, int codepoint)
    {
        // A lone surrogate is not a character; it is drawn as nothing.
        if (codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF || codepoint < 0) return 0;
        var s = char.ConvertFromUtf32(codepoint);
        var glyphs = font.GetGlyphs(s, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Vector2.Zero);
        return glyphs.Count > 0 ? glyphs[0].XAdvance : 0;
    }
}
