using System.Numerics;

namespace Lanqi.App.Modules.VisualMemory;

/// <summary>
/// The look of the visual memory grids: a white rounded cell with its text, as a toggle with a
/// warm frame and corner tick while ticked (visual grid) or as a key on a white or blue background
/// picture (word grid), and the soft frames behind the grid.
/// </summary>
public static class VisualMemoryArt
{
    public const int CellRadius = 14;
    /// <summary>Gap between two cells; a cell is its grid's pitch less the gap.</summary>
    public const float CellGap = 10;
    /// <summary>Room between the grid and the edge of the band, and between the band and the edge of the board's place.</summary>
    public const float BandMargin = 28;
    /// <summary>The grid frame, which shows through the gaps between the cells as grid lines.</summary>
    public static readonly Color GridBack = Color.Hex("#5B8DB8");
    /// <summary>The soft band behind the grid.</summary>
    public static readonly Color Band = Color.Hex("#DCEFFB");
    /// <summary>The background of a word found.</summary>
    public static readonly Color Found = Palette.SkyLight;

    private static readonly Lazy<Sprite> White = new(() => BoxSprite(Palette.Card, "whiteBox"));
    private static readonly Lazy<Sprite> Blue = new(() => BoxSprite(Found, "blueBox"));

    /// <summary>Backgrounds of a word cell not yet found and found.</summary>
    public static Sprite WhiteBox => White.Value;
    public static Sprite BlueBox => Blue.Value;

    /// <summary>The visual grid's cell template: <paramref name="size"/> square, ticked and unticked freely.</summary>
    public static Template TickCell(string name, float size, int fontSize) =>
        new(name, () =>
        {
            var cell = NewCell<VisualMemoryFontBox1701>(name, size, fontSize, out var face, out var box);
            face.Sprite = Shapes.RoundedBox(CellRadius);
            face.Type = ImageType.Sliced;
            face.Color = Palette.Card;
            // The ticked look lies between the face and the text, so the text keeps its own colour.
            var mark = new UIObject("tickedMark", cell) { SiblingIndex = 0 };
            mark.Stretch();
            var fill = Ui.Box(mark, "tickedFill", Palette.Primary.WithAlpha(0.16f), CellRadius);
            fill.Owner.Stretch();
            fill.RaycastTarget = false;
            var ring = Ui.Box(mark, "tickedRing", Palette.Primary, CellRadius);
            ring.Sprite = Shapes.RoundedBox(CellRadius, 6);
            ring.Owner.Stretch();
            ring.RaycastTarget = false;
            var badge = Ui.Dot(mark, "tickedBadge", Palette.Primary, -17, -17, 28, 1, 1);
            var tick = new UIObject("tick", badge.Owner);
            tick.Stretch(3, 3, 3, 3);
            var tickImage = tick.AddComponent<Image>();
            tickImage.Sprite = StyleArt.Tick(64);
            tickImage.Color = Palette.TextOnKey;
            tickImage.RaycastTarget = false;
            box.tickedMark = mark;
            var toggle = cell.AddComponent<Toggle>();
            toggle.TargetGraphic = face;
            Ui.ApplyKeyLook(toggle);
            return cell;
        });

    /// <summary>The word grid's cell template: <paramref name="size"/> square, a key on the white background.</summary>
    public static Template WordCell(string name, float size, int fontSize) =>
        new(name, () =>
        {
            var cell = NewCell<VisualMemoryFontBox1702>(name, size, fontSize, out var face, out var box);
            face.Sprite = WhiteBox;
            face.Type = ImageType.Sliced;
            // The order badge sits on the top-left corner, in front of the word.
            var badge = Ui.Dot(cell, "orderBadge", Palette.SkyDeep, 16, -16, 44, 0, 1);
            badge.RaycastTarget = false;
            var number = Ui.Text(badge.Owner, "orderText", "", FontSizes.Hint, Palette.TextOnKey);
            number.Owner.Stretch(-6, 0, -6, 0);
            number.Bold = true;
            box.orderBadge = badge.Owner;
            box.orderText = number;
            badge.Owner.SetActive(false);
            var button = cell.AddComponent<Button>();
            button.TargetGraphic = face;
            Ui.ApplyKeyLook(button);
            return cell;
        });

    /// <summary>A soft rounded frame that takes no touches.</summary>
    public static Image Frame(UIObject node, Color colour, int radius)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = Shapes.RoundedBox(radius);
        image.Type = ImageType.Sliced;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static UIObject NewCell<TBox>(string name, float size, int fontSize, out Image face, out TBox box)
        where TBox : VisualMemoryFontBox, new()
    {
        var cell = new UIObject(name);
        cell.Place(0, 0, size, size);
        face = cell.AddComponent<Image>();
        var text = Ui.Text(cell, "myText", "", fontSize, Palette.Text);
        text.Owner.Stretch(4, 4, 4, 4);
        text.Bold = true;
        box = cell.AddComponent<TBox>();
        box.myText = text;
        return cell;
    }

    /// <summary>The white rounded box of the style in one colour, sliced the same way.</summary>
    private static Sprite BoxSprite(Color colour, string name)
    {
        var white = Shapes.RoundedBox(CellRadius);
        var px = (byte[])white.Pixels.Clone();
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(px[i] * colour.R);
            px[i + 1] = (byte)(px[i + 1] * colour.G);
            px[i + 2] = (byte)(px[i + 2] * colour.B);
        }
        return new Sprite(white.Width, white.Height, px, name) { Border = new Vector4(CellRadius) };
    }
}
