using Lanqi.Engine.Storage;

namespace Lanqi.App.Account;

/// <summary>
/// The login screen: account (phone number) and password, the agreement toggle that only the consent
/// panel can switch on, and the remember toggle that keeps both values enciphered in the settings
/// store. A login answered with code 200 leads to the study room.
/// </summary>
public sealed class LoginPanel : BasePanel
{
    public const string RefusedText = "账号不存在或密码错误!";
    public const string NoAnswerText = "网络好像不太好，请稍后再试一次。";
    public const string UserKey = "user";
    public const string PasswordKey = "password";

    public static LoginPanel? instance;

    public InputField? userInput;
    public InputField? passwordInput;
    public Label? loginText;
    public Button? loginBtn;
    public Button? registerBtn;
    public Toggle? privateTextToggle;
    public Toggle? rememberToggle;
    /// <summary>Shown while a login is on its way (over the message line).</summary>
    public LoadingIndicator? loginLoading;
    public int allowInto;

    // One login at a time: the key (and Enter, which presses it) does nothing until the answer is in,
    // so repeated presses send one request and the study room's first-visit checks run once.
    private bool _loginInFlight;

    /// <summary>A login request is on its way.</summary>
    public bool LoginInFlight => _loginInFlight;

    private static byte[]? key;
    private static byte[]? iv;

    /// <summary>Forgets the cipher pair and the live panel (a new run in tests).</summary>
    internal static void ResetStatics()
    {
        key = null;
        iv = null;
        instance = null;
    }

    private static void EnsureKeys()
    {
        if (key != null && iv != null) return;
        (key, iv) = CredentialKeys.Resolve(AppSettings.Current);
    }

    public static string EncryptString(string plainText)
    {
        EnsureKeys();
        return CredentialCipher.Encrypt(plainText, key!, iv!);
    }

    /// <summary>The deciphered value; a value that is not ours (bad Base64, another key) reads as "".</summary>
    public static string DecryptString(string encryptedText)
    {
        EnsureKeys();
        return CredentialCipher.TryDecrypt(encryptedText, key!, iv!) ?? "";
    }

    private static SettingsStore Store => SettingsStore.Default;

    protected override void Start()
    {
        instance = this;
        userInput!.OnValueChanged.AddListener(ChangeInputStr);
        loginBtn!.OnClick.AddListener(ClickLoginBtn);
        registerBtn!.OnClick.AddListener(ClickRegisterBtn);
        privateTextToggle!.IsOn = false;
        rememberToggle!.IsOn = true;
        // Connected only now, so the first settings above raise no consent request.
        privateTextToggle.OnValueChanged.AddListener(ChangeToogle);
        allowInto = 0;
    }

    public override void OnEnter()
    {
        // A freshly installed version that got this far started well; its launcher keeps it.
        UpdateLauncher.ConfirmStarted();
        base.OnEnter();
        EndLoginWait();
        GameStudentManager._Instance.InitInfo();
        passwordInput!.Text = Store.HasKey(PasswordKey) ? DecryptString(Store.GetString(PasswordKey)) : "";
        userInput!.Text = Store.HasKey(UserKey) ? DecryptString(Store.GetString(UserKey)) : "";
    }

    /// <summary>Any edit of the account withdraws the consent.</summary>
    public void ChangeInputStr(string text)
    {
        if (privateTextToggle is { IsOn: true }) privateTextToggle.IsOn = false;
    }

    /// <summary>The agreement toggle goes on only after the consent panel's agree; off always withdraws it.</summary>
    public void ChangeToogle(bool isOn)
    {
        if (isOn)
        {
            if (allowInto != 0) return;
            privateTextToggle!.IsOn = false;
            GameStudentManager._Instance.intoOpenChooseAgreementPanelIndex = 0;
            GameStudentManager._Instance.OnPushPanel("chooseAgreementPanel");
        }
        else if (allowInto == 1)
        {
            allowInto = 0;
        }
    }

    public void ClickLoginBtn()
    {
        if (_loginInFlight) return;
        var gsm = GameStudentManager._Instance;
        if (privateTextToggle is not { IsOn: true })
        {
            gsm.intoOpenChooseAgreementPanelIndex = 0;
            gsm.OnPushPanel("chooseAgreementPanel");
            return;
        }
        gsm.PlaySound(1);
        loginText!.Text = "";
        // The texts as sent are the ones shown and remembered when the answer comes.
        var account = userInput!.Text;
        var password = passwordInput!.Text;
        var json = RequestJson.Write(new StudentLoginInfo { phone = password, stuName = account });
        _loginInFlight = true;
        loginBtn!.Interactable = false;
        loginLoading?.Begin();
        StartTask(HttpReceive.Post("xl/auth/login/pwd", json, ret => OnLoginAnswer(ret, account, password)));
    }

    /// <summary>The key is live again and the wait sign gone.</summary>
    private void EndLoginWait()
    {
        _loginInFlight = false;
        if (loginBtn != null) loginBtn.Interactable = true;
        loginLoading?.End();
    }

    private void OnLoginAnswer(string? ret, string account, string password)
    {
        EndLoginWait();
        if (ret == null || !JNode.TryParse(ret, out var node))
        {
            // No answer (or none we can read): say so rather than leave the press without a result.
            loginText!.Text = NoAnswerText;
            Invoke(nameof(ClearText), 2f);
            return;
        }
        var answer = ChooseClass<LoginBackData>.Parse(ret);
        var code = node["code"].AsInt;
        EngineLog.Debug($"login answer: code {code}");
        // The token fields are not used, stored or logged; the account's id names its outbox folder.
        if (code != 200)
        {
            loginText!.Text = RefusedText;
            Invoke(nameof(ClearText), 2f);
            return;
        }
        // Lessons of this account waiting in the outbox go now, with this login's session.
        LessonOutbox.Current?.SignedIn(OutboxOwner.For(AppSettings.Current, answer?.data?.loginId, account));
        OnExit();
        var gsm = GameStudentManager._Instance;
        gsm.intoGameRoomType = -1;
        gsm.studentName = account;
        PracticeTime.Current.Account = account;
        gsm.OnPushPanel("gameRoomPanel");
        if (rememberToggle is not { IsOn: true })
        {
            Store.DeleteAll();
        }
        else
        {
            Store.SetString(UserKey, EncryptString(account));
            Store.SetString(PasswordKey, EncryptString(password));
        }
        SaveStore();
    }

    private static void SaveStore()
    {
        try { Store.Save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"settings could not be saved ({ex.GetType().Name})");
        }
    }

    public void ClickRegisterBtn()
    {
        // Never leave for a screen this build does not have: the user would face an empty window.
        if (!UIManager.Instance.CanShow(UIPanelType.registerPanel)) return;
        OnExit();
        GameStudentManager._Instance.OnPushPanel("registerPanel");
    }

    public void ClearText()
    {
        if (loginText != null) loginText.Text = "";
    }
}
