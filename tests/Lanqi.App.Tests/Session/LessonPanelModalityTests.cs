/*
 * Puts a sudoku lesson behind one of its two panels and checks by pointer, hit test and Tab order
 * that only the panel answers. Both tests run once for each name in Panels: OpenPanel brings that
 * panel up, and ReturnKeyOf picks its return key. ScreenOf and IsInside then turn "what lies under
 * this node's centre" into a plain yes or no.
 */
using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

/// <summary>
/// The start panel and the verdict hold the whole window while up: their dimmer covers the band too,
/// a tap on the band or the board behind them reaches nothing, their own 返回 (where the band has
/// it) leaves the lesson, and the leave question Escape opens comes in front of them.
/// </summary>
public sealed class LessonPanelModalityTests
{
    public static TheoryData<string> Panels => new() { "start", "answer" };

    /// <summary>
    /// The session begins with the start panel up, so that case has nothing to press. The verdict
    /// can be reached only by starting and then submitting.
    /// </summary>
    private static UIObject OpenPanel(SudokuPlayer s, string which)
    {
        if (which == "start") return s.Manager.startPanel!.Owner;
        s.Start();
        s.Submit(); // an empty board: the wrong-answer verdict with the retry key
        Assert.True(s.AnswerShown);
        return s.Answer.Owner;
    }

    private static Button ReturnKeyOf(SudokuPlayer s, string which) =>
        which == "start" ? s.Manager.startPanel!.returnBtn! : s.Answer.returnBtn!;

    [Theory]
    [MemberData(nameof(Panels))]
    public async Task Taps_behind_the_panel_reach_nothing(string which)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(startPanel: true));
        var s = run.Sudoku(0);
        var panel = OpenPanel(s, which);
        Assert.True(panel.ActiveInHierarchy, which + " panel up");
        var stage = run.App.Stage;
        // Half a unit of slack on each side allows for rounding in the layout.
        var covered = panel.FindDeep("dimmer")!.WorldRect;
        Assert.True(covered.X <= 0.5f && covered.Y <= 0.5f && covered.XMax >= stage.CanvasSize.X - 0.5f && covered.YMax >= stage.CanvasSize.Y - 0.5f,
            $"the dimmer covers {covered}, not the canvas {stage.CanvasSize}");

        var driver = run.Driver;
        var bar = driver.Owner.Find("titleBar")!;
        // The band's return key is left out on purpose: the panel's own lies at the same spot, so
        // a tap there does leave the lesson.
        var behind = new[]
        {
            bar, driver.timeShowText!.Owner, driver.sliderText!.Owner, bar.Find("sliderBack")!,
            s.Cell(s.FillableCells.First()), s.Panel.submitBtn!.Owner, s.Panel.writeNumBtnList[0].Owner,
        };
        // Read once the panel is up, so that starting and submitting are already counted and any
        // difference comes from the taps.
        var clicks = s.Manager.clickNum;
        var chances = s.Manager.canAnswerNum;
        foreach (var node in behind)
        {
            // The hit test names what would receive the tap, which makes a failure readable; the
            // click after it shows that nothing reacts.
            var hit = stage.RaycastScreen(ScreenOf(stage, node));
            Assert.True(IsInside(hit, panel), $"a tap on {node.Name} reaches {hit?.Name}, behind the {which} panel");
            run.App.Host.Click(node);
        }
        run.App.Settle();
        Assert.True(panel.ActiveInHierarchy, "the panel stays up");
        Assert.Equal(clicks, s.Manager.clickNum);
        Assert.Equal(chances, s.Manager.canAnswerNum);
        Assert.Equal(which == "answer", s.AnswerShown);
        // Blocking the pointer does not block the keyboard, so the keys behind must be out of the
        // Tab order too.
        Assert.All(s.Panel.writeNumBtnList, k => Assert.False(FocusOrder.IsReachable(k), k.Owner.Name + " in the Tab order"));
        Assert.False(FocusOrder.IsReachable(driver.returnBtn!));
        Assert.True(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public async Task The_panel_keeps_the_way_out_and_the_leave_question_comes_in_front(string which)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(startPanel: true));
        var s = run.Sudoku(0);
        var panel = OpenPanel(s, which);
        var stage = run.App.Stage;
        var own = ReturnKeyOf(s, which);
        // In the band's place: a tap where the band's 返回 is drawn presses the panel's own.
        Assert.Equal(ScreenOf(stage, run.Driver.returnBtn!.Owner), ScreenOf(stage, own.Owner));
        Assert.True(IsInside(stage.RaycastScreen(ScreenOf(stage, own.Owner)), own.Owner));

        var dialog = run.Driver.leaveDialog!;
        run.App.Host.Key(Key.Escape);
        Assert.True(dialog.IsOpen);
        Assert.True(IsInside(stage.RaycastScreen(ScreenOf(stage, dialog.continueBtn!.Owner)), dialog.continueBtn.Owner),
            "the leave question lies in front of the panel");
        // Continuing closes only the question; the panel under it has to remain.
        run.App.Host.Click(dialog.continueBtn.Owner);
        Assert.False(dialog.IsOpen);
        Assert.True(panel.ActiveInHierarchy);

        // The panel's own key leaves at once, without the question, and no result is uploaded.
        run.App.Host.Click(own.Owner);
        Assert.False(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
        Assert.True(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
        Assert.Empty(run.Uploads);
    }

    /// <summary>
    /// Climbs from the hit node through its parents, so a hit on a label or dimmer counts for the
    /// panel holding it. A null hit is inside nothing.
    /// </summary>
    private static bool IsInside(UIObject? hit, UIObject node)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, node)) return true;
        return false;
    }

    /// <summary>
    /// Takes the centre from the node's own space to the canvas and then to screen pixels, which
    /// the hit test expects.
    /// </summary>
    private static Vector2 ScreenOf(Stage stage, UIObject node) =>
        stage.CanvasToScreen(Vector2.Transform(node.Rect.Center, node.LocalToWorld));
}
