/*
 * Builds a fixed, deliberately heavy UI tree for timing frames and hands back its root. Build sets
 * the stage's scaler, fills the grid through BuildCell, adds the scroll list, and attaches the
 * finished tree to the stage root. CellLabels later finds the texts to rewrite by the node names
 * "grid" and "label", so those names and the order in which cells are created must stay in step
 * with it. Each call to Build adds another tree.
 */
using System.Numerics;
using Lanqi.Engine;

namespace Lanqi.Bench.Frames;

/// <summary>
/// A screen heavier than any of the app's panels: a 9 x 9 grid of cells, each with a picture of its
/// own, a two-script text and a button with its own label, beside a clipped scroll list of 50 rows.
/// </summary>
public static class BusyScreen
{
    /// <summary>
    /// FrameBenchmark rewrites the labels of 14 cells, so the grid needs at least that many: 4
    /// gives 16, while 3 gives 9 and its indexing would run past the end.
    /// </summary>
    public const int GridSize = 9;
    public const int ListRows = 50;

    public static UIObject Build(Stage stage)
    {
        var scaler = stage.Root.GetOrAddComponent<CanvasScaler>();
        // Matches the 1600 x 900 stage and window of FrameBenchmark, so the sizes below can be
        // read against that.
        scaler.ReferenceResolution = new Vector2(1600, 900);
        scaler.MatchWidthOrHeight = 1;

        var root = new UIObject("BusyScreen").Stretch();
        root.AddComponent<Image>().Color = Color.Hex("#F4F1E8");

        var grid = new UIObject("grid", root).Place(20, -20, 1000, 860, 0f, 1f);
        grid.Pivot = new Vector2(0, 1);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Nine columns take 9 * 104 + 8 * 6 = 984 of the 1000 width, and nine rows 9 * 88 + 8 * 6
        // = 840 of the 860 height. A tenth column would need 1094, so recheck these sums when
        // changing a size.
        layout.CellSize = new Vector2(104, 88);
        layout.Spacing = new Vector2(6, 6);
        // Cells are created row by row, so the first 14 children are the whole first row and five
        // cells of the second.
        for (var r = 0; r < GridSize; r++)
        for (var c = 0; c < GridSize; c++)
            BuildCell(grid, r, c);

        var view = new UIObject("list", root).Place(-20, -20, 520, 860, 1f, 1f);
        view.Pivot = new Vector2(1, 1);
        view.AddComponent<Image>().Color = Color.Hex("#E3E8EE");
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new UIObject("content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the view's width, so zero adds no extra width; the height is left to
        // FitContent below.
        content.SizeDelta = Vector2.Zero;
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.Padding = Padding.All(8);
        list.FitContent = true;
        list.ControlChildCrossSize = true;
        // The rows need 50 * 56 + 49 * 6 + 2 * 8 = 3110 in height against a view of 860, so most
        // of them lie outside the clip.
        for (var i = 1; i <= ListRows; i++)
        {
            var row = new UIObject($"row{i}", content) { SizeDelta = new Vector2(480, 56) };
            var bg = row.AddComponent<Image>();
            bg.Sprite = Shapes.RoundedBox(8);
            bg.Type = ImageType.Sliced;
            bg.Color = i % 2 == 0 ? Color.White : Color.Hex("#F8FAFC");
            var label = AddLabel(row, $"第 {i} 行 记录 Row {i} of {ListRows}", 24);
            label.Owner.Stretch(16, 0, 16, 0);
            label.Alignment = TextAnchor.MiddleLeft;
        }
        scroll.Content = content;
        scroll.Viewport = view;

        root.SetParent(stage.Root);
        return root;
    }

    private static void BuildCell(UIObject grid, int r, int c)
    {
        var cell = new UIObject($"cell{r}{c}", grid);
        var bg = cell.AddComponent<Image>();
        bg.Sprite = Shapes.RoundedBox(10);
        bg.Type = ImageType.Sliced;
        bg.Color = (r + c) % 2 == 0 ? Color.White : Color.Hex("#EAF2FB");
        // Numbers count from 1 along the rows: r 2, c 3 shows 22, while its picture index below is
        // 21.
        var text = AddLabel(cell, $"格{r * GridSize + c + 1} R{r}C{c}", 18);
        // The left inset of 30 clears the picture, which ends at 4 + 24 = 28. Of the cell's height
        // of 88 the text gets 88 - 40 - 4 = 44 and the button 88 - 8 - 52 = 28.
        text.Owner.Stretch(30, 40, 4, 4);

        // Each cell's own picture (an exercise's picture, a class cover): 81 pictures in the atlas.
        var picture = new UIObject("picture", cell).Place(4, -4, 24, 24, 0f, 1f);
        picture.Pivot = new Vector2(0, 1);
        picture.AddComponent<Image>().Sprite = Picture(r * GridSize + c);

        var buttonNode = new UIObject("button", cell).Stretch(10, 8, 10, 52);
        var image = buttonNode.AddComponent<Image>();
        image.Sprite = Shapes.RoundedBox(8);
        image.Type = ImageType.Sliced;
        image.Color = Color.Hex("#2F80ED");
        buttonNode.AddComponent<Button>();
        var label = AddLabel(buttonNode, "选择 Go", 16);
        label.Color = Color.White;
        label.Owner.Stretch();
    }

    /// <summary>A 24 x 24 picture of a coloured ring, its colour set by the cell number.</summary>
    private static Sprite Picture(int n)
    {
        const int side = 24;
        var rgba = new byte[side * side * 4];
        // The remainders keep each channel between its base and 239, so the byte casts lose
        // nothing. Cell 10 gives (210, 230, 150). As 37 and 200 share no factor, red alone already
        // differs between the 81 cells.
        var (cr, cg, cb) = ((byte)(40 + n * 37 % 200), (byte)(60 + n * 53 % 180), (byte)(80 + n * 71 % 160));
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            // Pixels run from 0 to 23, so the middle is 11.5. Pixel (11, 11) is 0.7 away and
            // white, (2, 11) is 9.5 away and coloured, and the corner (0, 0) is 16.3 away and
            // transparent.
            var d = MathF.Sqrt((x - 11.5f) * (x - 11.5f) + (y - 11.5f) * (y - 11.5f));
            // Four bytes per pixel, row by row: x 1, y 2 starts at (2 * 24 + 1) * 4 = 196.
            var i = (y * side + x) * 4;
            var inside = d <= 11.5f;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = d < 6 ? ((byte)255, (byte)255, (byte)255, (byte)255) : (cr, cg, cb, inside ? (byte)255 : (byte)0);
        }
        return new Sprite(side, side, rgba, "cell" + n);
    }

    /// <summary>The labels of the first <paramref name="count"/> cells, the ones a changing-labels frame rewrites.</summary>
    public static List<Label> CellLabels(UIObject screen, int count) =>
        screen.Find("grid")!.Children.Take(count).Select(cell => cell.Find("label")!.GetComponent<Label>()!).ToList();

    /// <summary>
    /// The node name is what CellLabels looks up. The button's text gets the same name one level
    /// deeper, so that lookup must start from the cell.
    /// </summary>
    private static Label AddLabel(UIObject parent, string text, int size)
    {
        var node = new UIObject("label", parent);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.Hex("#22303C");
        return label;
    }
}
