/*
 * Presses the study room's guarded keys in the headless app and checks when the parent gate
 * appears and what stays shut behind it. Each door pairs a press with a test of its effect, so one
 * theory runs the same sequence over all of them: wrong answer, cancel, press again, right answer.
 * Two more tests cover a door pressed again after a pass, and keys that must work without the
 * gate.
 */
using Lanqi.App.Catalogue;
using Lanqi.App.Tests.Account;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Gate;

/// <summary>
/// Every grown-up door of the study room asks the parent gate: a wrong answer or a cancel leaves
/// it shut, the right answer opens it, and the next press asks again.
/// </summary>
public sealed class GuardedDoorTests
{
    /// <summary>A door: how to press its key, and whether it has opened.</summary>
    public sealed record Door(string Name, Action<AccountRun> Press, Func<AccountRun, bool> Opened)
    {
        /// <summary>
        /// Names the theory case; the record's generated text would list the delegates as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Looks the card up afresh on each call, so the buy door's check also clicks the shop tab and
    /// runs frames, and needs the button to keep its label once the tip shows.
    /// </summary>
    private static BuyCourse PricedCard(AccountRun run)
    {
        run.App.Host.Click(run.Room.mainChoosePanel!.togList[1].Owner);
        var shop = run.Room.mainChoosePanel.togOpenPanelList[1].GetComponent<BuyCoursePanel>()!;
        BuyCourse? card = null;
        // The condition stores its match in card; a timeout throws, so card is set afterwards.
        run.App.WaitUntil(() => (card = shop.contentPos!.Children.Select(c => c.GetComponent<BuyCourse>()!)
            .FirstOrDefault(c => c.myBtnText!.Text == BuyCourse.BuyLabel)) != null, "a priced class in the shop");
        return card!;
    }

    public static TheoryData<Door> Doors => new()
    {
        new Door("logout", r => r.Click(r.Centre.quitBtn!), r => r.App.IsShown(UIPanelType.loginPanel)),
        new Door("cancellation", r => r.Click(r.Centre.destoryUserBtn!), r => r.Centre.destoryUserPanel!.ActiveInHierarchy),
        new Door("parent settings", r => r.Click(r.Centre.parentSettingsBtn!), r => r.Centre.parentSettingsPanel!.Owner.ActiveInHierarchy),
        new Door("buy", r => CatalogueRun.Touch(r.App, PricedCard(r).myBtn!.Owner),
            r => PricedCard(r).buyTipText!.Text == BuyCourse.BuyTip),
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public async Task The_door_opens_only_on_the_right_answer_and_asks_again_next_time(Door door)
    {
        await using var run = await AccountRun.StartAsync();
        run.OpenPersonalCentre();

        door.Press(run);
        Assert.True(run.App.IsOpen());
        var first = run.App.GatePrompt();
        // Answers one too many: for 三加五 it taps 9, not 8. The gate must stay open with a new sum.
        run.App.FailGate();
        Assert.True(run.App.IsOpen());
        Assert.NotEqual(first, run.App.GatePrompt());
        run.App.CancelGate();
        run.Settle();
        Assert.False(door.Opened(run));
        // Holds for every door, and catches a logout sent before the login panel shows.
        Assert.Equal(0, run.Proxy.Count("xl/auth/logout"));

        door.Press(run);
        // Waits for the gate first, so it times out if the cancelled door no longer asks.
        run.App.PassGate();
        run.App.WaitUntil(() => door.Opened(run), "the door to open");
    }

    [Fact]
    public async Task The_next_press_of_a_passed_door_asks_again()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var dialog = centre.destoryUserPanel!.GetComponent<DestoryPanelManager>()!;
        run.Click(centre.destoryUserBtn!);
        run.App.PassGate();
        // Closes the dialog, so that finding it inactive below proves the second press was held
        // back.
        run.Click(dialog.quitPanelBtn!);
        run.Click(centre.destoryUserBtn!);
        Assert.True(run.App.IsOpen());
        Assert.False(dialog.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task The_nickname_feedback_and_privacy_keys_ask_no_gate()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        run.Click(centre.changeNameBtn!);
        Assert.False(run.App.IsOpen());
        Assert.True(centre.changeAppNamePanel!.Owner.ActiveInHierarchy);
        run.Click(centre.changeAppNamePanel.falseBtn!);
        run.Click(centre.fanKuiBtn!);
        Assert.False(run.App.IsOpen());
        Assert.True(centre.userFeedBackPanel!.Owner.ActiveInHierarchy);
        run.Click(centre.userFeedBackPanel.closeBtn!);
        run.Click(centre.privateBtn!);
        run.App.WaitForPanel(UIPanelType.windowPanel);
        Assert.False(run.App.IsOpen());
    }
}
