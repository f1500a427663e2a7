/*
 * Exercises the login screen in a running app: consent, remembered credentials, refused and failed
 * logins, the log-out and what reaches the log. Most tests start an AppHarness, wait for the
 * panel, act on its controls and then check the panel, the store or the requests. Answers come
 * from the shared service, or from a ScriptedServer where a test needs an exact reply. Typing has
 * to come before consent, because editing a field withdraws it. Delays are measured on the stage's
 * clock, which moves on with the frames a test runs.
 */
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Account;

public sealed class LoginPanelTests
{
    private const UIPanelType Login = UIPanelType.loginPanel;

    private static Toggle AgreementToggle(AppHarness app) => app.Login.privateTextToggle!;

    [Fact]
    public async Task A_first_run_shows_empty_fields_agreement_off_and_remember_on()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        Assert.Equal("", app.Login.userInput!.Text);
        Assert.Equal("", app.Login.passwordInput!.Text);
        Assert.False(AgreementToggle(app).IsOn);
        Assert.True(app.Login.rememberToggle!.IsOn);
        // allowInto goes with the agreement toggle: 0 while it is off, 1 once the user has agreed.
        Assert.Equal(0, app.Login.allowInto);
        Assert.Same(app.Login, LoginPanel.instance);
    }

    [Fact]
    public async Task Login_with_the_agreement_off_opens_the_consent_panel_and_sends_nothing()
    {
        // dictData requests get a list of their own; everything else gets code 200, so a login
        // sent by mistake would be answered normally and show up in Seen.
        using var server = new ScriptedServer(r => r.Target.Contains("dictData")
            ? (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"},{\"code\":\"1\"},{\"code\":\"1\"}]}")
            : (200, "{\"code\":200}"));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitForPanel(Login);
        app.TypeInto(Login, "userInput", AppHarness.DemoPhone);
        app.Click(Login, "loginBtn");
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        Assert.Equal(0, app.Gsm.intoOpenChooseAgreementPanelIndex);
        // A stray login request gets time to arrive before its absence is checked.
        app.Settle(0.3);
        Assert.DoesNotContain(server.Seen, r => r.Target.Contains("login"));
    }

    [Fact]
    public async Task The_toggle_bounces_to_the_consent_panel_until_agreed_and_editing_withdraws_consent()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        var toggle = AgreementToggle(app);

        // The toggle is already off again when the click returns; only the agree key in the
        // consent panel leaves it on.
        app.Click(Login, "privateTextToggle");
        Assert.False(toggle.IsOn);
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);

        app.Click(UIPanelType.chooseAgreementPanel, "refuceBtn");
        Assert.False(app.IsShown(UIPanelType.chooseAgreementPanel));
        Assert.False(toggle.IsOn);
        Assert.Equal(0, app.Login.allowInto);

        app.Click(Login, "privateTextToggle");
        app.WaitForPanel(UIPanelType.chooseAgreementPanel);
        app.Click(UIPanelType.chooseAgreementPanel, "agreeBtn");
        Assert.True(toggle.IsOn);
        Assert.Equal(1, app.Login.allowInto);
        Assert.Contains("音效_系统控制按钮", app.Sounds);

        // One typed character is enough to withdraw consent, and both the toggle and allowInto
        // must go back together.
        app.TypeInto(Login, "userInput", "1");
        Assert.False(toggle.IsOn);
        Assert.Equal(0, app.Login.allowInto);

        // Off again: the next switch-on asks once more.
        app.Click(Login, "privateTextToggle");
        Assert.False(toggle.IsOn);
        Assert.True(app.IsShown(UIPanelType.chooseAgreementPanel));
    }

    [Fact]
    public async Task Remember_on_keeps_enciphered_credentials_that_the_next_start_restores()
    {
        // Both starts share this folder, and the random suffix keeps parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-restart-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The block disposes the first app before the second one starts, so the second can
            // only get the credentials from disk.
            await using (var app = await AppHarness.StartAsync(o => o.DataDir = dir))
            {
                app.LoginDemo();
                Assert.True(app.Store.HasKey(LoginPanel.UserKey));
                var stored = app.Store.GetString(LoginPanel.PasswordKey);
                Assert.NotEqual(AppHarness.DemoPassword, stored);
                // The raw file is searched as well, so neither the account nor the password may
                // stand there in plain text under any key.
                Assert.DoesNotContain(AppHarness.DemoPassword, File.ReadAllText(app.Store.FilePath));
                Assert.DoesNotContain(AppHarness.DemoPhone, File.ReadAllText(app.Store.FilePath));
            }
            await using (var again = await AppHarness.StartAsync(o => o.DataDir = dir))
            {
                again.WaitForPanel(Login);
                Assert.Equal(AppHarness.DemoPhone, again.Login.userInput!.Text);
                Assert.Equal(AppHarness.DemoPassword, again.Login.passwordInput!.Text);
                // The field's Text holds the real password while the element on screen shows only
                // asterisks.
                Assert.Equal("********", again.Host.TextOf("Canvas/loginPanel/loginCard/passwordInput"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Remember_off_wipes_the_whole_store_and_the_next_entry_shows_empty_fields()
    {
        await using var app = await AppHarness.StartAsync();
        app.Store.SetString("other", "value");
        // Stored in the panel's own enciphered form, since a value that does not decipher reads as
        // empty, and set before the panel is awaited because it fills its fields on entry.
        app.Store.SetString(LoginPanel.UserKey, LoginPanel.EncryptString("old"));
        app.Store.Save();
        app.WaitForPanel(Login);
        Assert.Equal("old", app.Login.userInput!.Text);
        app.Click(Login, "rememberToggle");
        Assert.False(app.Login.rememberToggle!.IsOn);
        app.LoginDemo();
        // This key has nothing to do with the login, so its loss shows that the whole store is
        // cleared; anything else kept there goes too when remember is off.
        Assert.False(app.Store.HasKey("other"));
        Assert.False(app.Store.HasKey(LoginPanel.UserKey));

        app.Gsm.OnPushPanel("loginPanel");   // back to the login panel (as the log-out does)
        app.Host.Step();
        Assert.Equal("", app.Login.userInput!.Text);
        Assert.Equal("", app.Login.passwordInput!.Text);
        Assert.Equal("", app.Gsm.studentName);
    }

    [Fact]
    public async Task A_user_record_that_answers_after_the_log_out_is_dropped()
    {
        using var proxy = new CountingProxy((await SharedService.GetAsync()).BaseAddress);
        using var asked = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The study room's user record is held at the proxy until the child has logged out.
        proxy.ScriptBy(seen =>
        {
            // Returning null hands the request on to the real service, so only the user record is
            // held back and the rest of the login runs normally.
            if (seen.Target != "game/user/getUser") return null;
            asked.Set();
            // Blocks the proxy's answer until the test has logged out; the limit of 30 seconds
            // keeps a failed test from hanging for good.
            release.Wait(TimeSpan.FromSeconds(30));
            return null;
        });
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = proxy.BaseUrl);
        app.LoginDemo();
        app.WaitUntil(() => asked.IsSet, "the user record to be asked for");

        app.Gsm.OnPushPanel("loginPanel");
        app.Host.Step();
        // Released only after the log-out has taken effect, so the record reaches an app with no
        // one logged in. Settling gives it time to arrive, and the empty values below show that it
        // was not written into the cleared state.
        release.Set();
        app.Settle();

        Assert.Equal("", app.Gsm.studentName);
        Assert.Equal("", app.Gsm.headImageUrl);
        Assert.Equal(0, app.Gsm.creData);
    }

    [Fact]
    public async Task An_empty_password_is_sent_and_remembered_as_one_cipher_block()
    {
        using var server = new ScriptedServer(r => r.Target.Contains("dictData")
            ? (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}")
            : (200, "{\"code\":200,\"success\":true,\"data\":{}}"));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.LoginDemo(password: "");
        var login = server.Seen.Single(r => r.Target == "/xl/auth/login/pwd");
        // The body carries the password under phone and the account under stuName, so the empty
        // value here is the password.
        Assert.Equal("{\"phone\":\"\",\"stuName\":\"13800138000\"}", login.BodyText);
        // Padding turns even empty text into one full block of 16 bytes, and Base64 writes 16
        // bytes as 6 groups of 4 characters, 24 in all.
        Assert.Equal(24, app.Store.GetString(LoginPanel.PasswordKey).Length);
    }

    [Fact]
    public async Task A_refused_login_shows_the_message_for_two_seconds_and_changes_nothing_else()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        app.TypeInto(Login, "userInput", AppHarness.DemoPhone);
        app.TypeInto(Login, "passwordInput", "wrong-password");
        app.Consent();
        app.Click(Login, "loginBtn");
        var message = app.Login.loginText!;
        app.WaitUntil(() => message.Text == LoginPanel.RefusedText, "the refusal");
        // The two seconds are counted from this first refusal, not from the second.
        var shownAt = app.Stage.Clock.Time;

        // A second refusal a moment later: the first delayed clear still empties the line at 2 s.
        app.Host.RunFor(0.5f);
        app.Click(Login, "loginBtn");
        Assert.Equal("", message.Text);                  // a new try empties the line first
        // At this frame length even 200 frames take only 0.1 s of clock time, so waiting for the
        // answer hardly uses up the two seconds.
        app.Host.FrameSeconds = 0.0005f;                  // let the answer come without the clock moving on
        app.WaitUntil(() => message.Text == LoginPanel.RefusedText, "the second refusal");
        app.Host.FrameSeconds = 1f / 60;
        // Runs up to 1.9 s after the first refusal, however long the waits took, and the next run
        // passes 2.1 s. The second message came at about 0.5 s and would stand until about 2.5 s
        // on a delay of its own, so the empty line at 2.1 s comes from the first clear.
        app.Host.RunFor(shownAt + 1.9f - app.Stage.Clock.Time);
        Assert.Equal(LoginPanel.RefusedText, message.Text);
        app.Host.RunFor(0.2f);
        Assert.Equal("", message.Text);

        Assert.True(app.IsShown(Login));
        Assert.True(app.Login.privateTextToggle!.IsOn);
        Assert.Equal(AppHarness.DemoPhone, app.Login.userInput!.Text);
        // Nothing is stored on a refusal, although remember is on by default.
        Assert.False(app.Store.HasKey(LoginPanel.UserKey));
        Assert.Equal("", app.Gsm.studentName);
    }

    /// <summary>
    /// The first case pairs status 500 with a body that reports success, so the body must not count
    /// on its own; the second has a good status but a body that cannot be parsed as JSON.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":200,\"success\":true}")]
    [InlineData(200, "<html>not json</html>")]
    [InlineData(-1, "")]
    public async Task A_failed_login_request_changes_nothing(int status, string body)
    {
        using var server = new ScriptedServer(r => r.Target.Contains("dictData")
            ? (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}")
            : (status, body));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitForPanel(Login);
        app.TypeInto(Login, "userInput", AppHarness.DemoPhone);
        app.TypeInto(Login, "passwordInput", AppHarness.DemoPassword);
        app.Consent();
        app.Click(Login, "loginBtn");
        app.WaitUntil(() => server.Seen.Any(r => r.Target.Contains("login")), "the login request");
        // The answer arrives, and the line it may show has its 2 s of frame time and more, however
        // slow the machine (a fixed half second of frames gave a loaded machine too little).
        app.Settle(0.5);
        app.Host.RunFor(3f);
        Assert.True(app.IsShown(Login));
        Assert.Equal("", app.Login.loginText!.Text);
        Assert.Null(app.PanelOrNull<BasePanel>(UIPanelType.gameRoomPanel));
        // The store file may not exist, or may hold an empty JSON object; trimming the braces
        // makes both count as nothing stored.
        Assert.Empty(File.Exists(app.Store.FilePath) ? File.ReadAllText(app.Store.FilePath).Trim('{', '}') : "");
        // The login key must be usable again, or the user could not retry after a failed request.
        Assert.True(app.Login.loginBtn!.IsInteractable());
    }

    [Fact]
    public async Task A_json_answer_without_code_counts_as_refused()
    {
        // The reply is valid JSON and says success, but has no code: the panel must go by code and
        // not by success.
        using var server = new ScriptedServer(r => r.Target.Contains("dictData")
            ? (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}")
            : (200, "{\"success\":true}"));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitForPanel(Login);
        app.Consent();
        app.Click(Login, "loginBtn");
        app.WaitUntil(() => app.Login.loginText!.Text == LoginPanel.RefusedText, "the refusal");
    }

    [Fact]
    public async Task The_log_of_a_login_holds_neither_the_password_nor_the_token()
    {
        const string token = "TOKEN-7f3a9c-SECRET";
        const string password = "pw-Very-Secret-42";
        using var server = new ScriptedServer(r => r.Target.Contains("dictData")
            ? (200, "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}")
            : (200, "{\"code\":200,\"success\":true,\"message\":\"ok\",\"data\":{\"tokenName\":\"satoken\",\"tokenValue\":\"" + token + "\",\"loginId\":\"1\"}}"));
        // Capturing starts before the app does, so the log holds the whole run from start-up on.
        using var log = new LogCapture();
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.LoginDemo(password: password);
        // Shows that the login was logged at all; without it the checks below would also pass on
        // an empty log.
        Assert.Contains("login answer", log.All);
        Assert.DoesNotContain(password, log.All);
        Assert.DoesNotContain(token, log.All);
        // The enciphered password must stay out of the log too, and the token must not reach the
        // store file.
        var stored = app.Store.GetString(LoginPanel.PasswordKey);
        Assert.DoesNotContain(stored, log.All);
        Assert.DoesNotContain(token, File.ReadAllText(app.Store.FilePath));
    }

    [Fact]
    public async Task A_stored_value_that_does_not_decipher_reads_as_an_empty_field()
    {
        await using var app = await AppHarness.StartAsync();
        // The two values fail at different stages: this one is not Base64, while the next decodes
        // to 32 bytes, two whole cipher blocks, and so gets as far as the deciphering.
        app.Store.SetString(LoginPanel.UserKey, "%%% not base64 %%%");
        app.Store.SetString(LoginPanel.PasswordKey, Convert.ToBase64String(new byte[32]));
        app.WaitForPanel(Login);
        Assert.Equal("", app.Login.userInput!.Text);
        Assert.Equal("", app.Login.passwordInput!.Text);
    }

    [Fact]
    public async Task The_register_key_leaves_for_the_registration_panel()
    {
        await using var app = await AppHarness.StartAsync();
        app.WaitForPanel(Login);
        // Gives the registration panel a path to another panel's layout, since only the change of
        // panel is checked here and not what the new one shows.
        UIManager.Instance.UsePathFor(UIPanelType.registerPanel, "UIPanel/ChangeVersionPanel");
        app.Click(Login, "registerBtn");
        Assert.False(app.IsShown(Login));
        Assert.Same(UIManager.Instance.GetPanel(UIPanelType.registerPanel), UIManager.Instance.Top);
    }
}
