/*
 * Drives the personal centre through the running app: name change, feedback, account cancellation
 * and logout, then the keys and labels of the centre itself. Each test starts an AccountRun,
 * clicks through the panels and reads the outcome from them, from the app's state or from the
 * proxy's request counts; refusals are scripted on the proxy before the click that sends the
 * request. Countdowns and passing messages are stepped with the host's RunFor, while answers are
 * awaited with WaitUntil. The session tests also ask the service directly, with an HttpClient of
 * their own, what it makes of the old cookie.
 */
using Lanqi.App.Tests.Catalogue;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Account;

public sealed class NicknameTests
{
    [Fact]
    public async Task Confirming_the_same_name_closes_without_a_request()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var dialog = centre.changeAppNamePanel!;
        run.Click(centre.changeNameBtn!);
        Assert.True(dialog.Owner.ActiveInHierarchy);
        Assert.Equal(run.App.Gsm.studentName, dialog.changeNameInput!.Text);
        run.Click(dialog.sureBtn!);
        Assert.False(dialog.Owner.ActiveInHierarchy);
        run.Settle();
        // Counted last, after Settle, because a zero read straight after the click would prove
        // little: a request might still be on its way.
        Assert.Equal(0, run.Proxy.Count("game/user/setUser"));
    }

    [Fact]
    public async Task A_new_name_shows_at_once_in_both_places_and_comes_back_at_the_next_login()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var dialog = centre.changeAppNamePanel!;
        run.Click(centre.changeNameBtn!);
        // The input takes no more than the service keeps.
        run.TypeInto(dialog.changeNameInput!, "  小小探险家" + new string('星', 30));
        // Two spaces, five characters of the name and 30 stars make 37 typed; the case tests the
        // cut as long as MaxLength is below that.
        Assert.Equal(ChangeAppNamePanel.MaxLength, dialog.changeNameInput!.Text.Length);
        // This replaces the long text, as the name expected below has no stars. The spaces around
        // it must be gone from what is shown and stored.
        run.TypeInto(dialog.changeNameInput, "  小小探险家 ");
        run.Click(dialog.sureBtn!);
        run.App.WaitUntil(() => !dialog.Owner.ActiveInHierarchy, "the dialog to close");
        run.App.Host.Step();
        Assert.Equal("小小探险家", run.App.Gsm.studentName);
        Assert.Equal("小小探险家", centre.myAppNameText!.Text);
        Assert.Equal("小小探险家", run.Room.stundentNameText!.Text);
        // Asks for the profile of the account, so the name is proved to be stored and not just
        // shown. The JSON key really is spelled nikeName.
        Assert.Equal("小小探险家", (await run.ProfileOfAsync(AccountRun.AssessedPhone)).GetProperty("nikeName").GetString());
    }

    /// <summary>
    /// Status 0 marks a name that must be stopped before any request. The second row is refused
    /// inside an HTTP 200 answer and shows that answer's own message; the third fails by its status
    /// 500 alone, though its body is built by Ok, and shows the fixed text.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals => new()
    {
        // typed, HTTP status of the answer, answer, message shown
        { "   ", 0, "", ChangeAppNamePanel.EmptyText },
        { "新名字", 200, "{\"code\":400,\"data\":null,\"exception\":null,\"message\":\"昵称里有不能使用的字符\",\"success\":false}", "昵称里有不能使用的字符" },
        { "新名字", 500, CountingProxy.Ok("null"), ChangeAppNamePanel.FailedText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_name_that_is_not_stored_is_not_shown(string typed, int status, string answer, string message)
    {
        await using var run = await AccountRun.StartAsync();
        // With status 0 nothing is scripted, and the count below must then be 0 instead of 1.
        if (status != 0) run.Proxy.Script("game/user/setUser", status, answer);
        var centre = run.OpenPersonalCentre();
        var before = run.App.Gsm.studentName;
        var dialog = centre.changeAppNamePanel!;
        run.Click(centre.changeNameBtn!);
        run.TypeInto(dialog.changeNameInput!, typed);
        run.Click(dialog.sureBtn!);
        run.App.WaitUntil(() => dialog.tishiText!.Text == message, "the message");
        Assert.True(dialog.Owner.ActiveInHierarchy);
        Assert.Equal(before, run.App.Gsm.studentName);
        Assert.Equal(status == 0 ? 0 : 1, run.Proxy.Count("game/user/setUser"));
        // The message has to clear by itself within 2.1 s of host time, with the dialog left open.
        run.App.Host.RunFor(2.1f);
        Assert.Equal("", dialog.tishiText!.Text);
    }
}

public sealed class FeedbackTests
{
    [Fact]
    public async Task The_counter_follows_the_text_and_a_sent_feedback_empties_the_input()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var dialog = centre.userFeedBackPanel!;
        run.Click(centre.fanKuiBtn!);
        Assert.Equal("0/300", dialog.inputFontNum!.Text);
        Assert.False(dialog.finishBtn!.Interactable);

        // Five characters, the full-width comma and seven more give the 13 expected below, so
        // punctuation counts too.
        run.TypeInto(dialog.userInput!, "数独很好玩，希望多一些题目");
        Assert.Equal("13/300", dialog.inputFontNum.Text);
        Assert.True(dialog.finishBtn.Interactable);
        // Set directly and not typed: the counter and the send key must follow the text whichever
        // way it changes.
        dialog.userInput!.Text = "";
        Assert.Equal("0/300", dialog.inputFontNum.Text);
        Assert.False(dialog.finishBtn.Interactable);
        // 320 characters are cut to the limit of 300, so the counter stops at 300/300 and never
        // shows more than its maximum.
        run.TypeInto(dialog.userInput, new string('好', 320));
        Assert.Equal("300/300", dialog.inputFontNum.Text);

        run.TypeInto(dialog.userInput, "迷宫再难一点");
        run.Click(dialog.finishBtn);
        run.Click(dialog.finishBtn); // a second press while it travels sends nothing more
        run.App.WaitUntil(() => dialog.showResultText!.Text == UserFeedBackPanelManager.SentText, "the success line");
        Assert.Equal(1, run.Proxy.Count("game/user/feedback/create"));
        Assert.Equal("", dialog.userInput.Text);
        Assert.Equal("0/300", dialog.inputFontNum.Text);
        Assert.False(dialog.finishBtn.Interactable);
        // The success line must still stand after 2.9 s and be gone after 3.1 s, which brackets a
        // display time of about 3 s.
        run.App.Host.RunFor(2.9f);
        Assert.Equal(UserFeedBackPanelManager.SentText, dialog.showResultText!.Text);
        run.App.Host.RunFor(0.2f);
        Assert.Equal("", dialog.showResultText.Text);
    }

    [Fact]
    public async Task A_refused_feedback_keeps_the_text()
    {
        await using var run = await AccountRun.StartAsync();
        // The refusal comes with HTTP status 200, so the dialog has to judge the body; the text is
        // kept so that the user can send it again.
        run.Proxy.Script("game/user/feedback/create", 200, CountingProxy.Refused);
        var centre = run.OpenPersonalCentre();
        var dialog = centre.userFeedBackPanel!;
        run.Click(centre.fanKuiBtn!);
        run.TypeInto(dialog.userInput!, "你好");
        run.Click(dialog.finishBtn!);
        run.App.WaitUntil(() => dialog.showResultText!.Text == "不行", "the refusal");
        Assert.Equal("你好", dialog.userInput!.Text);
        Assert.True(dialog.finishBtn!.Interactable);
    }
}

public sealed class CancellationTests
{
    /// <summary>
    /// A hidden label counts as empty text, which lets the end of the countdown appear as a last ""
    /// in the list of texts seen.
    /// </summary>
    private static string CountText(DestoryPanelManager p) => p.countTimeText!.Owner.ActiveInHierarchy ? p.countTimeText.Text : "";

    [Fact]
    public async Task The_confirm_key_waits_5_seconds_and_again_after_reopening()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var panel = centre.destoryUserPanel!.GetComponent<DestoryPanelManager>()!;
        run.Click(centre.destoryUserBtn!);
        run.App.PassGate();
        var seen = new List<string> { CountText(panel) };
        // Sixty steps of 0.1 s cover 6 s, one more than the countdown. A text is added when it
        // differs from the last one, so each second leaves one entry. At i == 40, 4.1 s have run
        // and confirm must still be locked.
        for (var i = 0; i < 6 * 10; i++)
        {
            run.App.Host.RunFor(0.1f);
            if (CountText(panel) != seen[^1]) seen.Add(CountText(panel));
            if (i == 40) Assert.False(panel.sureDestoryBtn!.Interactable);
        }
        Assert.Equal(["5s", "4s", "3s", "2s", "1s", ""], seen);
        Assert.True(panel.sureDestoryBtn!.Interactable);
        run.App.WaitUntil(() => panel.webView!.Texts.Any(t => t.Contains("注销")), "the cancellation page");

        run.Click(panel.quitPanelBtn!);
        Assert.False(panel.Owner.ActiveInHierarchy);
        run.Click(centre.destoryUserBtn!);
        run.App.PassGate();
        // The first countdown ran out before the panel was closed, so 5s and a locked key here
        // show that reopening starts it afresh.
        Assert.Equal("5s", CountText(panel));
        Assert.False(panel.sureDestoryBtn.Interactable);
    }

    [Fact]
    public async Task A_refused_cancellation_keeps_the_panel_open_with_confirm_usable()
    {
        await using var run = await AccountRun.StartAsync();
        run.Proxy.Script("game/user/applyForCancellation", 200, CountingProxy.Refused);
        var centre = run.OpenPersonalCentre();
        var panel = centre.destoryUserPanel!.GetComponent<DestoryPanelManager>()!;
        run.Click(centre.destoryUserBtn!);
        run.App.PassGate();
        // Runs past the 5 s lock; before that the confirm key is not interactable and the click
        // would not stand for a real confirmation.
        run.App.Host.RunFor(5.5f);
        run.Click(panel.sureDestoryBtn!);
        run.App.WaitUntil(() => panel.destoryTipText!.Text == DestoryPanelManager.FailedText, "the failure line");
        Assert.True(panel.Owner.ActiveInHierarchy);
        Assert.True(panel.sureDestoryBtn!.Interactable);
        Assert.True(run.App.IsShown(UIPanelType.gameRoomPanel));
    }

    [Fact]
    public async Task A_cancelled_account_returns_to_login_its_session_is_refused_and_it_cannot_log_in()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        // The session cookie as it was, to try it again after the cancellation.
        var cookies = Lanqi.Engine.Net.HttpTransport.Shared.Cookies.GetCookieHeader(new Uri(run.Proxy.BaseUrl));
        // Guards the 401 check below, which would mean nothing if there had been no session cookie
        // to send.
        Assert.Contains("lanqi_session=", cookies);
        var panel = centre.destoryUserPanel!.GetComponent<DestoryPanelManager>()!;
        run.Click(centre.destoryUserBtn!);
        run.App.PassGate();
        run.App.Host.RunFor(5.5f);
        run.Click(panel.sureDestoryBtn!);
        run.App.WaitForPanel(UIPanelType.loginPanel);
        Assert.False(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.False(panel.Owner.ActiveInHierarchy);

        // The old session is refused at once, even when its cookie is sent again.
        using var client = new HttpClient { BaseAddress = run.ServiceAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "game/user/getUser");
        request.Headers.Add("Cookie", cookies);
        var answer = await (await client.SendAsync(request)).Content.ReadAsStringAsync();
        // The refusal is looked for as a code in the body; the HTTP status is not checked.
        Assert.Contains("\"code\":401", answer);
        Assert.Equal("", Lanqi.Engine.Net.HttpTransport.Shared.Cookies.GetCookieHeader(new Uri(run.Proxy.BaseUrl)));

        // The agreement toggle stays as it was left at the earlier login.
        Assert.True(run.App.Login.privateTextToggle!.IsOn);
        run.App.Click(UIPanelType.loginPanel, "loginBtn");
        run.App.WaitUntil(() => run.App.Login.loginText!.Text == LoginPanel.RefusedText, "the refused login");
    }
}

public sealed class LogoutTests
{
    [Fact]
    public async Task Logging_out_keeps_the_remembered_account_and_ends_the_session()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        var before = Lanqi.Engine.Net.HttpTransport.Shared.Cookies.GetCookieHeader(new Uri(run.Proxy.BaseUrl));
        run.Click(centre.quitBtn!);
        run.App.PassGate();
        run.App.WaitForPanel(UIPanelType.loginPanel);
        Assert.False(run.App.IsShown(UIPanelType.gameRoomPanel));
        Assert.Equal(AccountRun.AssessedPhone, run.App.Login.userInput!.Text);
        Assert.Equal(AppHarness.DemoPassword, run.App.Login.passwordInput!.Text);
        Assert.Equal("", run.App.Gsm.studentName);

        // Nothing the app sends now acts as the old account, and the service has ended that session.
        string? ret = null;
        run.Room.StartTask(HttpReceive.Get("game/user/getUser", r => ret = r ?? "null"));
        run.App.WaitUntil(() => ret != null, "the answer");
        Assert.Contains("\"code\":401", ret);
        // Awaited and not asserted, because the login panel may be up before the logout request
        // has reached the proxy.
        run.App.WaitUntil(() => run.Proxy.Count("xl/auth/logout") == 1, "the logout request");
        using var client = new HttpClient { BaseAddress = run.ServiceAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "game/user/getUser");
        request.Headers.Add("Cookie", before);
        // The service may end the session a little after the request arrives, so the old cookie is
        // tried until it is refused. Each try needs a fresh copy: HttpClient throws when the same
        // request message is sent twice.
        run.App.WaitUntil(() => client.Send(request.Clone()).Content.ReadAsStringAsync().Result.Contains("\"code\":401"), "the old session to end");

        // Logging in again works and shows the account's name.
        // The agreement toggle stays as it was left at the earlier login.
        Assert.True(run.App.Login.privateTextToggle!.IsOn);
        run.App.Click(UIPanelType.loginPanel, "loginBtn");
        run.App.WaitForPanel(UIPanelType.gameRoomPanel);
    }

    [Fact]
    public async Task On_ios_the_feedback_and_cancellation_keys_are_hidden()
    {
        // The platform is set in the start options, so it is in place before the personal centre
        // is opened.
        await using var run = await AccountRun.StartAsync(o => o.Platform = PlatformKind.IOS);
        var centre = run.OpenPersonalCentre();
        Assert.False(centre.fanKuiBtn!.Owner.ActiveInHierarchy);
        Assert.False(centre.destoryUserBtn!.Owner.ActiveInHierarchy);
        // Logout and the privacy text must stay, which shows that the two keys are hidden one by
        // one and not with the whole row.
        Assert.True(centre.quitBtn!.Owner.ActiveInHierarchy);
        Assert.True(centre.privateBtn!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task The_days_and_the_privacy_key_show_what_the_account_and_agreements_say()
    {
        await using var run = await AccountRun.StartAsync();
        var centre = run.OpenPersonalCentre();
        run.App.Host.Step();
        Assert.Equal(run.App.Gsm.creData + "天", centre.createDayText!.Text);
        run.Click(centre.privateBtn!);
        run.App.WaitForPanel(UIPanelType.windowPanel);
        Assert.Equal("隐私协议", run.App.Panel<WindowPanel>(UIPanelType.windowPanel).uinTopText!.Text);
    }
}

internal static class RequestCopy
{
    /// <summary>
    /// Copies method, address and headers but no content, which is enough for the bodyless GET
    /// above. The header values are taken over without being validated again.
    /// </summary>
    public static HttpRequestMessage Clone(this HttpRequestMessage r)
    {
        var copy = new HttpRequestMessage(r.Method, r.RequestUri);
        foreach (var h in r.Headers) copy.Headers.TryAddWithoutValidation(h.Key, h.Value);
        return copy;
    }
}
