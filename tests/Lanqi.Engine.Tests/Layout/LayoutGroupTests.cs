/*
 * Checks where layout groups put children and how large they make them and their container. Tests
 * build a container through a shared helper, add a group, set its properties, and compare child
 * offsets with numbers worked out by hand. Most read positions straight after a change, without
 * running a frame, so they also require the layout to be up to date by the time it is read; only
 * the nested case steps the host first. Expected offsets count from the container's top-left
 * corner with y growing downwards.
 */
using System.Numerics;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Tests.Kit;

namespace Lanqi.Engine.Tests.Layout;

public class LayoutGroupTests
{
    /// <summary>
    /// Four different values, so mixing up two sides changes the result; in a 400 x 600 container
    /// they leave an area of 370 x 530.
    /// </summary>
    private static readonly Padding Pad = new(10, 20, 30, 40); // left, right, top, bottom

    /// <summary>A 400 x 600 container with children of the given sizes, each placed anywhere to begin with.</summary>
    private static (HeadlessHost host, UIObject box, List<UIObject> items) Container(params (float w, float h)[] sizes)
    {
        var host = new HeadlessHost();
        var box = new UIObject("box", host.Stage.Root) { SizeDelta = new Vector2(400, 600) };
        var items = new List<UIObject>();
        // The far-off starting position means a child that the group never placed cannot match an
        // expected offset by chance.
        for (var i = 0; i < sizes.Length; i++)
            items.Add(new UIObject($"c{i}", box) { SizeDelta = new Vector2(sizes[i].w, sizes[i].h), AnchoredPosition = new Vector2(999, 999) });
        return (host, box, items);
    }

    /// <summary>A child's place as (left, top) distances from the container's top-left corner.</summary>
    private static Vector2 Offset(UIObject box, UIObject child)
    {
        var b = box.WorldRect; var c = child.WorldRect;
        // World y grows upwards, so the distance from the top is the container's top edge minus
        // the child's, while x is a plain difference of left edges.
        return new Vector2(c.X - b.X, b.YMax - c.YMax);
    }

    /// <summary>
    /// The content is 100 + 5 + 50 + 5 + 80 = 240 high. In the 530 left by the padding, middle
    /// alignment starts at 30 + (530 - 240) / 2 = 175 and lower at 600 - 40 - 240 = 320. Across,
    /// centre gives 10 + (370 - 100) / 2 = 145 and right gives 400 - 20 - 100 = 280.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 30, 135, 190)]
    [InlineData(TextAnchor.UpperCenter, 145, 30, 135, 190)]
    [InlineData(TextAnchor.UpperRight, 280, 30, 135, 190)]
    [InlineData(TextAnchor.MiddleLeft, 10, 175, 280, 335)]
    [InlineData(TextAnchor.LowerRight, 280, 320, 425, 480)]
    public void A_column_places_children_top_down_with_padding_spacing_and_alignment(TextAnchor align, float x, float y0, float y1, float y2)
    {
        var (_, box, items) = Container((100, 100), (100, 50), (100, 80));
        var v = box.AddComponent<VerticalLayoutGroup>();
        v.Padding = Pad;
        v.Spacing = 5;
        v.ChildAlignment = align;
        Near.Equal(new Vector2(x, y0), Offset(box, items[0]));
        Near.Equal(new Vector2(x, y1), Offset(box, items[1]));
        Near.Equal(new Vector2(x, y2), Offset(box, items[2]));
        // Without cross-size control the group moves a child but leaves its size alone.
        Near.Equal(new Vector2(100, 50), items[1].Size);
    }

    /// <summary>
    /// The content is 100 + 5 + 50 + 5 + 50 = 210 wide, so centring starts at 10 + (370 - 210) / 2
    /// = 90 and right alignment at 400 - 20 - 210 = 170. Vertically, a 100-high child sits at 30 +
    /// (530 - 100) / 2 = 245 or at 600 - 40 - 100 = 460.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 115, 170, 30)]
    [InlineData(TextAnchor.MiddleCenter, 90, 195, 250, 245)]
    [InlineData(TextAnchor.LowerRight, 170, 275, 330, 460)]
    public void A_row_places_children_left_to_right_with_padding_spacing_and_alignment(TextAnchor align, float x0, float x1, float x2, float y)
    {
        var (_, box, items) = Container((100, 100), (50, 100), (50, 100));
        var h = box.AddComponent<HorizontalLayoutGroup>();
        h.Padding = Pad;
        h.Spacing = 5;
        h.ChildAlignment = align;
        Near.Equal(new Vector2(x0, y), Offset(box, items[0]));
        Near.Equal(new Vector2(x1, y), Offset(box, items[1]));
        Near.Equal(new Vector2(x2, y), Offset(box, items[2]));
    }

    [Fact]
    public void Fitting_the_content_sizes_the_container_along_its_flow()
    {
        var (_, box, items) = Container((100, 100), (100, 50), (100, 80));
        var v = box.AddComponent<VerticalLayoutGroup>();
        v.Padding = Pad;
        v.Spacing = 5;
        v.FitContent = true;
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 80 + 40, box.Size.Y, 2);
        // Fitting acts along the flow only, so a column keeps its width.
        Assert.Equal(400, box.Size.X, 2);
        // Hiding a child must take away its gap as well as its height: 310 shrinks by 80 + 5 to
        // 225.
        items[2].SetActive(false);
        Assert.Equal(30 + 100 + 5 + 50 + 40, box.Size.Y, 2);
        // A child added after the group was set up has to trigger a new fit too, giving 430.
        new UIObject("late", box) { SizeDelta = new Vector2(10, 200) };
        Assert.Equal(30 + 100 + 5 + 50 + 5 + 200 + 40, box.Size.Y, 2);
    }

    [Fact]
    public void Inactive_children_and_ignored_ones_take_no_place()
    {
        var (_, box, items) = Container((100, 100), (100, 50), (100, 80), (100, 10));
        box.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        items[1].SetActive(false);
        items[2].AddComponent<LayoutElement>().IgnoreLayout = true;
        Near.Equal(new Vector2(0, 0), Offset(box, items[0]));
        // Only the first child comes before this one in the flow, so its offset is 100 plus a
        // single gap of 10.
        Near.Equal(new Vector2(0, 110), Offset(box, items[3]));
        Assert.Equal(new Vector2(999, 999), items[2].AnchoredPosition); // left where it was
    }

    [Fact]
    public void A_layout_element_overrides_the_size_a_child_gets()
    {
        var (_, box, items) = Container((100, 100), (100, 50));
        box.AddComponent<VerticalLayoutGroup>();
        var le = items[0].AddComponent<LayoutElement>();
        // The preferred values win over the child's own 100 x 100, and the next child starts at
        // 70, so the override counts in the flow as well as in the drawn size.
        le.PreferredHeight = 70;
        le.PreferredWidth = 300;
        Near.Equal(new Vector2(300, 70), items[0].Size);
        Near.Equal(new Vector2(0, 70), Offset(box, items[1]));
    }

    [Fact]
    public void Children_can_be_stretched_across_the_column()
    {
        var (_, box, items) = Container((100, 100), (50, 50));
        var v = box.AddComponent<VerticalLayoutGroup>();
        v.Padding = Pad;
        v.ControlChildCrossSize = true;
        // The width becomes 400 - 10 - 20 = 370, while each height stays as the child set it.
        Near.Equal(new Vector2(370, 100), items[0].Size);
        Near.Equal(new Vector2(370, 50), items[1].Size);
    }

    [Fact]
    public void A_child_still_stretched_by_its_anchors_keeps_its_stretched_size_in_a_row()
    {
        var (_, box, _) = Container();
        // The size here comes from the anchors and insets (600 - 500 = 100 high), so the group
        // must not replace it with a fixed one.
        var row = new UIObject("row", box).Stretch(0, 500, 0, 0); // 400 x 100 across the top
        box.AddComponent<VerticalLayoutGroup>();
        Near.Equal(new Vector2(400, 100), row.Size);
    }

    [Theory]
    [InlineData(3, 7, 3)]
    [InlineData(2, 5, 3)]
    [InlineData(4, 4, 1)]
    public void A_grid_fills_rows_of_a_fixed_number_of_columns(int columns, int count, int rows)
    {
        var sizes = Enumerable.Repeat((10f, 10f), count).ToArray();
        var (_, box, items) = Container(sizes);
        var g = box.AddComponent<GridLayoutGroup>();
        g.ColumnCount = columns;
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.FitContent = true;
        for (var i = 0; i < count; i++)
        {
            // The remainder picks the column and the whole quotient the row, with steps of 100 +
            // 10 and 50 + 5. With three columns, child 5 lands at (220, 55).
            Near.Equal(new Vector2(i % columns * 110, i / columns * 55), Offset(box, items[i]));
            Near.Equal(new Vector2(100, 50), items[i].Size);
        }
        // Gaps lie only between rows: 7 children in 3 columns need 3 rows, 3 * 50 + 2 * 5 = 160.
        Assert.Equal(rows * 50 + (rows - 1) * 5, box.Size.Y, 2);
    }

    [Fact]
    public void A_grid_without_a_column_count_fits_as_many_as_the_width_allows_and_can_be_centred()
    {
        var (_, box, items) = Container((1, 1), (1, 1), (1, 1), (1, 1));
        var g = box.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(120, 120);
        g.Spacing = new Vector2(10, 10);
        g.ChildAlignment = TextAnchor.UpperCenter;
        // Three cells take 3 * 120 + 2 * 10 = 380; a fourth would need 510.
        Assert.Equal(3, g.ColumnsFor(400));
        // three columns are 380 wide in 400: 10 on each side
        Near.Equal(new Vector2(10, 0), Offset(box, items[0]));
        // The lone child of the second row lines up with the first column: the grid is centred as
        // a block, not row by row.
        Near.Equal(new Vector2(10, 130), Offset(box, items[3]));
    }

    [Fact]
    public void A_column_inside_a_column_settles_both_sizes_in_one_pass()
    {
        var (host, box, _) = Container();
        var outer = box.AddComponent<VerticalLayoutGroup>();
        outer.FitContent = true;
        var inner = new UIObject("inner", box) { SizeDelta = new Vector2(400, 0) };
        var innerGroup = inner.AddComponent<VerticalLayoutGroup>();
        innerGroup.FitContent = true;
        for (var i = 0; i < 3; i++) new UIObject($"r{i}", inner) { SizeDelta = new Vector2(100, 40) };
        var after = new UIObject("after", box) { SizeDelta = new Vector2(100, 10) };
        // A single frame must be enough, although the outer height depends on the inner one: 3 *
        // 40 = 120 first, then 120 + 10 = 130.
        host.Step();
        Assert.Equal(120, inner.Size.Y, 2);
        Assert.Equal(130, box.Size.Y, 2);
        Near.Equal(new Vector2(0, 120), Offset(box, after));
    }
}
