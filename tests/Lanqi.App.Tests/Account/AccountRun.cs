using System.Net.Http.Json;
using System.Text.Json;
using Lanqi.App.Catalogue;
using Lanqi.App.Tests.Catalogue;
using Lanqi.Service;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// The app against a fresh bundled service of its own (accounts may be registered and cancelled)
/// through a <see cref="CountingProxy"/>, with the registration panel and the personal centre at hand.
/// The service's development SMS outbox is on, so a test reads the code it "sent".
/// </summary>
public sealed class AccountRun : IAsyncDisposable
{
    public const string AssessedPhone = "13800138001";

    private readonly EmbeddedService _service;
    private readonly string _dir;

    private AccountRun(AppHarness app, CountingProxy proxy, EmbeddedService service, string dir)
    {
        App = app;
        Proxy = proxy;
        _service = service;
        _dir = dir;
    }

    public AppHarness App { get; }
    public CountingProxy Proxy { get; }
    public Uri ServiceAddress => _service.BaseAddress;

    public static async Task<AccountRun> StartAsync(Action<HarnessOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-account-" + Guid.NewGuid().ToString("N")[..8]);
        var settings = new Dictionary<string, string?>(SharedService.TestSettings)
        {
            ["Sms:DevOutbox"] = "true",
            ["Sms:MaxPerClientPerHour"] = "100000",
            ["SignUp:MaxChecksPerClientPerMinute"] = "100000",
        };
        var service = await EmbeddedService.StartAsync(dir, 0, settings);
        var proxy = new CountingProxy(service.BaseAddress);
        var app = await AppHarness.StartAsync(o =>
        {
            configure?.Invoke(o);
            o.ApiBaseUrl = proxy.BaseUrl;
        });
        return new AccountRun(app, proxy, service, dir);
    }

    public RegisterPanel Register => App.Panel<RegisterPanel>(UIPanelType.registerPanel);

    /// <summary>From the login panel to the registration panel by its key.</summary>
    public RegisterPanel OpenRegister()
    {
        App.WaitForPanel(UIPanelType.loginPanel);
        App.Click(UIPanelType.loginPanel, "registerBtn");
        App.WaitForPanel(UIPanelType.registerPanel);
        return Register;
    }

    public void Type(string field, string text) => App.TypeInto(UIPanelType.registerPanel, field, text);

    /// <summary>Ticks the registration's agreement toggle through the consent panel.</summary>
    public void Agree()
    {
        App.Click(UIPanelType.registerPanel, "registeBtn");
        App.WaitForPanel(UIPanelType.chooseAgreementPanel);
        App.Click(UIPanelType.chooseAgreementPanel, "agreeBtn");
        App.Host.Step();
    }

    /// <summary>The latest code the service's outbox holds for the phone (waits for it).</summary>
    public string OutboxCode(string phone)
    {
        using var client = new HttpClient { BaseAddress = ServiceAddress };
        string? code = null;
        App.WaitUntil(() =>
        {
            var json = client.GetStringAsync("dev/sms-outbox?phone=" + phone).GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.GetProperty("success").GetBoolean()) return false;
            code = doc.RootElement.GetProperty("data").GetProperty("code").GetString();
            return true;
        }, "a code in the outbox");
        return code!;
    }

    /// <summary>A whole registration through the panel; waits for the return to the login panel.</summary>
    public void RegisterAccount(string phone, string password)
    {
        OpenRegister();
        Type("phoneNumberInput", phone);
        App.Click(UIPanelType.registerPanel, "getCodeBtn");
        App.WaitUntil(() => Register.timeDown > 0, "the code to be sent");
        Type("codeInput", OutboxCode(phone));
        Type("passwordInput", password);
        Type("passwordSureInput", password);
        Agree();
        App.Click(UIPanelType.registerPanel, "registeBtn");
        App.WaitForPanel(UIPanelType.loginPanel);
    }

    public GameRoomPanel Room => App.Panel<GameRoomPanel>(UIPanelType.gameRoomPanel);

    /// <summary>Logs in (the assessed demo account by default) and opens the personal-centre tab.</summary>
    public PersonalCenterPanel OpenPersonalCentre(string phone = AssessedPhone, string password = AppHarness.DemoPassword)
    {
        App.LoginDemo(phone, password);
        App.WaitUntil(() => Room.panelBox!.ActiveInHierarchy, "the study room's content");
        App.WaitUntil(() => Proxy.Count("game/user/getUser") > 0 && App.Gsm.headImageUrl.Length > 0, "the user record");
        var tab = Room.mainChoosePanel!.togList[3];
        App.Host.Click(tab.Owner);
        App.Host.Step(2);
        return Centre;
    }

    public PersonalCenterPanel Centre =>
        Room.mainChoosePanel!.togOpenPanelList[3].GetComponent<PersonalCenterPanel>()!;

    public void Click(Component control)
    {
        App.Host.Click(control.Owner);
        App.Host.Step();
    }

    /// <summary>Types into an input of the personal centre (focus, clear, type).</summary>
    public void TypeInto(InputField input, string text)
    {
        App.Host.Click(input.Owner);
        input.Text = "";
        App.Stage.TextInput(text);
        App.Host.Step();
    }

    /// <summary>The user record as the service answers it to a fresh login of that account.</summary>
    public async Task<JsonElement> ProfileOfAsync(string phone, string password = AppHarness.DemoPassword)
    {
        using var handler = new HttpClientHandler { UseCookies = true };
        using var client = new HttpClient(handler) { BaseAddress = ServiceAddress };
        var login = await client.PostAsJsonAsync("xl/auth/login/pwd", new { phone = password, stuName = phone });
        using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync());
        Assert.Equal(200, answer.RootElement.GetProperty("code").GetInt32());
        var user = JsonDocument.Parse(await client.GetStringAsync("game/user/getUser"));
        return user.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// Runs frames for a moment and until no request is in flight, then a few more for the answers'
    /// work, so a "nothing happens" check sees what every answer did, however slow the machine.
    /// </summary>
    public void Settle(double seconds = 0.4) => App.Settle(seconds);

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        Proxy.Dispose();
        await _service.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
