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
        // Side by side, each a little wider than its title at the smallest size (a full-width character is one em).
        var row = Ui.Node(parent, "agreementLinks", x, y, 690, 56);
        var links = row.AddComponent<AgreementManager>();
        links.userAgreementBtn = Ui.LinkKey(row, "userAgreementBtn", "《用户协议》", -235, 0, 210, 56, fontSize);
        links.priviteAgreementBtn = Ui.LinkKey(row, "priviteAgreementBtn", "《隐私协议》", -25, 0, 210, 56, fontSize);
        links.childAgreementBtn = Ui.LinkKey(row, "childAgreementBtn", "《儿童保护政策》", 215, 0, 270, 56, fontSize);
        return links;
    }
}
