/*
 * Checks the web window that shows the agreement pages: the page and title a link gives on a
 * platform, closing and reopening, and what the consent panel's answer does to the toggles. Every
 * test starts an AppHarness of its own and waits for the login panel before going on. Three tests
 * leave the harness's API address as it is; the last one puts a ScriptedServer behind the app so
 * that requests can be counted.
 */
using Lanqi.Engine.Platform;
using Lanqi.Engine.Web;

namespace Lanqi.App.Tests.Account;

public sealed class AgreementWindowTests
{
    /// <summary>
    /// Looks the panel up afresh at every call and needs its web view to exist; the closing test
    /// also calls it on a hidden window, so the panel must still be found after closing.
    /// </summary>
    private static WebView Web(AppHarness app) => app.Panel<WindowPanel>(UIPanelType.windowPanel).webView!;

    private static string Title(AppHarness app) => app.Panel<WindowPanel>(UIPanelType.windowPanel).uinTopText!.Text;

    /// <summary>
    /// The platform matters for the privacy link: Android expects the page with the _and suffix,
    /// Other the plain one.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Other, "userAgreementBtn", "/upload/js/other/UserRegistrationAgreement.html", "用户协议")]
    [InlineData(PlatformKind.Other, "priviteAgreementBtn", "/upload/js/other/UserPrivacyAgreement.html", "隐私协议")]
    [InlineData(PlatformKind.Android, "priviteAgreementBtn", "/upload/js/other/UserPrivacyAgreement_and.html", "隐私协议")]
    [InlineData(PlatformKind.IOS, "childAgreementBtn", "/upload/js/other/ChildrensAgreement.html", "儿童保护政策")]
    public async Task A_link_on_the_login_panel_opens_its_page_in_the_web_window(PlatformKind platform, string link, string path, string title)
    {
        await using var app = await AppHarness.StartAsync(o => o.Platform = platform);
        app.WaitForPanel(UIPanelType.loginPanel);
        app.Click(UIPanelType.loginPanel, link);
        app.WaitForPanel(UIPanelType.windowPanel);
        Assert.Equal(app.Settings.MediaBaseUrl + path, Web(app).Url);
        Assert.True(Web(app).IsShown);
        Assert.Equal(title, Title(app));
        Assert.Equal("音效_点击数字格子", app.Sounds[^1]);
        // Being the root's last child puts the window after the login panel it was opened from.
        Assert.Same(app.Stage.Find("Canvas/windowPanel"), app.Stage.Root.Children[^1]);
    }

    [Fact]
    public async Task Closing_and_opening_another_page_shows_it_under_its_own_title()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(UIPanelType.loginPanel);
        app.Click(UIPanelType.loginPanel, "userAgreementBtn");
        app.WaitForPanel(UIPanelType.windowPanel);
        app.Click(UIPanelType.windowPanel, "closeBtn");
        Assert.False(app.IsShown(UIPanelType.windowPanel));
        // The web view has a shown state of its own, so a hidden panel alone would not prove that
        // the page is gone.
        Assert.False(Web(app).IsShown);
        Assert.Equal("音效_系统控制按钮", app.Sounds[^1]);
        Assert.True(app.IsShown(UIPanelType.loginPanel));

        app.Click(UIPanelType.loginPanel, "childAgreementBtn");
        app.WaitForPanel(UIPanelType.windowPanel);
        Assert.Equal("儿童保护政策", Title(app));
        Assert.EndsWith("/upload/js/other/ChildrensAgreement.html", Web(app).Url);
        // Opening a second page must not leave two windows under the root.
        Assert.Single(app.Stage.Root.Children, c => c.Name == "windowPanel");
    }

    [Fact]
    public async Task The_consent_panel_links_open_over_it_and_the_agreement_pages_exist_on_the_service()
    {
        await using var app = await AppHarness.StartAsync(o => o.Platform = PlatformKind.Android);
        app.WaitForPanel(UIPanelType.loginPanel);
        app.Click(UIPanelType.loginPanel, "privateTextToggle");
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        app.Click(UIPanelType.chooseAgreementPanel, "priviteAgreementBtn");
        app.WaitForPanel(UIPanelType.windowPanel);
        Assert.Same(app.Stage.Find("Canvas/windowPanel"), app.Stage.Root.Children[^1]);

        using var http = new HttpClient();
        foreach (var index in new[] { 1, 2, 3 })
        foreach (var platform in new[] { PlatformKind.Android, PlatformKind.Other })
        {
            // Three pages on two platforms make six requests; the path is the assertion's message,
            // so a failure names the missing page.
            var (path, _) = GameStudentManager.AgreementPage(index, platform);
            var response = await http.GetAsync(app.Settings.MediaBaseUrl + path);
            Assert.True(response.IsSuccessStatusCode, path);
        }
    }

    [Fact]
    public async Task Agreeing_for_the_registration_panel_turns_its_toggle_on_and_sends_nothing()
    {
        using var server = new ScriptedServer(_ => (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}"));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitForPanel(UIPanelType.loginPanel);
        var registerToggle = new UIObject("agreeTog", app.Stage.Root).AddComponent<Toggle>();
        ChooseAgreementPanel.registerAgreeTog = registerToggle;
        // Set before the panel is pushed: with 1 the answer goes to the registration toggle, and
        // the login panel's own toggle stays off.
        app.Gsm.intoOpenChooseAgreementPanelIndex = 1;
        app.Gsm.OnPushPanel("chooseAgreementPanel");
        app.Host.Step(2);
        // Counted after two frames, so requests from the start are left out of the comparison at
        // the end.
        var seen = server.Seen.Count;
        app.Click(UIPanelType.chooseAgreementPanel, "agreeBtn");
        Assert.True(registerToggle.IsOn);
        Assert.False(app.Login.privateTextToggle!.IsOn);

        app.Gsm.OnPushPanel("chooseAgreementPanel");
        app.Click(UIPanelType.chooseAgreementPanel, "refuceBtn");
        Assert.False(registerToggle.IsOn);
        // Lets frames run before the final count, so a request sent late by either answer would
        // still show.
        app.Settle(0.2);
        Assert.Equal(seen, server.Seen.Count);
    }
}
