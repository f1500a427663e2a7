using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>
/// Steps of the account screens in the real window: the bundled service's address (from the app's
/// log), the SMS code its development outbox holds, a login with any account, and clearing a field.
/// </summary>
public static partial class AccountWalk
{
    [GeneratedRegex(@"service at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServiceLine();

    /// <summary>The address of the service the app started (it logs it when it puts the app on the stage).</summary>
    public static Uri ServiceAddress(AppWindowProcess app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var m = ServiceLine().Match(app.Output);
            if (m.Success) return new Uri(m.Groups[1].Value);
            Thread.Sleep(10);
        }
        throw new TimeoutException("the app did not log its service address:\n" + app.Output);
    }

    /// <summary>The code the service "sent" to the phone, read from its development SMS outbox.</summary>
    public static string OutboxCode(AppWindowProcess app, string phone)
    {
        using var client = new HttpClient { BaseAddress = ServiceAddress(app) };
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            using var doc = JsonDocument.Parse(client.GetStringAsync("dev/sms-outbox?phone=" + phone).GetAwaiter().GetResult());
            if (doc.RootElement.GetProperty("success").GetBoolean())
                return doc.RootElement.GetProperty("data").GetProperty("code").GetString()!;
            Thread.Sleep(20);
        }
        throw new TimeoutException("no code in the outbox for the phone");
    }

    /// <summary>Empties a focused-by-click input with backspaces, then types.</summary>
    public static void Retype(AppWindowProcess app, string panel, string field, string text)
    {
        app.Click(panel, field);
        app.KeyTimes("BackSpace", 40);
        app.Type(text);
    }

    /// <summary>Fills the login form (unless it already holds the account), agrees when needed and logs in.</summary>
    public static void LogInWith(AppWindowProcess app, string phone, string password)
    {
        app.WaitForPanel("loginPanel");
        var dump = app.ReadDump();
        if (!dump.Nodes.Any(n => n.Name == "userInput" && n.Text == phone))
        {
            Retype(app, "loginPanel", "userInput", phone);
            Retype(app, "loginPanel", "passwordInput", password);
        }
        if (!app.ReadDump().Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true))
        {
            app.Click("loginPanel", "privateTextToggle");
            app.WaitForPanel("chooseAgreementPanel");
            app.Click("chooseAgreementPanel", "agreeBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");
        }
        app.Click("loginPanel", "loginBtn");
    }

    /// <summary>A new account has not taken the questionnaire: the study room opens it first; close it.</summary>
    public static void CloseQuestionnaire(AppWindowProcess app)
    {
        app.WaitForPanel("courseRecommendationPanel");
        app.Click("courseRecommendationPanel", "closeBtn");
        app.WaitFor(d => !AppWindowProcess.PanelShown(d, "courseRecommendationPanel"), "the questionnaire to close");
    }

    public static void OpenPersonalCentre(AppWindowProcess app)
    {
        app.Click("gameRoomPanel", "mainTog3");
        app.Find("gameRoomPanel", "quitBtn");
    }

    public static string Text(AppWindowProcess app, string panel, string name) => app.Find(panel, name).Text ?? "";
}
