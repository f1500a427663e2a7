using Lanqi.Engine;
using Lanqi.Engine.Media;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Soak;

/// <summary>
/// The soak test's comparison on small made-up screens: a change in a left-out element is let
/// through, anything else is counted, and a part that moved is compared where it now stands, so a
/// block of colour in place of a card is caught however the card moved.
/// </summary>
public sealed class ScreenComparisonTests : IDisposable
{
    private const int W = 200, H = 120;
    private readonly string _dir = Directory.CreateTempSubdirectory("lanqi-compare-").FullName;

    // A card (a picture with stripes, 60 x 40) on a plain background, and a small label box above it.
    private static readonly AppWindowProcess.Element Label = Node("Canvas/label", 10, 5, 40, 12);

    private static AppWindowProcess.Element Node(string path, int x, int y, int w, int h) =>
        new(path, path[(path.LastIndexOf('/') + 1)..], x, y, w, h, true, null, null);

    private static AppWindowProcess.Element Card(int y) => Node("Canvas/list/card", 20, y, 60, 40);

    /// <summary>The screen with the card at <paramref name="cardY"/>, the label in <paramref name="labelShade"/>, and a block painted over it.</summary>
    private Screen Draw(string name, int cardY, byte labelShade = 40, (int X, int Y, int W, int H, byte Shade)? block = null)
    {
        var px = new byte[W * H * 4];
        void Put(int x, int y, byte r, byte g, byte b) => (px[(y * W + x) * 4], px[(y * W + x) * 4 + 1], px[(y * W + x) * 4 + 2], px[(y * W + x) * 4 + 3]) = (r, g, b, 255);
        for (var y = 0; y < H; y++) for (var x = 0; x < W; x++) Put(x, y, 250, 240, 220);
        for (var y = 0; y < 40; y++) for (var x = 0; x < 60; x++) Put(20 + x, cardY + y, (byte)(x * 4), (byte)((x + y) % 7 * 30), (byte)(y * 6));
        for (var y = 5; y < 17; y++) for (var x = 10; x < 50; x++) Put(x, y, labelShade, labelShade, labelShade);
        if (block is { } b)
            for (var y = b.Y; y < b.Y + b.H; y++) for (var x = b.X; x < b.X + b.W; x++) Put(x, y, b.Shade, 80, 0);
        var png = Path.Combine(_dir, name + ".png");
        File.WriteAllBytes(png, PictureEncoder.EncodePng(new Sprite(W, H, px)));
        return new Screen(png, [Node("Canvas", 0, 0, W, H), Label, Node("Canvas/list", 10, 20, 180, 100), Card(cardY)]);
    }

    [Theory]
    [InlineData(null, 0)]                      // nothing changed
    [InlineData("label", 0)]                   // only the left-out label changed
    [InlineData("background", 60)]             // a 10 x 6 block on the background
    public void Changes_count_outside_what_is_left_out(string? change, int pixels)
    {
        var before = Draw("before", 30);
        var after = change switch
        {
            "label" => Draw("after", 30, labelShade: 200),
            "background" => Draw("after", 30, block: (150, 10, 10, 6, 255)),
            _ => Draw("after", 30),
        };
        var (differing, parts) = ScreenComparison.Differing(before, after, new ScreenRule(n => n.Name == "label"), Path.Combine(_dir, "diff.png"));
        Assert.Equal(pixels, differing);
        Assert.Empty(parts);
        Assert.Equal(pixels > 0, File.Exists(Path.Combine(_dir, "diff.png")));
    }

    [Theory]
    [InlineData(false, false)]   // the card moved down by 47 px and looks as it did
    [InlineData(true, true)]     // moved, and a block of colour lies where its picture was
    public void A_moving_part_is_compared_where_it_moved(bool blockInCard, bool caught)
    {
        var before = Draw("before", 25);
        var after = Draw("after", 72, block: blockInCard ? (30, 80, 30, 20, 255) : null);
        // The list the card scrolls in is left out where it stands; the card is followed.
        var rule = new ScreenRule(n => n.Name == "list", n => n.Name == "card");
        var (differing, parts) = ScreenComparison.Differing(before, after, rule, Path.Combine(_dir, "diff.png"));
        Assert.Equal(0, differing);
        Assert.Equal(caught, parts.Count == 1);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
