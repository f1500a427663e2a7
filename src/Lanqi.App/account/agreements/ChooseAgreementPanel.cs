namespace Lanqi.App.Account;

/// <summary>
/// The consent dialog over the login or registration screen. Its answer only sets the asking
/// panel's agreement toggle; nothing is sent or stored.
/// </summary>
public sealed class ChooseAgreementPanel : BasePanel
{
    public Button? agreeBtn;
    public Button? refuceBtn;

    /// <summary>The registration panel's agreement toggle; that panel sets it when it starts.</summary>
    public static Toggle? registerAgreeTog;

    protected override void Start()
    {
        refuceBtn!.OnClick.AddListener(() => ClickRefuseBtn(GameStudentManager._Instance.intoOpenChooseAgreementPanelIndex));
        agreeBtn!.OnClick.AddListener(() => ClickAgreeBtn(GameStudentManager._Instance.intoOpenChooseAgreementPanelIndex));
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Owner.SetAsLastSibling();
    }

    public override void OnExit()
    {
        base.OnExit();
        GameStudentManager._Instance.PlaySound(1);
    }

    public void ClickRefuseBtn(int index)
    {
        OnExit();
        if (index != 0)
        {
            if (registerAgreeTog != null) registerAgreeTog.IsOn = false;
        }
        else if (LoginPanel.instance?.privateTextToggle is { } toggle)
        {
            toggle.IsOn = false;
        }
    }

    public void ClickAgreeBtn(int index)
    {
        OnExit();
        if (index != 0)
        {
            if (registerAgreeTog != null) registerAgreeTog.IsOn = true;
            return;
        }
        var login = LoginPanel.instance;
        if (login == null) return;
        // allowInto first: the login toggle's handler refuses a switch-on without it.
        login.allowInto = 1;
        if (login.privateTextToggle != null) login.privateTextToggle.IsOn = true;
    }

    [TemplateBuilder("UIPanel/ChooseAgreementPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<ChooseAgreementPanel>(UIPanelType.chooseAgreementPanel, out var panel, Palette.Overlay);
        var card = Ui.Card(root, "agreementCard", 0, 0, 980, 600).Owner;
        Ui.Text(card, "titleText", "用户协议与隐私保护", 0, 240, 880, 80, FontSizes.Heading).Bold = true;
        Ui.Text(card, "contentText",
            "亲爱的小朋友和家长，欢迎使用" + Product.Name + "！\n在使用之前，请认真阅读《用户协议》《隐私协议》和《儿童保护政策》。" +
            "我们只为训练和学习报告使用必要的信息，不会把孩子的信息交给别人。\n点击“同意”即表示你已阅读并同意以上协议。",
            0, 70, 860, 230, FontSizes.Small, Palette.Text, TextAnchor.UpperLeft);
        AgreementManager.BuildLinks(card, 0, -80);
        panel.refuceBtn = Ui.Key(card, "refuceBtn", "不同意", Palette.Neutral, -200, -210, 320, 92);
        panel.agreeBtn = Ui.Key(card, "agreeBtn", "同意", Palette.Primary, 200, -210, 320, 92);
        // Escape closes the dialog as refusing does: the agreement stays unconfirmed.
        root.AddComponent<CancelHook>().CancelButton = panel.refuceBtn;
        return root;
    }
}
