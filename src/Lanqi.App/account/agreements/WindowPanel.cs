/*
 * Shows one agreement page in the web view, with its name in the title bar. Entering the panel
 * reads the address and the name from GameStudentManager, so both have to be set there before the
 * panel is pushed. The close key, which CancelHook also presses on Escape, runs OnExit; that
 * leaves the panel, hides the view and plays the sound.
 */
using Lanqi.Engine.Web;

namespace Lanqi.App.Account;

/// <summary>The web window: one agreement page in the in-app web view under its title.</summary>
public sealed class WindowPanel : BasePanel
{
    public Button? closeBtn;
    public Label? uinTopText;
    public WebView? webView;

    /// <summary>
    /// Wired to OnExit rather than OnClose, because OnClose hides the view but does not leave the
    /// panel.
    /// </summary>
    protected override void Start() => closeBtn!.OnClick.AddListener(OnExit);

    public override void OnEnter()
    {
        base.OnEnter();
        var gsm = GameStudentManager._Instance;
        OnLoaded(gsm.chooseOpenAgreementUrl, gsm.chooseAgreementName);
        Owner.SetAsLastSibling();
    }

    public void OnLoaded(string url, string getName)
    {
        webView?.LoadUrl(url);
        webView?.Show();
        if (uinTopText != null) uinTopText.Text = getName;
    }

    public override void OnExit()
    {
        base.OnExit();
        OnClose();
    }

    public void OnClose()
    {
        webView?.Hide();
        GameStudentManager._Instance.PlaySound(1);
    }

    [TemplateBuilder("UIPanel/WindowPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<WindowPanel>(UIPanelType.windowPanel, out var panel);
        panel.uinTopText = Ui.TitleBar(root, "topBar", "");
        panel.uinTopText.Owner.Name = "uinTopText";
        // The title label's parent is the bar itself, which has to hold the close key too.
        var bar = panel.uinTopText.Owner.Parent!;
        panel.closeBtn = Ui.Key(bar, "closeBtn", "关闭", Palette.Primary, 110, 0, 180, 80, FontSizes.Key, 0, 0.5f);
        var frame = Ui.Card(root, "webFrame", 0, -60, 1480, 720).Owner;
        var view = new UIObject("webView", frame);
        view.Stretch(24, 24, 24, 24);
        panel.webView = view.AddComponent<WebView>();
        panel.webView.BodyFontSize = FontSizes.Small;
        view.SetActive(false);
        root.AddComponent<CancelHook>().CancelButton = panel.closeBtn;
        return root;
    }
}
