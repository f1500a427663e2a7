namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>Reads single pixels of a screenshot (through ImageMagick) to check what a card shows.</summary>
public static class ScreenshotPixels
{
    /// <summary>The colour at a pixel as "#RRGGBB".</summary>
    public static string At(string png, int x, int y)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { png, "-crop", $"1x1+{x}+{y}", "-depth", "8", "txt:-" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var at = text.IndexOf('#', text.IndexOf('\n') + 1);
        return text.Substring(at, 7);
    }

    public static void AssertColour(string png, int x, int y, string hex, string what, int tolerance = 24)
    {
        var got = At(png, x, y);
        int Channel(string h, int i) => Convert.ToInt32(h.Substring(1 + 2 * i, 2), 16);
        var off = Enumerable.Range(0, 3).Max(i => Math.Abs(Channel(got, i) - Channel(hex, i)));
        Assert.True(off <= tolerance, $"{what} at ({x}, {y}) is {got}, not {hex}");
    }

    /// <summary>
    /// Each class card, the first one too, shows its own frame: the border colour on its top rim and
    /// the white face near its lower left corner, not its cover stretched over the whole card.
    /// </summary>
    public static void AssertCardsFramed(string png, IReadOnlyCollection<AppWindowProcess.Element> cards)
    {
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            AssertColour(png, card.X + card.W / 2, card.Y + 2, "#F2D7A7", $"the top rim of {card.Path}");
            AssertColour(png, card.X + 16, card.Y + card.H - 14, "#FFFFFF", $"the face of {card.Path}");
        }
    }
}
