namespace Lanqi.App.Tests.Account;

public sealed class LoginFlowTests
{
    [Fact]
    public async Task Demo_account_logs_in_and_reaches_the_study_room_with_its_name()
    {
        await using var app = await AppHarness.StartAsync();
        app.LoginDemo();
        Assert.False(app.IsShown(UIPanelType.loginPanel));
        // The login sets -1; the study room's first entry runs its assessment check and sets 0 at once.
        Assert.Equal(0, app.Gsm.intoGameRoomType);
        // The typed account until the user record arrives, then the account's nickname.
        Assert.Contains(app.Gsm.studentName, new[] { AppHarness.DemoPhone, "小明" });
        var name = app.Element(UIPanelType.gameRoomPanel, "stundentNameText").GetComponent<Label>()!;
        Assert.False(string.IsNullOrEmpty(name.Text));
    }
}
