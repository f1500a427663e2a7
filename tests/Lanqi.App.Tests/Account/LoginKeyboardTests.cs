using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Account;

/// <summary>The login screen from the keyboard alone: Tab order, typing, Space on toggles, Enter, Escape.</summary>
public sealed class LoginKeyboardTests
{
    private const UIPanelType Login = UIPanelType.loginPanel;
    private const string LoginPath = "xl/auth/login/pwd";

    private static string FocusName(AppHarness app) => app.Stage.Keyboard.Current?.Owner.Name ?? "(none)";

    private static void Tab(AppHarness app, bool back = false) =>
        app.Host.Key(Key.Tab, back ? KeyModifiers.Shift : KeyModifiers.None);

    private static void TabTo(AppHarness app, string name)
    {
        for (var i = 0; i < 30 && FocusName(app) != name; i++) Tab(app);
        Assert.Equal(name, FocusName(app));
    }

    [Fact]
    public async Task Tab_walks_the_login_card_in_reading_order_and_Shift_Tab_walks_back()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        var order = FocusOrder.Collect(app.Stage).Select(c => c.Owner.Name).ToArray();
        Assert.Equal(["userInput", "passwordInput", "showPasswordBtn", "rememberToggle", "registerBtn", "loginBtn", "privateTextToggle"],
            order.Take(7));
        // Only the login screen's own controls: nothing of the hidden panels behind it.
        Assert.All(FocusOrder.Collect(app.Stage), c => Assert.StartsWith("Canvas/loginPanel/", c.Owner.Path));

        Tab(app);
        Assert.Equal("userInput", FocusName(app));
        Assert.Same(app.Login.userInput, app.Stage.Focused);
        Tab(app);
        Assert.Equal("passwordInput", FocusName(app));
        Tab(app, back: true);
        Assert.Equal("userInput", FocusName(app));
        Tab(app, back: true);
        Assert.Equal(order[^1], FocusName(app)); // round to the last control
    }

    [Fact]
    public async Task Typing_Tab_typing_and_Enter_in_the_password_field_logs_in_with_one_request()
    {
        await using var run = await CatalogueRun.StartAsync();
        var app = run.App;
        app.WaitForPanel(Login);

        Tab(app);
        app.Stage.TextInput(AppHarness.DemoPhone);
        Tab(app);
        app.Stage.TextInput(AppHarness.DemoPassword);
        Assert.Equal(AppHarness.DemoPhone, app.Login.userInput!.Text);
        Assert.Equal(AppHarness.DemoPassword, app.Login.passwordInput!.Text);

        // Not agreed yet: Enter asks for the consent first, as the login key does, and sends nothing.
        app.Host.Key(Key.Enter);
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        TabTo(app, "agreeBtn");
        app.Host.Key(Key.Enter);
        Assert.True(app.Login.privateTextToggle!.IsOn);
        Assert.Equal(0, run.Proxy.Count(LoginPath));

        // The keyboard is back in the password field: Enter there logs in, once.
        app.Host.Key(Key.Enter);
        Assert.Equal("passwordInput", FocusName(app));
        app.Stage.KeyRepeat(Key.Enter); // a held Enter presses nothing again
        app.WaitForPanel(UIPanelType.gameRoomPanel);
        app.Settle(0.3);
        Assert.Equal(1, run.Proxy.Count(LoginPath));
    }

    [Fact]
    public async Task Space_on_the_agreement_toggle_opens_the_consent_dialog_and_Escape_closes_it_as_refused()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        TabTo(app, "privateTextToggle");
        app.Host.Key(Key.Space);
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        Assert.False(app.Login.privateTextToggle!.IsOn);

        // The dialog is modal: Tab stays on its own keys.
        Assert.All(FocusOrder.Collect(app.Stage), c => Assert.StartsWith("Canvas/chooseAgreementPanel/", c.Owner.Path));
        app.Sounds.Clear();
        app.Host.Key(Key.Escape);
        Assert.False(app.IsShown(UIPanelType.chooseAgreementPanel));
        Assert.False(app.Login.privateTextToggle.IsOn);
        Assert.Equal(0, app.Login.allowInto);
        Assert.Equal(["音效_系统控制按钮"], app.Sounds); // the refuse key's own sound, once

        // Agree from the keyboard: Tab to the agree key, Enter.
        app.Host.Key(Key.Space);
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        TabTo(app, "agreeBtn");
        app.Host.Key(Key.Enter);
        Assert.True(app.Login.privateTextToggle.IsOn);
    }
}
