/*
 * Checks a page bar of seven keys by clicking its keys and arrows on a headless stage and
 * comparing the whole bar as one string. The nested Bar builds the grid, sets the page count and
 * highlights page 1, and its Do method turns the words of a test row into clicks. Shown gives the
 * layout and highlight, while Loaded gathers the pages the grid asks for through loadPage, so a
 * test can tell a bar that moved from one that also requested a page.
 */
using Lanqi.App.Reports;
using Lanqi.Engine.Headless;

namespace Lanqi.App.Tests.Reports;

/// <summary>The page bar alone on a stage: its layouts as the chosen page moves, the arrows and the jump field.</summary>
public sealed class PageGridTests
{
    private sealed class Bar
    {
        public readonly HeadlessHost Host = new();
        public readonly PageGrid Grid;
        public readonly List<int> Loaded = new();

        public Bar(int pages)
        {
            Grid = PageGridTemplate.Build(Host.Stage.Root, 72);
            // Hooked up before the first layout, so a load caused by the setup itself would show;
            // the rows expecting null rely on that.
            Grid.loadPage = Loaded.Add;
            Host.Step(2);
            // What the report does after a filter change.
            Grid.maxPageIndex = pages;
            // The page count is set before the layout that depends on it, and the highlight comes
            // last, on a key that the layout has filled.
            Grid.UpadateUIPageFromHead();
            Grid.ActivatUIPageImageToFirstPage(Grid.uiPageArray[0]);
        }

        /// <summary>The keys left to right, "_" for an empty key, the highlighted one in brackets.</summary>
        public string Shown => string.Join(" ", Grid.uiPageArray.Select(k =>
        {
            var t = k.Text == "" ? "_" : k.Text;
            return k.IsHighlighted ? "[" + t + "]" : t;
        }));

        public void Do(string action)
        {
            switch (action)
            {
                case "next": Host.Click(Grid.rightBtn!.Owner); break;
                case "prev": Host.Click(Grid.leftBtn!.Owner); break;
                // The key must be on the bar at that moment, or the lookup gives null and the test
                // fails. That is why the row for page 16 of 20 touches 20 first, which brings 16
                // into the window.
                default: Host.Click(Grid.FindUIPageWithText(action)!.Owner); break;
            }
        }
    }

    /// <summary>
    /// Reading "20 17": touching 20 shows 16 to 20, and touching 17 then gives 1 ... 16 [17] 18 19
    /// 20, with no second gap since 18 to 20 all have keys. In "5 next" on five pages the arrow
    /// asks for nothing, so 5 stays the last load.
    /// </summary>
    public static TheoryData<int, string, string, int?> Moves => new()
    {
        // pages, touches and arrows in order, the bar afterwards, the page loaded last (null: none)
        { 1, "", "[1] _ _ _ _ _ _", null },
        { 1, "next prev", "[1] _ _ _ _ _ _", null },
        { 5, "", "[1] 2 3 4 5 _ _", null },
        { 5, "5", "1 2 3 4 [5] _ _", 5 },
        { 5, "5 next", "1 2 3 4 [5] _ _", 5 },
        { 5, "5 prev", "1 2 3 [4] 5 _ _", 4 },
        { 7, "", "[1] 2 3 4 5 6 7", null },
        { 7, "5", "1 ... 3 4 [5] 6 7", 5 },
        { 7, "5 3", "1 2 [3] 4 5 6 7", 3 },
        { 7, "next next", "1 2 [3] 4 5 6 7", 3 },
        { 20, "", "[1] 2 3 4 5 ... 20", null },
        { 20, "5", "1 ... 4 [5] 6 ... 20", 5 },
        { 20, "5 4", "1 2 3 [4] 5 ... 20", 4 },
        { 20, "20", "1 ... 16 17 18 19 [20]", 20 },
        { 20, "20 next", "1 ... 16 17 18 19 [20]", 20 },
        { 20, "20 16", "1 ... 15 [16] 17 ... 20", 16 },
        { 20, "20 17", "1 ... 16 [17] 18 19 20", 17 },
        { 20, "5 ...", "1 ... 4 [5] 6 ... 20", 5 },
        { 20, "5 6 prev", "1 ... 4 [5] 6 ... 20", 5 },
        { 20, "prev", "[1] 2 3 4 5 ... 20", null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_bar_shows_the_first_and_last_page_and_a_window_around_the_chosen_one(int pages, string actions, string shown, int? loaded)
    {
        var bar = new Bar(pages);
        // Removing empty entries makes "" mean no action; otherwise it would reach Do as a key
        // text.
        foreach (var action in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries)) bar.Do(action);
        Assert.Equal(shown, bar.Shown);
        Assert.Equal(loaded, bar.Loaded.Count == 0 ? null : bar.Loaded[^1]);
    }

    [Fact]
    public void Arrows_cannot_be_used_past_either_end_and_empty_keys_take_no_touch()
    {
        var bar = new Bar(3);
        Assert.False(bar.Grid.leftBtn!.Interactable);
        Assert.True(bar.Grid.rightBtn!.Interactable);
        var empty = bar.Grid.uiPageArray[5];
        Assert.False(empty.Owner.ActiveSelf);       // nothing to touch
        // An inactive key cannot be clicked, so the handler is called directly to show that it
        // refuses an empty key by itself.
        bar.Grid.TouchPage(empty);
        Assert.Empty(bar.Loaded);
        Assert.Equal("[1] 2 3 _ _ _ _", bar.Shown);
        bar.Do("3");
        Assert.False(bar.Grid.rightBtn.Interactable);
        Assert.True(bar.Grid.leftBtn.Interactable);
    }

    /// <summary>
    /// 0 is raised to 1 and 99 lowered to 20, while an empty field stays empty and loads nothing.
    /// Jumping to page 1 loads it even though it is already chosen.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "[1] 2 3 4 5 ... 20", 1)]
    [InlineData("1", "1", "[1] 2 3 4 5 ... 20", 1)]
    [InlineData("12", "12", "1 ... 11 [12] 13 ... 20", 12)]
    [InlineData("20", "20", "1 ... 16 17 18 19 [20]", 20)]
    [InlineData("99", "20", "1 ... 16 17 18 19 [20]", 20)]
    [InlineData("", "", "[1] 2 3 4 5 ... 20", null)]
    public void The_jump_field_keeps_a_page_in_range_and_the_jump_key_goes_there(string typed, string kept, string shown, int? loaded)
    {
        var bar = new Bar(20);
        var field = bar.Grid.inputFieldFindPage!;
        bar.Host.Click(field.Owner);
        // Typed text goes to the field being edited, so the click on the field has to come first.
        bar.Host.Stage.TextInput(typed);
        // Touching the jump key ends the editing first, as a finger does.
        bar.Host.Click(bar.Grid.sureChangePage!.Owner);
        Assert.Equal(kept, field.Text);
        Assert.Equal(shown, bar.Shown);
        Assert.Equal(loaded, bar.Loaded.Count == 0 ? null : bar.Loaded[^1]);
    }

    [Fact]
    public void A_jump_text_that_is_not_a_number_is_ignored()
    {
        var bar = new Bar(20);
        // Setting the text and calling both handlers by hand keeps the check independent of what
        // the field lets a user type.
        bar.Grid.inputFieldFindPage!.Text = "七";
        bar.Grid.JumpPageInput("七");
        bar.Grid.ChangeSureBtn();
        Assert.Equal("七", bar.Grid.inputFieldFindPage.Text);
        Assert.Empty(bar.Loaded);
        Assert.Equal("[1] 2 3 4 5 ... 20", bar.Shown);
    }
}
