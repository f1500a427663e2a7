using FontStashSharp;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// The text fonts of the window: one FontStashSharp font system holding the Latin font with the CJK
/// font behind it, so each character comes from the first font that has it. Glyphs are rasterised
/// on demand for each pixel size, so text stays crisp at every scale.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem _system;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();

    public FontLibrary(string latinFontPath, string cjkFontPath)
    {
        _system = new FontSystem(new FontSystemSettings
        {
            // Atlases made once the shared one is full are as large as it.
            TextureWidth = SharedAtlas.Size,
            TextureHeight = SharedAtlas.Size,
            FontLoader = new EmSizedFontLoader(FontSystemDefaults.FontLoader ?? new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings())),
        });
        // Kerning is off so a line's width is the sum of its characters' advances, which is what
        // line breaking measures one character at a time.
        _system.UseKernings = false;
        _system.AddFont(File.ReadAllBytes(latinFontPath));
        _system.AddFont(File.ReadAllBytes(cjkFontPath));
        LatinFontPath = latinFontPath;
        CjkFontPath = cjkFontPath;
    }

    /// <summary>Loads the fonts found by <see cref="FontLocator"/>.</summary>
    public static FontLibrary LoadSystemFonts()
    {
        var (latin, cjk) = FontLocator.Locate();
        return new FontLibrary(latin, cjk);
    }

    public string LatinFontPath { get; }
    public string CjkFontPath { get; }

    /// <summary>The font at a whole pixel size (the em: a CJK character is this wide), at least 1.</summary>
    public DynamicSpriteFont Get(int pixelSize)
    {
        if (pixelSize < 1) pixelSize = 1;
        if (!_bySize.TryGetValue(pixelSize, out var font))
        {
            font = _system.GetFont(pixelSize);
            _bySize[pixelSize] = font;
        }
        return font;
    }

    /// <summary>Makes glyphs go into the given atlas (shared with pictures) until it is full.</summary>
    internal void UseAtlas(FontAtlas atlas) => _system.SetFontAtlas(atlas);

    public void Dispose() => _system.Dispose();
}
