using Lanqi.Engine.Web;

namespace Lanqi.App.Account;

/// <summary>
/// The account cancellation panel: the cancellation agreement in the web view and a confirm key that
/// becomes usable after a 5-second countdown. A confirmed cancellation ends the session and returns
/// to the login panel.
/// </summary>
public sealed class DestoryPanelManager : Component
{
    public const string PagePath = "/upload/js/other/AccountCancellation.html";
    public const string FailedText = "注销失败，请稍后再试";
    public const int CountdownSeconds = 5;

    public Label? countTimeText;
    public int countTime;
    public Button? sureDestoryBtn;
    public Button? quitPanelBtn;
    public float timer;
    public WebView? webView;
    /// <summary>Why a cancellation did not go through.</summary>
    public Label? destoryTipText;

    private bool _busy;

    protected override void Start()
    {
        quitPanelBtn!.OnClick.AddListener(OnClose);
        sureDestoryBtn!.OnClick.AddListener(ClickSureDestoryBtn);
    }

    protected override void OnEnable()
    {
        countTime = CountdownSeconds;
        _busy = false;
        if (countTimeText != null)
        {
            countTimeText.Text = countTime + "s";
            countTimeText.Owner.SetActive(true);
        }
        if (sureDestoryBtn != null) sureDestoryBtn.Interactable = false;
        if (destoryTipText != null) destoryTipText.Text = "";
        Invoke(nameof(OnLoaded), 0.1f);
    }

    /// <summary>
    /// A page closed within the 0.1 s delay must not load and show its web view afterwards.
    /// </summary>
    protected override void OnDisable() => CancelInvoke(nameof(OnLoaded));

    public void OnLoaded()
    {
        EngineLog.Debug("加载注销账户信息协议");
        webView?.LoadUrl(GameStudentManager._Instance.FeilServerPath + PagePath);
        webView?.Show();
    }

    protected override void Update()
    {
        // A click disables the key again, so a disabled key alone does not mean the countdown is
        // running; _busy and countTime tell the two cases apart.
        if (sureDestoryBtn == null || sureDestoryBtn.Interactable || _busy || countTime <= 0) return;
        // At 0.25 s a frame, four frames bring timer to 1 and the fifth lowers countTime, so the
        // text goes from 5s to 4s.
        if (timer >= 1)
        {
            timer = 0;
            countTime -= 1;
            if (countTime <= 0)
            {
                sureDestoryBtn.Interactable = true;
                countTimeText?.Owner.SetActive(false);
            }
            else if (countTimeText != null)
            {
                countTimeText.Text = countTime + "s";
            }
        }
        else
        {
            timer += Stage?.Clock.DeltaTime ?? 0;
        }
    }

    public void ClickSureDestoryBtn()
    {
        if (_busy) return;
        _busy = true;
        sureDestoryBtn!.Interactable = false;
        if (destoryTipText != null) destoryTipText.Text = "";
        StartTask(HttpReceive.Get("game/user/applyForCancellation", ret =>
        {
            _busy = false;
            if (ChooseClass.Parse(ret) is not { success: true })
            {
                sureDestoryBtn.Interactable = true;
                if (destoryTipText != null) destoryTipText.Text = FailedText;
                return;
            }
            OnClose();
            // The account is gone: its unsent lessons can never be stored, and a number registered
            // again later is another account.
            LessonOutbox.Current?.DiscardSignedInAccount();
            // The service has ended the session; the app forgets its cookie as well.
            AccountSession.ForgetCookies();
            UIManager.Instance.GetPanel(UIPanelType.gameRoomPanel)?.OnExit();
            GameStudentManager._Instance.OnPushPanel("loginPanel");
        }));
    }

    public void OnClose()
    {
        webView?.Hide();
        GameStudentManager._Instance.PlaySound(1);
        Owner.SetActive(false);
    }
}
