/*
 * Drives the parent settings dialog through the real personal centre, with practice time fed in by
 * hand. Ticks go to the shared PracticeTime.Current, which the panels' captions and the chosen
 * minutes are checked against. A second PracticeTime over the same file then shows that the
 * choices reached the disk.
 */
using Lanqi.App.Shell.Style;
using Lanqi.App.Tests.Account;

namespace Lanqi.App.Tests.Practice;

/// <summary>The parent settings dialog: its choices are saved at once and shown marked; today's time shows in the centre.</summary>
public sealed class ParentSettingsTests
{
    [Fact]
    public async Task Choices_are_kept_for_the_account_and_todays_time_shows_in_the_personal_centre()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        // 25 × 60 one-second ticks make 1500 practised seconds, shown as 25 minutes; the frame
        // stepped afterwards lets the label catch up.
        for (var s = 0; s < 25 * 60; s++) PracticeTime.Current.Tick(1);
        run.App.Host.Step();
        Assert.Equal(PersonalCenterPanel.PracticeTodayCaption + "25分钟", centre.practiceTodayText!.Text);

        run.Click(centre.parentSettingsBtn!);
        run.App.PassGate();
        var dialog = centre.parentSettingsPanel!;
        Assert.True(dialog.Owner.ActiveInHierarchy);
        // Buttons are keyed by their minutes, so before any choice the marked ones are limit 0 and
        // break 20.
        Assert.Equal(Palette.Primary, dialog.limitBtns[0].TargetGraphic!.Color);
        Assert.Equal(Palette.Primary, dialog.breakBtns[20].TargetGraphic!.Color);
        Assert.Equal(ParentSettingsPanel.TodayCaption + "25分钟", dialog.todayText!.Text);

        run.Click(dialog.limitBtns[45]);
        run.Click(dialog.breakBtns[10]);
        Assert.Equal(Palette.Primary, dialog.limitBtns[45].TargetGraphic!.Color);
        Assert.Equal(Palette.Neutral, dialog.limitBtns[0].TargetGraphic!.Color);
        Assert.Equal((45, 10), (PracticeTime.Current.LimitMinutes, PracticeTime.Current.BreakMinutes));
        run.App.Host.Key(Key.Escape);
        Assert.False(dialog.Owner.ActiveInHierarchy);

        // Saved in the data folder for this account.
        var again = new PracticeTime(Path.Combine(run.App.DataDir, PracticeStore.FileName), PracticeTime.Current.Clock) { Account = AccountRunPhone };
        // Read by a fresh instance, so values held only in memory by the current one would not
        // pass.
        Assert.Equal((45, 10), (again.LimitMinutes, again.BreakMinutes));
    }

    private const string AccountRunPhone = AccountRun.AssessedPhone;
}
