using Lanqi.App.Tests.Harness;
using System.Numerics;
using Lanqi.App.Catalogue;
using Lanqi.Engine;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// The personal centre's dialogs hold the whole window while open: their dimmer covers it all, the
/// side tabs included, and a tap on a side tab or on the centre's own keys behind the dialog does
/// nothing; the dialog's keys still work.
/// </summary>
public sealed class DialogModalityTests
{
    public static TheoryData<string> Dialogs => new() { "changeName", "feedback", "closeAccount", "starWall" };

    private static (Button Opener, UIObject Dialog) Of(PersonalCenterPanel centre, string which) => which switch
    {
        "changeName" => (centre.changeNameBtn!, centre.changeAppNamePanel!.Owner),
        "feedback" => (centre.fanKuiBtn!, centre.userFeedBackPanel!.Owner),
        "starWall" => (centre.Owner.FindDeep("starWallBtn")!.GetComponent<Button>()!, centre.Owner.FindDeep("starWallDialog")!),
        _ => (centre.destoryUserBtn!, centre.destoryUserPanel!),
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public async Task An_open_dialog_dims_the_whole_window_and_keeps_taps_from_what_lies_behind(string which)
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var (opener, dialog) = Of(centre, which);
        run.Click(opener);
        // Account cancellation is a grown-up's door: its dialog opens once the parent gate is passed.
        if (which == "closeAccount") run.App.PassGate();
        run.App.WaitUntil(() => dialog.ActiveInHierarchy, "the dialog");

        var stage = run.App.Stage;
        var dimmer = dialog.FindDeep("dimmer")!;
        var covered = dimmer.WorldRect;
        Assert.True(covered.X <= 0.5f && covered.Y <= 0.5f && covered.XMax >= stage.CanvasSize.X - 0.5f && covered.YMax >= stage.CanvasSize.Y - 0.5f,
            $"the dimmer covers {covered}, not the canvas {stage.CanvasSize}");

        // The study room's first side tab and the centre's own key, both behind the dialog.
        var tabs = run.Room.mainChoosePanel!.togList;
        run.Click(tabs[0]);
        run.Click(centre.quitBtn!);
        run.Settle();
        Assert.True(dialog.ActiveInHierarchy, "the dialog stays open");
        Assert.False(tabs[0].IsOn);
        Assert.True(tabs[3].IsOn);
        Assert.True(centre.Owner.ActiveInHierarchy, "the personal centre stays");
        Assert.True(run.App.Panel<GameRoomPanel>(UIPanelType.gameRoomPanel).Owner.ActiveInHierarchy, "no logout");
        Assert.Same(dialog, TopOwner(stage.RaycastScreen(ScreenOf(stage, tabs[0].Owner)), dialog));
    }

    // The dialog when the node lies inside it.
    private static UIObject? TopOwner(UIObject? hit, UIObject dialog)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, dialog)) return dialog;
        return hit;
    }

    private static Vector2 ScreenOf(Stage stage, UIObject node) =>
        stage.CanvasToScreen(Vector2.Transform(node.Rect.Center, node.LocalToWorld));
}
