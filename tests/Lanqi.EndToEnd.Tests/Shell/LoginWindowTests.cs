namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>The real window under the test run's display, used the way a parent would.</summary>
/// <remarks>Every app window is on a display of its own (see DisplayPool), so window tests run side by side.</remarks>
public sealed class LoginWindowTests
{
    private static string OutputDir => Path.Combine(AppContext.BaseDirectory, "screenshots", "shell");

    [Fact]
    public void A_user_agrees_reads_an_agreement_logs_in_with_the_demo_account_and_reaches_the_study_room()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        using var app = new AppWindowProcess(OutputDir);
        app.WaitForPanel("loginPanel");
        app.Screenshot("01-login");

        // A user agreement from the login panel opens in the web window.
        app.Click("loginPanel", "userAgreementBtn");
        app.WaitForPanel("windowPanel");
        var title = app.Find("windowPanel", "uinTopText");
        Assert.Equal("用户协议", title.Text);
        app.Screenshot("02-web-window");
        app.Click("windowPanel", "closeBtn");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, "windowPanel"), "the web window to close");

        app.Click("loginPanel", "userInput");
        app.Type("13800138000");
        app.Click("loginPanel", "passwordInput");
        app.Type("lanqi123");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "userInput" && n.Text == "13800138000")
                         && d.Nodes.Any(n => n.Name == "passwordInput" && n.Text == "********"), "the typed account");
        app.Screenshot("03-login-filled");

        // Ticking the agreement brings up the consent panel; agreeing ticks it.
        app.Click("loginPanel", "privateTextToggle");
        app.WaitForPanel("chooseAgreementPanel");
        app.Screenshot("04-consent");
        app.Click("chooseAgreementPanel", "agreeBtn");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");
        app.Click("loginPanel", "loginBtn");

        app.WaitForPanel("gameRoomPanel");
        // The nickname arrives with the user record a moment after the study room opens.
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "stundentNameText" && !string.IsNullOrEmpty(n.Text)), "the nickname");
        app.Screenshot("05-study-room");
        Assert.DoesNotContain("lanqi123", app.Output);
    }
}
