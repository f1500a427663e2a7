/*
 * Tests account registration at two levels: the field checks, called directly as functions from
 * text to message, and the register panel, driven inside a running app. Each panel test starts its
 * own AccountRun, opens the panel, types and clicks by element name, then waits on panel state,
 * because answers arrive after the click. The run's proxy can be scripted to refuse or fail a
 * request, and its counts show what was sent. Fetching a code takes two requests in order, the
 * phone step and then the captcha step. The countdown and the 2 s delays are stepped through with
 * the host's RunFor.
 */
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// Runs the checks without an app. One table covers the four of them, so a new rule or boundary
/// needs only a new row.
/// </summary>
public sealed class RegisterChecksTests
{
    /// <summary>
    /// The first column selects the check. For the repeated password it also carries the first
    /// password after "sure:", because that check compares two texts. The length rows sit on both
    /// sides of each limit: 5 and 6, 20 and 21 for passwords; 5, 6 and 7 for codes.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // check, text, message ("" = passes)
        { "phone", "", RegisterChecks.PhoneEmpty },
        { "phone", "13812345678", "" },
        { "phone", "19912345678", "" },
        { "phone", "12812345678", RegisterChecks.PhoneWrong },      // second digit 2
        { "phone", "1381234567", RegisterChecks.PhoneWrong },       // 10 digits
        { "phone", "138123456789", RegisterChecks.PhoneWrong },     // 12 digits
        { "phone", "1381234567８", RegisterChecks.PhoneWrong },     // a full-width digit: the service reads ASCII only
        { "phone", "13812345678\n", RegisterChecks.PhoneWrong },    // a trailing line break never passes
        { "password", "", RegisterChecks.PasswordEmpty },
        { "password", "abcde", RegisterChecks.PasswordWrong },      // 5
        { "password", "a b!@c", "" },                               // 6 ASCII, spaces and symbols included
        { "password", new string('x', 20), "" },
        { "password", new string('x', 21), RegisterChecks.PasswordWrong },
        { "password", "abc中def", RegisterChecks.PasswordWrong },    // U+4E2D
        { "code", "", RegisterChecks.CodeEmpty },
        { "code", "12345", RegisterChecks.CodeWrong },
        { "code", "123456", "" },
        { "code", "1234567", RegisterChecks.CodeWrong },
        { "code", "12a456", RegisterChecks.CodeWrong },
        { "sure:secret1", "", RegisterChecks.SureEmpty },
        { "sure:secret1", "secret1", "" },
        { "sure:secret1", "secret2", RegisterChecks.SureWrong },
        { "sure:abc", "abc", "" },                                  // compared only, the pattern does not apply
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_gives_its_message_or_passes(string check, string text, string message)
    {
        // The last arm takes whatever follows the five characters of "sure:", so "sure:secret1"
        // compares the text with "secret1". A row with a misspelt check name would land in this
        // arm too.
        var got = check switch
        {
            "phone" => RegisterChecks.Phone(text),
            "password" => RegisterChecks.Password(text),
            "code" => RegisterChecks.Code(text),
            _ => RegisterChecks.SurePassword(text, check["sure:".Length..]),
        };
        Assert.Equal(message, got);
    }
}

public sealed class RegisterPanelTests
{
    /// <summary>
    /// The upper bound of Next is exclusive, so the tail runs from 10,000,000 to 99,999,998. It has
    /// eight digits without padding, and the number has the eleven the phone check asks for. A
    /// random number keeps tests from meeting a phone that an earlier one registered.
    /// </summary>
    private static string NewPhone() => "139" + Random.Shared.Next(10_000_000, 99_999_999);

    /// <summary>
    /// The caption is read from the label on the node named "Text" below the key, the place where
    /// the player sees both the normal text and the countdown.
    /// </summary>
    private static string KeyText(RegisterPanel panel) => panel.getCodeBtn!.Owner.FindDeep("Text")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Records each change of the caption and compares the whole sequence, so a skipped, repeated
    /// or reordered second fails the test.
    /// </summary>
    [Fact]
    public async Task A_sent_code_counts_down_from_60_and_the_key_returns()
    {
        await using var run = await AccountRun.StartAsync();
        var panel = run.OpenRegister();
        run.Type("phoneNumberInput", NewPhone());
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        // The countdown starts only after the service has answered, so a positive timeDown marks
        // the code as sent. No host time is run between this wait and the checks below, which must
        // still see 60.
        run.App.WaitUntil(() => panel.timeDown > 0, "the code to be sent");
        Assert.Equal("重新发送60s", KeyText(panel));
        Assert.False(panel.getCodeBtn!.Interactable);

        var seen = new List<string> { KeyText(panel) };
        // 248 steps of 0.25 s make 62 s, two more than the countdown needs. A step well below one
        // second keeps a number from passing unseen between two readings.
        for (var i = 0; i < 60 * 4 + 8; i++)
        {
            run.App.Host.RunFor(0.25f);
            // Only a caption that differs from the last one recorded is added, so the several
            // readings within one second count once.
            if (KeyText(panel) != seen[^1]) seen.Add(KeyText(panel));
        }
        // The expected list has 61 entries: 60 down to 1, then the normal caption. There is no
        // "0s" entry, as the key returns straight from 1.
        var expected = Enumerable.Range(1, 60).Reverse().Select(s => "重新发送" + s + "s").Append(RegisterPanel.GetCodeText);
        Assert.Equal(expected, seen);
        Assert.True(panel.getCodeBtn.Interactable);
    }

    /// <summary>
    /// The phone step comes first, so its refusal must stop the captcha request: 0 are expected.
    /// When the captcha step itself refuses, its one request has already gone out.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        // which step refuses, its message, requests of the code step expected
        { "game/auth/signUp/phone?phone=", "该手机号已注册，请直接登录", 0 },
        { "game/auth/captcha", "验证码已发送，请60秒后再重新获取", 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_of_either_code_step_shows_its_message_on_the_phone_line(string step, string message, int captchaRequests)
    {
        await using var run = await AccountRun.StartAsync();
        var phone = NewPhone();
        var refusal = "{\"code\":409,\"data\":null,\"exception\":null,\"message\":\"" + message + "\",\"success\":false}";
        // The phone number is made inside the test and cannot stand in the table. A path ending in
        // '=' therefore gets it appended here, while the captcha path is scripted as it is.
        run.Proxy.Script(step.EndsWith('=') ? step + phone : step, 200, refusal);
        var panel = run.OpenRegister();
        run.Type("phoneNumberInput", phone);
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        run.App.WaitUntil(() => panel.phoneTsText!.Text == message, "the service's message");
        // Counting after the message has appeared matters: by then the refused step has been
        // answered, so the number sent is settled for this press.
        Assert.Equal(captchaRequests, run.Proxy.Count("game/auth/captcha"));
        // Refused: no countdown, the key may be pressed again at once.
        Assert.Equal(0, panel.timeDown);
        Assert.True(panel.getCodeBtn!.Interactable);
        Assert.Equal(RegisterPanel.GetCodeText, KeyText(panel));
    }

    /// <summary>
    /// Covers the two quiet outcomes: local checks that stop the press before a request, and a
    /// transfer that fails with status 500.
    /// </summary>
    [Fact]
    public async Task A_malformed_phone_sends_nothing_and_a_failed_transfer_changes_nothing()
    {
        await using var run = await AccountRun.StartAsync();
        var panel = run.OpenRegister();
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        Assert.Equal(RegisterChecks.PhoneEmpty, panel.phoneTsText!.Text);
        run.Type("phoneNumberInput", "12812345678");
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        Assert.Equal(RegisterChecks.PhoneWrong, panel.phoneTsText.Text);
        // Counted over the common prefix, so neither the phone step nor the captcha step may have
        // gone out after the two presses above.
        Assert.Equal(0, run.Proxy.CountStartingWith("game/auth/"));

        var phone = NewPhone();
        // The body is built by the proxy's Ok helper while the status is 500, so the panel has to
        // go by the status and not only by the body.
        run.Proxy.Script("game/auth/signUp/phone?phone=" + phone, 500, CountingProxy.Ok("null"));
        run.Type("phoneNumberInput", phone);
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        run.App.WaitUntil(() => panel.getCodeBtn!.Interactable, "the key to come back");
        // The line held the PhoneWrong message from the second press. It must now be empty: the
        // old message is gone and the failed transfer puts no new one there.
        Assert.Equal("", panel.phoneTsText.Text);
        Assert.Equal(RegisterPanel.GetCodeText, KeyText(panel));
    }

    /// <summary>
    /// The agreement is asked for before the field checks. With all fields empty, a check that ran
    /// too early would show itself as a message on the phone line.
    /// </summary>
    [Fact]
    public async Task Register_without_the_agreement_opens_the_consent_panel_and_runs_no_check()
    {
        await using var run = await AccountRun.StartAsync();
        var panel = run.OpenRegister();
        run.App.Click(UIPanelType.registerPanel, "registeBtn");
        run.App.WaitForPanel(UIPanelType.chooseAgreementPanel);
        Assert.Equal(1, run.App.Gsm.intoOpenChooseAgreementPanelIndex);
        Assert.Equal("", panel.phoneTsText!.Text);
        run.App.Click(UIPanelType.chooseAgreementPanel, "agreeBtn");
        // Agreeing in the consent panel switches on the toggle of the register panel, but does not
        // go on to register: the key has to be pressed again below.
        Assert.True(panel.agreeTog!.IsOn);
        Assert.Equal(0, run.Proxy.CountStartingWith("game/auth/"));

        // Agreed: now the checks run, and every failing one shows its message.
        run.App.Click(UIPanelType.registerPanel, "registeBtn");
        Assert.Equal(RegisterChecks.PhoneEmpty, panel.phoneTsText.Text);
        Assert.Equal(RegisterChecks.PasswordEmpty, panel.matchPasswordText!.Text);
        Assert.Equal(RegisterChecks.SureEmpty, panel.matchSurePasswordText!.Text);
        Assert.Equal(RegisterChecks.CodeEmpty, panel.codeTsText!.Text);
        Assert.Equal(0, run.Proxy.CountStartingWith("game/auth/"));
    }

    /// <summary>
    /// Goes through the whole path against the service: fetch a code, be refused with a wrong one,
    /// succeed with the right one, return to login and log in.
    /// </summary>
    [Fact]
    public async Task A_registration_with_the_code_from_the_outbox_succeeds_returns_after_2_s_and_can_log_in()
    {
        await using var run = await AccountRun.StartAsync();
        var phone = NewPhone();
        var panel = run.OpenRegister();
        run.Type("phoneNumberInput", phone);
        run.App.Click(UIPanelType.registerPanel, "getCodeBtn");
        run.App.WaitUntil(() => panel.timeDown > 0, "the code to be sent");

        // A wrong code: the service's message on the result line, cleared 2 s later.
        var code = run.OutboxCode(phone);
        // The replacement must differ from the real code and still be six digits, or the local
        // check would stop it before the service could refuse. If the outbox holds "000000",
        // "111111" is typed instead.
        run.Type("codeInput", code == "000000" ? "111111" : "000000");
        run.Type("passwordInput", "secret1");
        run.Type("passwordSureInput", "secret1");
        run.Agree();
        run.App.Click(UIPanelType.registerPanel, "registeBtn");
        run.App.WaitUntil(() => panel.registerResultText!.Text == "验证码不正确，请检查后重新输入", "the refusal");
        Assert.True(panel.registeBtn!.Interactable);
        // 2.1 s goes just past the 2 s after which the line is cleared.
        run.App.Host.RunFor(2.1f);
        Assert.Equal("", panel.registerResultText!.Text);

        // The other fields and the agreement stay as they were; only the code is replaced. The
        // code read earlier is still accepted after the refused attempt.
        run.Type("codeInput", code);
        run.App.Click(UIPanelType.registerPanel, "registeBtn");
        run.App.WaitUntil(() => panel.registerResultText.Text == RegisterPanel.SuccessText, "the success line");
        // A second press while the panel waits to close sends nothing more.
        run.App.Click(UIPanelType.registerPanel, "registeBtn");
        // The panel must still be open after 1.9 s and closed after 0.2 s more, which pins the
        // closing delay between 1.9 and 2.1 s.
        run.App.Host.RunFor(1.9f);
        Assert.True(run.App.IsShown(UIPanelType.registerPanel));
        run.App.Host.RunFor(0.2f);
        Assert.False(run.App.IsShown(UIPanelType.registerPanel));
        Assert.True(run.App.IsShown(UIPanelType.loginPanel));
        // One request for the wrong code and one for the right code. The press during the closing
        // delay adds none, and the phone step's longer path is not counted here.
        Assert.Equal(2, run.Proxy.Count("game/auth/signUp"));

        run.App.LoginDemo(phone, "secret1");
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
    }

    /// <summary>
    /// Leaves typed text and an error message behind on purpose, so that the second visit has
    /// something to clear.
    /// </summary>
    [Fact]
    public async Task The_close_key_returns_to_login_and_a_new_visit_starts_empty()
    {
        await using var run = await AccountRun.StartAsync();
        var panel = run.OpenRegister();
        run.Type("phoneNumberInput", "13912345678");
        run.Type("passwordInput", "abc");
        run.App.Host.Click(run.App.Element(UIPanelType.registerPanel, "codeInput")); // ends the password edit
        Assert.Equal(RegisterChecks.PasswordWrong, panel.matchPasswordText!.Text);
        run.App.Click(UIPanelType.registerPanel, "closeBtn");
        run.App.WaitForPanel(UIPanelType.loginPanel);
        Assert.False(run.App.IsShown(UIPanelType.registerPanel));

        // The returned panel is not taken. The checks below read the object from the first visit,
        // so they see whether its old number and message were emptied.
        run.OpenRegister();
        Assert.Equal("", panel.phoneNumberInput!.Text);
        Assert.Equal("", panel.matchPasswordText.Text);
        Assert.False(panel.agreeTog!.IsOn);
    }
}
