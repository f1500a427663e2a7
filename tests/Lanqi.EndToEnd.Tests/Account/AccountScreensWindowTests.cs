/*
 * Walks the registration form, the personal centre and its dialogs once per window size, taking a
 * screenshot of each and comparing bottom edges with the window height. Each step relies on the
 * screen the step before it left open, so the order is fixed.
 */
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>The registration screen, the personal centre and its dialogs in smaller windows.</summary>
public sealed class AccountScreensWindowTests
{
    private static string ShotDir => LessonWalk.ShotDir("account");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_account_screens_fit_a_smaller_window(int width, int height)
    {
        // Goes into each screenshot name so that the two sizes do not overwrite each other.
        var size = $"{width}x{height}";
        LessonWalk.WithApp(ShotDir, app =>
        {
            app.WaitForPanel("loginPanel");
            app.Click("loginPanel", "registerBtn");
            app.WaitForPanel("registerPanel");
            app.Click("registerPanel", "phoneNumberInput");
            // Only ten digits, so the key brings up the phone message instead of starting a
            // countdown.
            app.Type("1281234567");
            app.Click("registerPanel", "getCodeBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "phoneTsText" && n.Text == "该手机号不存在"), "the phone check");
            app.Screenshot($"30-register-{size}");
            var card = app.Find("registerPanel", "registerCard");
            var result = app.Find("registerPanel", "registeBtn");
            // Y grows downwards, so Y + H is a bottom edge: the button must end within the card,
            // and the card within the window.
            Assert.True(result.Y + result.H <= card.Y + card.H && card.Y + card.H <= height, "the form fits the window");
            app.Click("registerPanel", "closeBtn");

            LessonWalk.LogIn(app, "13800138001");
            AccountWalk.OpenPersonalCentre(app);
            app.Screenshot($"31-personal-centre-{size}");
            app.Click("gameRoomPanel", "changeNameBtn");
            app.Find("gameRoomPanel", "changeNameInput");
            app.Screenshot($"32-nickname-{size}");
            app.Click("gameRoomPanel", "falseBtn");
            app.Click("gameRoomPanel", "destoryUserBtn");
            app.Find(GateWindowSteps.Root, "Prompt");
            app.Screenshot($"33-parent-gate-{size}");
            // The cancellation dialog opens only once the parent gate has been answered.
            app.PassGate();
            app.Find("gameRoomPanel", "sureDestoryBtn");
            app.Screenshot($"34-cancellation-{size}");
            var quit = app.Find("gameRoomPanel", "quitPanelBtn");
            // This key closes the dialog, so it must not fall below the window's edge.
            Assert.True(quit.Y + quit.H <= height);
            app.Click(quit);
        }, "--window-width", width.ToString(), "--window-height", height.ToString());
    }
}
