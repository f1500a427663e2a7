using System.Collections;
using Lanqi.Engine.Media;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Account;

/// <summary>
/// The study room's account page: nickname, head picture and the days since the account was made;
/// keys for the nickname, feedback, privacy agreement, parent settings, account cancellation, head
/// picture and logout, and today's practised time. Logout, cancellation and the parent settings
/// ask the parent gate first. Its dialogs are parts of this page that show and hide themselves.
/// </summary>
public sealed class PersonalCenterPanel : Component
{
    public const string TemplatePath = "GameRoom/PersonalCenterPanel";
    public const string UploadingText = "正在上传头像…";
    public const string UploadedText = "头像已更新";
    public const string UploadFailedText = "头像上传失败，请检查网络后重试";

    public Label? myAppNameText;
    public Label? createDayText;
    public Image? myHeadImage;
    public Button? changeNameBtn;
    public ChangeAppNamePanel? changeAppNamePanel;
    public Button? fanKuiBtn;
    public UserFeedBackPanelManager? userFeedBackPanel;
    public Button? destoryUserBtn;
    public UIObject? destoryUserPanel;
    public Button? privateBtn;
    public Button? electHeadIcon_btn;
    public Button? quitBtn;
    /// <summary>The parent settings (practice time), behind the parent gate.</summary>
    public Button? parentSettingsBtn;
    public ParentSettingsPanel? parentSettingsPanel;
    /// <summary>How long the child practised today.</summary>
    public Label? practiceTodayText;
    /// <summary>What happened to a picked head picture (refused, uploading, failed).</summary>
    public Label? headTipText;

    private bool _picking;

    protected override void Start()
    {
        electHeadIcon_btn!.OnClick.AddListener(() => SelectHeadIconFromAlbum(-1));
        // Logout and cancellation are a grown-up's doors; the nickname and feedback are the child's.
        ParentDoor.Guard(quitBtn!, ClickQuitBtn);
        ControlBtn(changeNameBtn!, changeAppNamePanel!.Owner);
        ControlBtn(fanKuiBtn!, userFeedBackPanel!.Owner);
        ParentDoor.Guard(destoryUserBtn!, () => ShowDialog(destoryUserPanel!));
        if (parentSettingsBtn != null && parentSettingsPanel != null) ParentDoor.Guard(parentSettingsBtn, () => ShowDialog(parentSettingsPanel.Owner));
        privateBtn!.OnClick.AddListener(() => GameStudentManager._Instance.OpenAgreementPanelWindow(2));
    }

    private static void ControlBtn(Button button, UIObject panel) => button.OnClick.AddListener(() => ShowDialog(panel));

    private static void ShowDialog(UIObject panel)
    {
        panel.SetActive(true);
        panel.SetAsLastSibling();
        GameStudentManager._Instance.PlaySound(2);
    }

    protected override void OnEnable()
    {
        InitMyPanel();
        destoryUserPanel?.SetActive(false);
        changeAppNamePanel?.Owner.SetActive(false);
        userFeedBackPanel?.Owner.SetActive(false);
        parentSettingsPanel?.Owner.SetActive(false);
        var notIos = PlatformInfo.Kind != PlatformKind.IOS;
        fanKuiBtn?.Owner.SetActive(notIos);
        destoryUserBtn?.Owner.SetActive(notIos);
        if (headTipText != null && !_picking) headTipText.Text = "";
    }

    public void InitMyPanel()
    {
        var gsm = GameStudentManager._Instance;
        SetDays(gsm.creData);
        if (myHeadImage != null && !string.IsNullOrEmpty(gsm.headImageUrl)) StartTask(gsm.DownloadImage(gsm.headImageUrl, myHeadImage, false));
    }

    private int _shownDays = -1;

    protected override void Update()
    {
        if (GameStudentManager.InstanceOrNull is not { } gsm) return;
        if (myAppNameText != null) myAppNameText.Text = gsm.studentName ?? "";
        // The user record may arrive after the page is shown.
        if (createDayText != null && gsm.creData != _shownDays) SetDays(gsm.creData);
        ShowPracticeToday();
    }

    private long _shownMinutes = -1;

    // The text changes only when the whole minute does.
    private void ShowPracticeToday()
    {
        if (practiceTodayText == null) return;
        var minutes = (long)(PracticeTime.Current.PractisedToday / 60);
        if (minutes == _shownMinutes) return;
        _shownMinutes = minutes;
        practiceTodayText.Text = PracticeTodayCaption + PracticeRules.MinutesText(minutes * 60);
    }

    public const string PracticeTodayCaption = "今天已练习 ";

    private void SetDays(int days)
    {
        _shownDays = days;
        if (createDayText != null) createDayText.Text = days + "天";
    }

    /// <summary>Hides the study room and returns to the login panel; the session ends, the remembered login stays.</summary>
    public void ClickQuitBtn()
    {
        UIManager.Instance.GetPanel(UIPanelType.gameRoomPanel)?.OnExit();
        GameStudentManager._Instance.PlaySound(1);
        AccountSession.LogOut();
        GameStudentManager._Instance.OnPushPanel("loginPanel");
    }

    /// <summary>Picks a picture, checks and shrinks it, and makes it the account's head picture on the service.</summary>
    public void SelectHeadIconFromAlbum(int maxSize)
    {
        if (_picking) return;
        if (!Permissions.HasUserAuthorized(Permissions.Camera))
        {
            Permissions.Request(Permissions.Camera, _ => { });
            return;
        }
        _picking = true;
        PicturePicker.Pick(path =>
        {
            EngineLog.Debug("Image path: " + path);
            if (string.IsNullOrEmpty(path) || IsDestroyed)
            {
                _picking = false;
                return;
            }
            StartTask(PrepareAndUpload(path, maxSize));
        });
    }

    private IEnumerator PrepareAndUpload(string path, int maxSize)
    {
        string? refusal = null;
        var prepare = Task.Run(() => HeadPictureFile.Prepare(path, maxSize, out refusal));
        ShowTip(UploadingText);
        yield return prepare;
        var file = prepare.IsCompletedSuccessfully ? prepare.Result : null;
        if (file == null)
        {
            EngineLog.Debug("Couldn't load texture from " + path);
            _picking = false;
            ShowTip(refusal ?? HeadPictureFile.UnreadableText);
            yield break;
        }
        MediaMemory.Track(file.Picture);
        var stillSignedIn = GameStudentManager._Instance.StillSignedIn();
        yield return HttpReceive.PostBytes("game/user/headPicture", file.Png, "image/png", ret =>
        {
            _picking = false;
            if (!stillSignedIn()) return;   // logged out while it was on its way
            var envelope = ChooseClass.Parse(ret);
            var url = envelope is { success: true } ? JNode.Parse(ret)["data"]["picURL"].AsString : null;
            if (string.IsNullOrEmpty(url))
            {
                ShowTip(envelope is { success: false, message.Length: > 0 } ? envelope.message! : UploadFailedText);
                return;
            }
            // Shown here at once; the study room loads it from the service (its address changed).
            GameStudentManager._Instance.headImageUrl = url;
            if (myHeadImage != null)
            {
                myHeadImage.Sprite = file.Picture;
                myHeadImage.Enabled = true;
            }
            ShowTip(UploadedText);
        });
    }

    private void ShowTip(string text)
    {
        if (headTipText == null) return;
        headTipText.Text = text;
        CancelInvoke(nameof(ClearTip));
        if (text != UploadingText) Invoke(nameof(ClearTip), 3f);
    }

    public void ClearTip()
    {
        if (headTipText != null) headTipText.Text = "";
    }
}
