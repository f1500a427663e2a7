/*
 * Checks the system fonts without opening a window, from finding the files to measuring text and
 * wrapping labels. The measuring tests share one lazily loaded FontLibrary and wrap it in a
 * FontTextMeasurer; the label test hands that measurer to a Stage, so wrapping uses the same
 * widths. The last two tests call FontLocator directly on temporary folders and do not touch the
 * shared library.
 */
using Lanqi.Engine;
using Lanqi.Engine.Desktop;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>The real fonts: where they are found, and the metrics that wrapping and alignment use (no window needed).</summary>
public sealed class FontMetricsTests
{
    /// <summary>
    /// Loaded on first use and then kept for the whole class, because xunit creates a new instance
    /// for each test case.
    /// </summary>
    private static readonly Lazy<FontLibrary> Fonts = new(FontLibrary.LoadSystemFonts);
    private static FontTextMeasurer Measurer => new(Fonts.Value);

    [Theory]
    [InlineData(28)]
    [InlineData(57)]
    public void Chinese_characters_are_one_em_wide_and_widths_add_up(int size)
    {
        var m = Measurer;
        var ni = m.MeasureWidth("你", size);
        Assert.InRange(ni, size - 1, size + 1);
        Assert.Equal(2 * ni, m.MeasureWidth("你好", size), 3);
        // Holds only if widths are plain sums: rounding each piece to whole pixels, or kerning
        // across the join, could break it.
        Assert.Equal(m.MeasureWidth("He", size) + m.MeasureWidth("llo", size), m.MeasureWidth("Hello", size), 3);
        // Latin letters come from the Latin font: narrower than a CJK square, and not all the same.
        Assert.True(m.MeasureWidth("i", size) < m.MeasureWidth("W", size));
        Assert.True(m.MeasureWidth("W", size) < ni * 1.1f);
        Assert.True(m.LineHeight(size) >= size);
    }

    [Fact]
    public void Broken_text_measures_without_failing()
    {
        var m = Measurer;
        Assert.Equal(0, m.MeasureWidth("\uD800", 28)); // a lone surrogate is no character
        // The comparison allows the pair to add no width or some width, but it must not disturb
        // the letters around it.
        Assert.True(m.MeasureWidth("a\uD83D\uDE00b", 28) >= m.MeasureWidth("ab", 28)); // a pair outside the basic plane
        Assert.Equal(0, m.MeasureWidth("", 28));
    }

    [Fact]
    public void Labels_wrap_by_the_real_metrics()
    {
        var stage = new Stage { TextMeasurer = Measurer };
        var node = new UIObject("text", stage.Root).Place(0, 0, 100, 200);
        var label = node.AddComponent<Label>();
        label.FontSize = 28;
        label.Text = "你好世界你好世界";
        // Three 28-unit characters fit in 100 units, a fourth does not.
        Assert.Equal(3, label.Lines.Count);
        // Eight characters in rows of three give 3 + 3 + 2, hence three lines with two characters
        // on the last.
        Assert.Equal(3, label.Lines[0].Length);
        Assert.Equal(2, label.Lines[2].Length);
    }

    [Fact]
    public void Missing_fonts_fail_with_a_message_that_says_what_to_install()
    {
        var empty = Directory.CreateTempSubdirectory("lanqi-nofonts").FullName;
        var ex = Assert.Throws<FileNotFoundException>(() => FontLocator.Locate([empty]));
        Assert.Contains("fonts-droid-fallback", ex.Message);
        Assert.Contains(FontLocator.EnvironmentVariable, ex.Message);
        // Naming the searched folder in the message shows the reader where the fonts were looked
        // for.
        Assert.Contains(empty, ex.Message);
    }

    [Fact]
    public void Fonts_are_found_in_subfolders_of_the_given_folder_first()
    {
        var (latin, cjk) = FontLocator.Locate();
        var dir = Directory.CreateTempSubdirectory("lanqi-fonts").FullName;
        var nested = Directory.CreateDirectory(Path.Combine(dir, "a", "b")).FullName;
        // The links sit at different depths, the Latin one at the top and the CJK one two folders
        // down, so one call covers both cases.
        File.CreateSymbolicLink(Path.Combine(dir, FontLocator.LatinFontFile), latin);
        File.CreateSymbolicLink(Path.Combine(nested, Path.GetFileName(cjk)), cjk);
        var found = FontLocator.Locate([dir, "/usr/share/fonts"]);
        // The expected path is that of the link in the temporary folder, which proves that the
        // first folder wins over /usr/share/fonts.
        Assert.Equal(Path.Combine(dir, FontLocator.LatinFontFile), found.Latin);
        Assert.Equal(Path.Combine(nested, Path.GetFileName(cjk)), found.Cjk);
    }
}
