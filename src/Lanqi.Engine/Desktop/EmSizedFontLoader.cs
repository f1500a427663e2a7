using System.Buffers.Binary;
using FontStashSharp;
using FontStashSharp.Interfaces;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Makes a font size mean the em size in pixels for every font. FontStashSharp's rasteriser takes a
/// size as the font's full height (ascender to descender), which differs from font to font: at one
/// size the CJK fallback's characters would come out smaller than the Latin font's letters. Each
/// font's sizes are converted by its own ratio of height to em, read from its header tables, so a
/// 28-unit text has 28-pixel Chinese characters beside Latin letters of the same em.
/// </summary>
internal sealed class EmSizedFontLoader : IFontLoader
{
    private readonly IFontLoader _inner;

    public EmSizedFontLoader(IFontLoader inner) => _inner = inner;

    public IFontSource Load(byte[] data) => new EmSizedFontSource(_inner.Load(data), HeightPerEm(data));

    /// <summary>(ascender - descender) / units per em from the 'hhea' and 'head' tables; 1 when they cannot be read.</summary>
    internal static float HeightPerEm(byte[] font)
    {
        try
        {
            var span = font.AsSpan();
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int head = -1, hhea = -1;
            for (var i = 0; i < tables; i++)
            {
                var record = span.Slice(12 + 16 * i, 16);
                var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return 1f;
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            var ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            var ratio = (ascender - descender) / (float)unitsPerEm;
            return unitsPerEm > 0 && ratio is > 0.5f and < 4f ? ratio : 1f;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 1f; // a truncated file: keep the rasteriser's own sizing
        }
    }

    private sealed class EmSizedFontSource(IFontSource inner, float heightPerEm) : IFontSource
    {
        private float Size(float em) => em * heightPerEm;

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(Size(fontSize), out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, Size(fontSize), out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, Size(fontSize), buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, Size(fontSize));

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
