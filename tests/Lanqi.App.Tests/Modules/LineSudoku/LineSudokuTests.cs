using System.Numerics;
using Lanqi.App.Modules.LineSudoku;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Modules.LineSudoku;

public sealed class LineSudokuTests
{
    // The demo grid: 4 rows x 5 columns, the middle column holes, four lines over it.
    private const string DemoFirst = "12*34" + "34*12" + "43*21" + "21*43";
    private const string DemoSecond = "13*24" + "34*12" + "42*31" + "21*43";

    [Fact]
    public async Task The_demo_lesson_loads_its_grid_holes_lines_and_pad_and_takes_its_second_solution()
    {
        await using var run = await SessionRun.StartAsync(await LineSudokuContent.DemoAnswerAsync());
        var s = run.LineSudoku();
        var m = s.Manager;
        Assert.Equal((4, 5), (m.hangNum, m.lieNum));
        Assert.Equal(20, m.GetInitBoxList().Count);
        Assert.Equal(2, m.GetSureAnswerList().Count);
        Assert.Equal(["1", "2", "3", "4"], m.GetWriteBtnList());
        Assert.Equal([new(0, 1), new(0, 3), new(1, 1), new(1, 3), new(2, 1), new(2, 3), new(3, 1), new(3, 3)], m.GetLineList());
        Assert.Equal("连线数独：连线两端的数字加起来是5", m.questionPanelStemText!.Text);
        Assert.False(string.IsNullOrEmpty(m.GetStartPanelAudioUrl()));
        Assert.True(m.startPanel!.Owner.ActiveInHierarchy);     // the content asks for the start panel
        Assert.False(m.isStartTime);

        Assert.Equal(20, s.Panel.boxTextList.Count);
        Assert.Equal(11, s.Panel.writePrafabList.Count);
        Assert.All(new[] { 2, 7, 12, 17 }, a => Assert.Equal("", s.Text(a)));
        Assert.Equal(["1", "4", "4", "4", "3"], new[] { 0, 4, 6, 10, 19 }.Select(s.Text));
        // Each line runs from column 2 over the hole to column 4 of its row.
        Assert.All(new[] { 1, 6, 11, 16 }, a =>
        {
            var line = Assert.Single(s.Panel.allPrafabList[a].ReturnLineBox()!.GetComponentsInChildren<Image>());
            Assert.Equal(0.48f, line.FillAmount, 4);
            Assert.Equal(0f, line.Owner.LocalRotation, 3);
        });
        Assert.Equal(4, s.Lines.Count);
        // Six keys: four labelled, the rest blank and disabled.
        Assert.Equal(["1", "2", "3", "4", "", ""], s.Panel.writeNumBtnList.Select(k => k.Owner.GetComponent<NumBoxManager>()!.numText!.Text));
        Assert.Equal([true, true, true, true, false, false], s.Panel.writeNumBtnList.Select(k => k.Interactable));

        s.Start();
        Assert.True(m.isStartTime);
        s.Fill(DemoSecond);
        s.Submit();
        Assert.True(m.isAnswerIsSure);
        Assert.Equal(1f, m.accuracy);
    }

    [Fact]
    public async Task A_4x5_grid_is_a_600x480_board_of_20_places_at_a_120_pitch_with_the_lines_behind_the_cells()
    {
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(4, 5, new string('0', 20), [],
            [[1, 1, 1, 2]]));
        var s = run.LineSudoku();
        Assert.Equal(new Vector2(600, 480), s.Panel.boxShowPanel!.Size);
        Assert.Equal(480f, s.Panel.NumBoxPrafabPos!.Size.Y);
        Assert.Equal(20, s.Panel.allPrafabList.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(a => new Vector2(a / 5, a % 5)), s.Panel.posList);
        var seven = s.Panel.allPrafabList[7];
        Assert.Same(seven, s.Place(7).GetComponent<NumBox1230Manager>());
        Assert.Equal(new Vector2(1, 2), seven.myPosV2);
        Assert.Equal(new Vector2(2, -1), seven.boxPosIndex);
        Assert.Equal(new Vector2(0, 60), s.Place(7).AnchoredPosition);
        Assert.Equal(new Vector2(-240, 180), s.Place(0).AnchoredPosition);
        Assert.Equal(new Vector2(240, -180), s.Place(19).AnchoredPosition);
        // Every lineBox stands on its place; the line layer is drawn before the grid.
        Assert.All(s.Panel.allPrafabList, b => Assert.Equal(b.Owner.WorldPosition, b.ReturnLineBox()!.WorldPosition));
        Assert.True(s.Panel.lineLayer!.SiblingIndex < s.Panel.NumBoxPrafabPos.SiblingIndex);
        Assert.DoesNotContain(s.Panel.allPrafabList, b => b.ReturnLineBox()!.Parent == b.Owner);
        Assert.False(Assert.Single(s.Lines).RaycastTarget);
    }

    /// <summary>(row, column) from 1 as the content gives them; the grid is 4 x 5.</summary>
    [Theory]
    [InlineData(2, 1, 2, 4, 0.72f, 0f)]       // right along a row
    [InlineData(3, 2, 1, 2, 0.48f, 90f)]      // up a column
    [InlineData(1, 1, 3, 1, 0.48f, -90f)]     // down
    [InlineData(1, 3, 1, 1, 0.48f, 180f)]     // left
    [InlineData(1, 1, 2, 2, 0.3394f, -45f)]   // one diagonal step
    [InlineData(4, 1, 1, 5, 1.2f, 36.87f)]    // corner to corner, longer than one bar
    public async Task A_line_starts_in_its_first_place_and_ends_on_the_centre_of_its_second(int r1, int c1, int r2, int c2,
        float fill, float degrees)
    {
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(4, 5, new string('0', 20), [],
            [[r1, c1, r2, c2]]));
        var s = run.LineSudoku();
        var from = s.Panel.allPrafabList[(r1 - 1) * 5 + c1 - 1];
        var to = s.Panel.allPrafabList[(r2 - 1) * 5 + c2 - 1];
        Assert.Equal(new Vector2(r1 - 1, c1 - 1), from.myPosV2);
        var line = Assert.Single(from.ReturnLineBox()!.GetComponentsInChildren<Image>());
        Assert.Equal(ImageType.Filled, line.Type);
        Assert.Equal(FillMethod.Horizontal, line.FillMethod);
        Assert.Equal(0, line.FillOrigin);
        Assert.Equal(Math.Min(1f, fill), line.FillAmount, 3);
        Assert.Equal(degrees, line.Owner.LocalRotation, 2);
        // The drawn part of the bar runs from the centre of the first place to the centre of the second.
        var r = line.Owner.Rect;
        var start = Vector2.Transform(new Vector2(r.X, r.Y + r.Height / 2), line.Owner.LocalToWorld);
        var end = Vector2.Transform(new Vector2(r.X + r.Width * line.FillAmount, r.Y + r.Height / 2), line.Owner.LocalToWorld);
        Assert.InRange(Vector2.Distance(start, from.Owner.WorldPosition), 0, 0.05f);
        Assert.InRange(Vector2.Distance(end, to.Owner.WorldPosition), 0, 0.05f);
    }

    // A 2 x 4 grid, all eight places fillable; the child writes Written.
    private const string Written = "12341234";

    [Theory]
    [InlineData(new[] { "12342144", "12341231" }, false, 0.875f)]      // 3 and 1 differences: the closer counts
    [InlineData(new[] { "43214321", Written, "11111111" }, true, 1f)] // the second matches
    [InlineData(new[] { "1234" }, false, 0.5f)]                      // a short solution: missing entries differ
    [InlineData(new string[0], false, 0f)]                           // none: 100 differences, taken as 0
    public async Task The_grid_is_measured_against_the_closest_accepted_solution(string[] solutions, bool right, float accuracy)
    {
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(2, 4, new string('0', 8), solutions));
        var s = run.LineSudoku();
        s.Fill(Written);
        s.Submit();
        Assert.Equal(right, s.Manager.isAnswerIsSure);
        Assert.Equal(accuracy, s.Manager.accuracy, 4);
        Assert.True(s.AnswerShown);
        Assert.Equal(Written, string.Concat(s.Grid));              // nothing on the board is marked or changed
    }

    [Fact]
    public void Looking_for_the_closest_solution_stops_at_an_exact_match()
    {
        IEnumerable<IReadOnlyList<string>> Solutions()
        {
            yield return ["1", "2", "4"];
            yield return ["1", "2", "3"];
            throw new InvalidOperationException("the third solution was looked at");
        }
        Assert.Equal(0, SudokuQuestionPanel1230.FewestDifferences(["1", "2", "3"], Solutions()));
        Assert.Equal(100, SudokuQuestionPanel1230.FewestDifferences(["1"], []));
    }

    [Fact]
    public async Task A_hole_is_neither_selectable_nor_fillable_and_matches_only_an_empty_entry()
    {
        // Place 1 is a hole, place 2 given.
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(2, 2, "0*10", ["2*13", "2x13"]));
        var s = run.LineSudoku();
        Assert.Equal(4, s.Panel.boxTextList.Count);
        Assert.Equal([0, 3], s.Fillable);
        Assert.Null(s.Place(1).GetComponent<Toggle>());
        Assert.Equal("", s.Text(1));
        s.Select(3);
        run.App.Sounds.Clear();
        s.Select(1);                                   // a tap on the hole changes nothing
        Assert.Equal(1, s.Panel.choiceNum);
        Assert.Equal(1f, s.Manager.clickNum);
        Assert.Empty(run.App.Sounds);
        s.Press("3");
        s.Write(0, "2");
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);

        // Only the solution with "x" at the hole left: one difference over two fillable cells.
        await using var other = await SessionRun.StartAsync(LineSudokuContent.Record(2, 2, "0*10", ["2x13"]));
        var t = other.LineSudoku();
        t.Write(0, "2");
        t.Write(3, "3");
        t.Submit();
        Assert.False(t.Manager.isAnswerIsSure);
        Assert.Equal(0.5f, t.Manager.accuracy, 4);
    }

    [Fact]
    public async Task Writing_the_value_a_cell_shows_counts_nothing_and_selecting_counts_only_changes()
    {
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(2, 2, "0010", []));
        var s = run.LineSudoku();
        run.App.Sounds.Clear();
        s.Press("3");
        s.Press("3");
        Assert.Equal("3", s.Text(0));
        Assert.Equal(1f, s.Manager.clickNum);
        Assert.Equal(["音效_点击数字格子", "音效_点击数字格子"], run.App.Sounds);
        s.Press("4");
        Assert.Equal(2f, s.Manager.clickNum);

        run.App.Sounds.Clear();
        s.Select(1);            // another cell
        s.Select(1);            // the same again: nothing
        s.Select(2);            // a given cell: no selection
        Assert.Equal(3f, s.Manager.clickNum);
        Assert.Equal(1, s.Panel.choiceNum);
        Assert.Equal(["音效_点击空格子"], run.App.Sounds);
        s.Select(0);
        Assert.Equal(4f, s.Manager.clickNum);
        Assert.Equal(0, s.Panel.choiceNum);

        s.Delete();             // not counted
        Assert.Equal("", s.Text(0));
        Assert.Equal(4f, s.Manager.clickNum);
    }

    [Fact]
    public async Task Retry_clears_the_written_values_and_keeps_givens_holes_lines_selection_operations_and_time()
    {
        await using var run = await SessionRun.StartAsync(LineSudokuContent.Record(2, 3, "0*1004", ["2*1344"],
            [[1, 1, 2, 1], [2, 2, 2, 3]]));
        var s = run.LineSudoku();
        s.Write(0, "2");
        s.Write(4, "3");
        run.App.Host.RunFor(1.5f);
        s.Submit();
        Assert.False(s.Manager.isAnswerIsSure);
        var (clicks, timer) = (s.Manager.clickNum, s.Manager.userTimer);
        Assert.False(s.Manager.isStartTime);

        run.App.Sounds.Clear();
        s.Retry();
        Assert.Contains("音效_清空", run.App.Sounds);
        Assert.Equal(["", "", "1", "", "", "4"], s.Grid);
        Assert.Equal(2, s.Panel.choiceNum);                      // still on place 4
        Assert.True(s.Place(4).GetComponent<Toggle>()!.IsOn);
        Assert.Equal(2, s.Lines.Count);
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.True(s.Manager.isStartTime);
        Assert.True(s.Panel.GetCanvasGroup().BlocksRaycasts);
        run.App.Host.RunFor(1f);
        Assert.True(s.Manager.userTimer >= timer + 0.99f);

        s.Write(0, "2");
        s.Write(3, "3");
        s.Write(4, "4");
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
    }

    [Fact]
    public async Task Content_outside_the_data_model_builds_what_it_can_and_stays_answerable()
    {
        var record = LineSudokuContent.Record(2, 3, "0*1", ["2*1"],
            [[1, 1, 1, 3], [9, 9, 1, 1], [0, 1, 1, 1]]);
        var content = System.Text.Json.Nodes.JsonNode.Parse(record["data"]!.GetValue<string>())!.AsObject();
        // An odd number of points: the last line loses its end point.
        content["ucw_lines"]!.AsArray().Add(new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonArray(2, 2)));
        record["data"] = content.ToJsonString();
        await using var run = await SessionRun.StartAsync(record);
        var s = run.LineSudoku();
        // Short cell list: the three missing places are holes. Only the first line names two places.
        Assert.Equal(6, s.Panel.boxTextList.Count);
        Assert.Equal([0], s.Fillable);
        Assert.Equal([0, 2, -1, 0, -1, 0, 4], s.Panel.posIndex);
        Assert.Single(s.Lines);
        Assert.True(s.Manager.isStartTime);                      // no start panel asked for
        s.Press("2");
        s.Submit();
        Assert.False(s.Manager.isAnswerIsSure);                   // the short solution has no entry for places 3 to 5
        Assert.True(s.AnswerShown);
    }
}
