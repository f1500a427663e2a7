namespace Lanqi.App.Tests.Account;

public sealed class LoginFlowTests
{
    [Fact]
    public async Task Demo_account_logs_in_and_reaches_the_study_room_with_its_name()
    {
        await using var app = await AppHarness.StartAsync();
        app.LoginDemo();
        Assert.False(app.IsShown(UIPanelType.loginPanel));
        Assert.Equal(-1, app.Gsm.intoGameRoomType);
        Assert.Equal(AppHarness.DemoPhone, app.Gsm.studentName);
        var name = app.Element(UIPanelType.gameRoomPanel, "stundentNameText").GetComponent<Label>()!;
        Assert.False(string.IsNullOrEmpty(name.Text));
    }
}
