using Lanqi.App.Modules.DigitalMaze;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Modules.VisualMemory;
using Lanqi.App.Shell.Style;

namespace Lanqi.App.Tests.Shell;

/// <summary>Every text colour on its background reads: 3:1 for large text, 4.5:1 for body text (WCAG 2).</summary>
public sealed class ContrastTests
{
    /// <summary>WCAG relative luminance of an opaque colour.</summary>
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The pairs of the modules' own colours (the style's table holds the rest).</summary>
    private static IEnumerable<ColourPair> ModulePairs() =>
    [
        new("given digit on a given cell", CellArt.GivenText, CellArt.GivenCell, ColourPairs.IsLarge(FontSizes.Body, true)),
        new("maze entrance label on the page", MazeArrowArt.IntoInk, Palette.Background, ColourPairs.IsLarge(FontSizes.Small, true)),
        new("maze exit label on the page", MazeArrowArt.OutInk, Palette.Background, ColourPairs.IsLarge(FontSizes.Small, true)),
        new("given digit on a violet maze cell", CellArt.GivenText, MazeLook.Violet.Given, ColourPairs.IsLarge(FontSizes.Title, true)),
        new("found word", Palette.Text, VisualMemoryArt.Found, ColourPairs.IsLarge(FontSizes.Key, true)),
        new("picture placeholder in its well", Palette.TextMuted, CellArt.GivenCell, ColourPairs.IsLarge(FontSizes.Small, false)),
    ];

    public static TheoryData<ColourPair> Pairs() => new(ColourPairs.All.Concat(ModulePairs()));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_text_reads_on_its_background(ColourPair pair)
    {
        var needed = pair.Large ? 3.0 : 4.5;
        var ratio = Ratio(pair.Text, pair.Background);
        Assert.True(ratio >= needed, $"{pair.Where}: {pair.Text.ToHex()} on {pair.Background.ToHex()} is {ratio:0.00}:1, needs {needed}:1");
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#FFFFFF", "#FFFFFF", 1.0)]
    [InlineData("#FFFFFF", "#777777", 4.48)]   // the usual grey just short of 4.5
    [InlineData("#FFFFFF", "#FF8A3D", 2.35)]   // the old orange key: white labels did not read
    public void The_ratio_is_the_wcag_one(string a, string b, double expected) =>
        Assert.Equal(expected, Ratio(Color.Hex(a), Color.Hex(b)), 2);
}
