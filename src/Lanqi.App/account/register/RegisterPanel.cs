using System.Collections;

namespace Lanqi.App.Account;

/// <summary>
/// Registration: phone number, SMS code, password and its confirmation, each checked on the device
/// before anything is sent. The service decides whether the number may register and whether the
/// code is right; its own message is shown when it refuses. Always leads back to the login panel.
/// </summary>
public sealed class RegisterPanel : BasePanel
{
    public const string GetCodeText = "获取验证码";
    public const string SendingText = "发送中…";
    public const string ResendText = "重新发送";
    public const string SuccessText = "注册成功!";
    public const string RegisteringText = "正在注册…";
    public const int CountdownSeconds = 60;

    public static RegisterPanel? instance;

    public InputField? phoneNumberInput;
    public InputField? codeInput;
    public InputField? passwordInput;
    public InputField? passwordSureInput;
    public Button? getCodeBtn;
    public Button? registeBtn;
    public Button? closeBtn;
    public Toggle? agreeTog;
    public Label? phoneTsText;
    public Label? matchPasswordText;
    public Label? matchSurePasswordText;
    public Label? codeTsText;
    public Label? registerResultText;

    public float timeDown;
    public bool isPhoneNumberNormal;
    public bool isPasswordNormal;
    public bool isPasswordSureNormal;
    public bool isCodeNormal;

    private bool _codeRequestBusy;
    private bool _registerBusy;
    private FrameTask? _countdown;

    protected override void Awake()
    {
        instance = this;
        // The consent panel answers through this toggle.
        ChooseAgreementPanel.registerAgreeTog = agreeTog;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ChooseAgreementPanel.registerAgreeTog == agreeTog) ChooseAgreementPanel.registerAgreeTog = null;
    }

    protected override void Start()
    {
        passwordInput!.OnEndEdit.AddListener(_ => MatchPassword());
        passwordSureInput!.OnEndEdit.AddListener(_ => MatchSurePassword());
        phoneNumberInput!.OnEndEdit.AddListener(_ => MatchPhoneNumber());
        getCodeBtn!.OnClick.AddListener(ClickGetCodeBtn);
        registeBtn!.OnClick.AddListener(RegisterUserData);
        closeBtn!.OnClick.AddListener(OnExit);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        InitPanelInfo();
    }

    /// <summary>Hides the panel and returns to the login panel (once, whether by the close key or after a registration).</summary>
    public override void OnExit()
    {
        CancelInvoke(nameof(OnExit));
        if (!IsShown) return;
        base.OnExit();
        GameStudentManager._Instance.OnPushPanel("loginPanel");
    }

    /// <summary>Empties the fields and messages and turns the agreement off. A countdown still running keeps the code key waiting.</summary>
    public void InitPanelInfo()
    {
        phoneNumberInput!.Text = "";
        codeInput!.Text = "";
        passwordInput!.Text = "";
        passwordSureInput!.Text = "";
        if (timeDown > 0) ControlGetCodeBtn(false, CountdownText(timeDown));
        else ControlGetCodeBtn(true, GetCodeText);
        foreach (var line in new[] { phoneTsText, matchPasswordText, matchSurePasswordText, codeTsText, registerResultText })
            if (line != null) line.Text = "";
        CancelInvoke(nameof(ClearResultText));
        agreeTog!.IsOn = false;
        _registerBusy = false;
        if (registeBtn != null) registeBtn.Interactable = true;
    }

    public void ControlGetCodeBtn(bool isAct, string showStr)
    {
        if (getCodeBtn == null) return;
        getCodeBtn.Interactable = isAct;
        var label = getCodeBtn.Owner.FindDeep("Text")?.GetComponent<Label>();
        if (label != null) label.Text = showStr;
    }

    public void ClearResultText()
    {
        if (registerResultText != null) registerResultText.Text = "";
    }

    public static string CountdownText(float seconds) => ResendText + (int)seconds + "s";

    public bool MatchPhoneNumber() => isPhoneNumberNormal = Show(phoneTsText, RegisterChecks.Phone(phoneNumberInput!.Text));

    public bool MatchPassword() => isPasswordNormal = Show(matchPasswordText, RegisterChecks.Password(passwordInput!.Text));

    public bool MatchSurePassword() =>
        isPasswordSureNormal = Show(matchSurePasswordText, RegisterChecks.SurePassword(passwordSureInput!.Text, passwordInput!.Text));

    public bool MatchCode() => isCodeNormal = Show(codeTsText, RegisterChecks.Code(codeInput!.Text));

    private static bool Show(Label? line, string message)
    {
        if (line != null) line.Text = message;
        return message.Length == 0;
    }

    /// <summary>Asks whether the number may register, then for the SMS code; a sent code starts the 60-second wait.</summary>
    public void ClickGetCodeBtn()
    {
        if (_codeRequestBusy || timeDown > 0) return;
        GameStudentManager._Instance.PlaySound(1);
        if (phoneTsText != null) phoneTsText.Text = "";
        if (!MatchPhoneNumber()) return;
        var phone = phoneNumberInput!.Text;
        // The key waits while the two steps travel, so a second press sends nothing twice.
        _codeRequestBusy = true;
        ControlGetCodeBtn(false, SendingText);
        StartTask(HttpReceive.Get("game/auth/signUp/phone?phone=" + phone, ret =>
        {
            if (!ServiceAgreed(ret)) return;
            var json = RequestJson.Write(new GetCodeData { phone = phone, type = 2 });
            StartTask(HttpReceive.Post("game/auth/captcha", json, codeRet =>
            {
                if (!ServiceAgreed(codeRet)) return;
                _codeRequestBusy = false;
                timeDown = CountdownSeconds;
                ControlGetCodeBtn(false, CountdownText(timeDown));
                StopTask(_countdown);
                _countdown = StartTask(CountDown());
            }));
        }));
    }

    /// <summary>True when the answer says yes; otherwise shows the service's message on the phone line and frees the key.</summary>
    private bool ServiceAgreed(string? ret)
    {
        var envelope = ChooseClass.Parse(ret);
        if (envelope is { success: true }) return true;
        _codeRequestBusy = false;
        ControlGetCodeBtn(true, GetCodeText);
        if (envelope != null && phoneTsText != null) phoneTsText.Text = envelope.message ?? "";
        return false;
    }

    private IEnumerator CountDown()
    {
        while (timeDown > 0)
        {
            yield return Wait.Seconds(1);
            timeDown -= 1;
            if (timeDown > 0) ControlGetCodeBtn(false, CountdownText(timeDown));
        }
        timeDown = 0;
        ControlGetCodeBtn(true, GetCodeText);
        EngineLog.Debug("Countdown finished!");
    }

    /// <summary>The register key: consent first, then the four checks, then the request.</summary>
    public void RegisterUserData()
    {
        var gsm = GameStudentManager._Instance;
        if (agreeTog is not { IsOn: true })
        {
            gsm.intoOpenChooseAgreementPanelIndex = 1;
            gsm.OnPushPanel("chooseAgreementPanel");
            return;
        }
        if (_registerBusy) return;
        gsm.PlaySound(1);
        MatchPhoneNumber();
        MatchPassword();
        MatchSurePassword();
        MatchCode();
        if (!(isPhoneNumberNormal && isPasswordNormal && isPasswordSureNormal && isCodeNormal)) return;
        CancelInvoke(nameof(ClearResultText));
        registerResultText!.Text = RegisteringText;
        registerResultText.Color = Palette.TextMuted;
        _registerBusy = true;
        registeBtn!.Interactable = false;
        var json = RequestJson.Write(new SendRegisterInfo { code = codeInput!.Text, password = passwordInput!.Text, phone = phoneNumberInput!.Text });
        StartTask(HttpReceive.Post("game/auth/signUp", json, OnRegisterAnswer));
    }

    private void OnRegisterAnswer(string? ret)
    {
        var envelope = ChooseClass.Parse(ret);
        if (envelope is { success: true })
        {
            registerResultText!.Text = SuccessText;
            registerResultText.Color = Palette.Success;
            // The key stays off: the panel returns to the login panel in a moment.
            Invoke(nameof(OnExit), 2f);
            return;
        }
        _registerBusy = false;
        registeBtn!.Interactable = true;
        if (envelope == null)
        {
            // A failed transfer shows nothing: the user may press again.
            registerResultText!.Text = "";
            return;
        }
        registerResultText!.Text = envelope.message ?? "";
        registerResultText.Color = Palette.Danger;
        Invoke(nameof(ClearResultText), 2f);
    }
}
