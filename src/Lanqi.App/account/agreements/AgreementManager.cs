namespace Lanqi.App.Account;

/// <summary>Three link keys, one per agreement; each opens its page in the web window.</summary>
public sealed class AgreementManager : Component
{
    public Button? userAgreementBtn;
    public Button? priviteAgreementBtn;
    public Button? childAgreementBtn;

    protected override void Start()
    {
        userAgreementBtn?.OnClick.AddListener(() => GameStudentManager._Instance.OpenAgreementPanelWindow(1));
        priviteAgreementBtn?.OnClick.AddListener(() => GameStudentManager._Instance.OpenAgreementPanelWindow(2));
        childAgreementBtn?.OnClick.AddListener(() => GameStudentManager._Instance.OpenAgreementPanelWindow(3));
    }

    /// <summary>Builds the row of links ("agreementLinks") with this component, centred at x, y of the parent.</summary>
    public static AgreementManager BuildLinks(UIObject parent, float x, float y, int fontSize = FontSizes.Hint)
    {
        var row = Ui.Node(parent, "agreementLinks", x, y, 660, 56);
        var links = row.AddComponent<AgreementManager>();
        links.userAgreementBtn = Ui.LinkKey(row, "userAgreementBtn", "《用户协议》", -220, 0, 210, 56, fontSize);
        links.priviteAgreementBtn = Ui.LinkKey(row, "priviteAgreementBtn", "《隐私协议》", 0, 0, 210, 56, fontSize);
        links.childAgreementBtn = Ui.LinkKey(row, "childAgreementBtn", "《儿童保护政策》", 230, 0, 250, 56, fontSize);
        return links;
    }
}
