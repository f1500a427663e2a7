/*
 * Checks how the start-up dictionary chooses between the login and the update panel. The first
 * tests hand parsed JSON straight to VersionGate.Decide; the later ones start the app against the
 * real service or a ScriptedServer and look at the panels and UIManager's stack. Those with a
 * scripted server wait until the request has been seen before asserting that no panel is there,
 * since an earlier check would prove nothing. One further test covers the canvas scaling rule,
 * which the login test then confirms on the live stage.
 */
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Shell;

public sealed class VersionGateTests
{
    /// <summary>
    /// The running app's version as handed to Decide; the dictionary's version is compared with it.
    /// </summary>
    private const string V = "1.0.0";

    /// <summary>
    /// The code is pasted in as raw JSON, so the quotes belong to the argument: "0" in quotes gives
    /// a string and a bare 0 gives a number, which the gate treats differently. Null gives an
    /// object without a code, so the later entries keep their positions.
    /// </summary>
    private static string Entry(string? code) => code == null ? "{}" : "{\"code\":" + code + "}";

    // Entries 0..3: iOS version, Android version, iOS switch, Android switch (JSON values, "-" = entry missing).
    [Theory]
    [InlineData(PlatformKind.IOS, "\"1.0.0\"", "\"9\"", "\"1\"", "\"1\"", UIPanelType.loginPanel)]
    [InlineData(PlatformKind.IOS, "\"1.0\"", "\"1.0.0\"", "\"1\"", "\"1\"", UIPanelType.changeVersionPanel)]
    [InlineData(PlatformKind.IOS, "\"0.9.0\"", "\"1.0.0\"", "\"0\"", "\"1\"", UIPanelType.loginPanel)]
    [InlineData(PlatformKind.IOS, "\"0.9.0\"", "\"1.0.0\"", "0", "\"1\"", UIPanelType.changeVersionPanel)]
    [InlineData(PlatformKind.IOS, "\"1.0.0\"", "\"1.0.0\"", null, null, UIPanelType.loginPanel)]
    [InlineData(PlatformKind.Android, "\"x\"", "\"2.0.0\"", "\"1\"", "\"0\"", UIPanelType.loginPanel)]
    [InlineData(PlatformKind.Android, "\"x\"", "\"1.0.0\"", "\"0\"", "\"1\"", UIPanelType.loginPanel)]
    [InlineData(PlatformKind.Android, "\"1.0.0\"", "\"1.0.1\"", "\"0\"", "\"1\"", UIPanelType.changeVersionPanel)]
    [InlineData(PlatformKind.Android, "\"1.0.0\"", "\"1.0.1\"", "\"0\"", "0", UIPanelType.changeVersionPanel)]
    [InlineData(PlatformKind.Other, "\"9\"", "\"1.0.0\"", "\"0\"", "\"0\"", UIPanelType.loginPanel)]
    [InlineData(PlatformKind.Other, "\"1.0.0\"", "\"0.9.9\"", "\"0\"", "\"0\"", UIPanelType.changeVersionPanel)]
    [InlineData(PlatformKind.Other, "\"1.0.0\"", "100", "\"0\"", "\"0\"", UIPanelType.changeVersionPanel)]
    public void The_dictionary_decides_the_first_panel(PlatformKind platform, string? ios, string? android,
        string? iosSwitch, string? androidSwitch, UIPanelType expected)
    {
        var data = JNode.Parse("[" + string.Join(",", Entry(ios), Entry(android), Entry(iosSwitch), Entry(androidSwitch)) + "]");
        // The rows pin down that iOS reads entries 0 and 2, Android 1 and 3, and Other entry 1
        // with no switch. Versions match as whole strings, so 1.0 differs from 1.0.0. Only the
        // string "0" turns the check off: on iOS, 0.9.0 with "0" reaches login, but with the
        // number 0 it leads to the update panel.
        Assert.Equal(expected, VersionGate.Decide(data, platform, V));
    }

    [Theory]
    [InlineData(PlatformKind.IOS)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.Other)]
    public void Missing_entries_count_as_check_on_and_version_different(PlatformKind platform)
    {
        Assert.Equal(UIPanelType.changeVersionPanel, VersionGate.Decide(JNode.Parse("[]"), platform, V));
        // Only the entry this platform does not read is there.
        var other = platform == PlatformKind.IOS ? "[{},{\"code\":\"1.0.0\"}]" : "[{\"code\":\"1.0.0\"}]";
        // The entry that is present holds the matching version, so a gate reading the wrong index
        // would wrongly open the login panel.
        Assert.Equal(UIPanelType.changeVersionPanel, VersionGate.Decide(JNode.Parse(other), platform, V));
    }

    [Theory]
    [InlineData(1200, 900, 0f)]   // 4:3 scales by width
    [InlineData(1600, 900, 1f)]   // exactly 16:9 scales by height
    [InlineData(1950, 900, 1f)]   // 19.5:9 scales by height
    public void The_ui_fits_by_width_on_narrow_screens_and_by_height_otherwise(float w, float h, float match)
    {
        // The limit itself belongs to the height side: 1600/900 is 1.78 and gives 1, while
        // 1200/900 is 1.33 and gives 0.
        Assert.Equal(match, GameRoot.MatchFor(w, h));
    }

    [Fact]
    public async Task Current_app_reaches_the_login_panel_through_the_real_service()
    {
        // A 4:3 window, so that the canvas scaler must end up at match 0 below.
        await using var app = await AppHarness.StartAsync(o => { o.ScreenWidth = 1200; o.ScreenHeight = 900; });
        app.WaitForPanel(UIPanelType.loginPanel);
        Assert.Equal(UIPanelType.loginPanel, app.GameRoot!.PushedPanel);
        Assert.Equal(0f, app.Stage.Root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData(PlatformKind.Other)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IOS)]
    public async Task A_service_expecting_another_version_sends_the_app_to_the_update_panel(PlatformKind platform)
    {
        await using var app = await AppHarness.StartAsync(o =>
        {
            o.Platform = platform;
            o.ServiceSettings = new() { ["App:Version"] = "2.0.0" };
        });
        app.WaitForPanel(UIPanelType.changeVersionPanel);
        Assert.Null(app.PanelOrNull<LoginPanel>(UIPanelType.loginPanel));
    }

    [Fact]
    public async Task The_login_panel_is_neither_on_the_stage_nor_awake_before_the_dictionary_answers()
    {
        // Holds back the server's answer. It is declared first and therefore disposed last, after
        // the app and the server whose handler waits on it; the ten-second limit keeps that
        // handler from blocking for good.
        using var release = new ManualResetEventSlim();
        const string dictionary = "{\"code\":200,\"success\":true,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"},{\"code\":\"1\"},{\"code\":\"1\"}]}";
        using var server = new ScriptedServer(_ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, dictionary); });
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitUntil(() => server.Seen.Count >= 1, "the dictionary request");
        // The condition is never true, so frames run for the full 0.3 s while the answer is still
        // pending.
        app.Host.RunUntil(() => false, 0.3);
        Assert.Null(app.PanelOrNull<LoginPanel>(UIPanelType.loginPanel));
        Assert.Null(LoginPanel.instance);
        Assert.Empty(UIManager.Instance.Stack);

        release.Set();
        app.WaitForPanel(UIPanelType.loginPanel);
        // The panel can be on the stage before its instance is set, so this needs a wait of its
        // own.
        app.WaitUntil(() => LoginPanel.instance != null, "the login panel's first frame");
        Assert.Same(app.Login, LoginPanel.instance);
        Assert.Single(app.Stage.Root.Children, c => c.Name == nameof(UIPanelType.loginPanel));
    }

    /// <summary>
    /// The first two rows carry a usable list, so the HTTP status and the success flag must each be
    /// enough to refuse it. The others are an object where a list belongs, a body that does not
    /// parse, and a dropped connection.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":200,\"success\":true,\"data\":[]}")]
    [InlineData(200, "{\"code\":500,\"success\":false,\"data\":[{\"code\":\"1.0.0\"},{\"code\":\"1.0.0\"}]}")]
    [InlineData(200, "{\"code\":200,\"success\":true,\"data\":{\"code\":\"1.0.0\"}}")]
    [InlineData(200, "not json")]
    [InlineData(-1, "")]
    public async Task A_failed_or_refused_dictionary_leaves_the_empty_start_screen(int status, string body)
    {
        using var server = new ScriptedServer(_ => (status, body));
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = server.BaseUrl);
        app.WaitUntil(() => server.Seen.Count >= 1, "the dictionary request");
        // Gives a wrongly pushed panel time to appear before the stack is checked.
        app.Settle(0.5);
        Assert.Empty(UIManager.Instance.Stack);
        Assert.Null(app.GameRoot!.PushedPanel);
        // The app does not ask again (a dropped connection may be retried inside the HTTP client itself).
        if (status >= 0) Assert.Single(server.Seen);
        Assert.All(server.Seen, r => Assert.Equal("/xl/dictData/courseApp", r.Target));
    }
}
