namespace Lanqi.App.Catalogue;

/// <summary>
/// The study room, the home screen after login: the child's nickname and head picture, the tab bar
/// and its content area. The first entry after a login asks whether the child has taken the
/// attention assessment and opens it instead of the content when not.
/// </summary>
public sealed partial class GameRoomPanel : BasePanel
{
    /// <summary>The one study room, set when it is created.</summary>
    public static GameRoomPanel? instance;

    public Label? stundentNameText;
    public ChooseMainPanelManager? mainChoosePanel;
    /// <summary>The training report's date chooser overlay; hidden on every entry.</summary>
    public UIObject? setTimePanel;
    public Image? headImage;
    /// <summary>The content area; hidden until the entry checks allow it.</summary>
    public UIObject? panelBox;
    /// <summary>Shown where the nickname goes while the user record is on its way.</summary>
    public LoadingIndicator? nameLoading;
    /// <summary>Shown over the hidden content area while the entry checks run.</summary>
    public LoadingIndicator? contentLoading;
    /// <summary>Shown instead of an empty content area when an entry check did not answer.</summary>
    public LoadFailedTip? contentFailedTip;

    public const string EntryFailedLine = "学习室没有加载出来，请再试一次。";

    // The user record is on its way: the nickname waits for it rather than show the login's phone number.
    private bool _userInfoLoading;

    /// <summary>Size of the round frame the head picture is fitted into.</summary>
    public const float HeadSize = 112;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        panelBox?.SetActive(false);
        contentFailedTip?.Hide();
        contentLoading?.End();
        if (mainChoosePanel is { togList.Count: > 0 }) mainChoosePanel.togList[0].IsOn = true;
        if (GameStudentManager._Instance.intoGameRoomType == -1) IsFirstIntoStudy();
        else panelBox?.SetActive(true);
        GetUserInfo();
        ControlSetTimePanelShow(false);
    }

    /// <summary>The head picture address the head image shows (or is loading).</summary>
    private string _shownHeadUrl = "";

    // A nickname or head picture changed elsewhere (the personal centre) shows at once.
    protected override void Update()
    {
        if (GameStudentManager.InstanceOrNull is not { } gsm) return;
        if (stundentNameText != null)
        {
            stundentNameText.Owner.SetActive(!_userInfoLoading);
            stundentNameText.Text = gsm.studentName ?? "";
        }
        if (headImage != null && !string.IsNullOrEmpty(gsm.headImageUrl) && gsm.headImageUrl != _shownHeadUrl) ShowHeadImage(gsm.headImageUrl);
    }

    private void ShowHeadImage(string pic)
    {
        _shownHeadUrl = pic;
        if (headImage != null) StartTask(CatalogueUi.PictureAsDisc(pic, headImage, HeadSize));
    }

    /// <summary>The nickname text (the personal centre's nickname dialog writes through it).</summary>
    public Label? GetAppNameText() => stundentNameText;

    /// <summary>
    /// The assessment check of the first entry after a login. It runs once per login whatever its
    /// outcome; a failed step leaves the content area hidden.
    /// </summary>
    public void IsFirstIntoStudy()
    {
        var gsm = GameStudentManager._Instance;
        gsm.intoGameRoomType = 0;
        RunEntryCheck();
    }

    /// <summary>
    /// The entry checks, with the wait sign over the hidden content area; a step that fails says so
    /// with a key that runs the checks again (the content area would otherwise stay empty).
    /// </summary>
    private void RunEntryCheck()
    {
        contentFailedTip?.Hide();
        contentLoading?.Begin();
        StartTask(HttpReceive.Get("game/course/courseEvaluation", ret =>
        {
            if (ChooseClass.Parse(ret) is not { success: true })
            {
                EntryCheckFailed();
                return;
            }
            var data = JNode.Parse(ret)["data"];
            if (!(data.IsNumber && data.AsDouble == 0))
            {
                contentLoading?.End();
                panelBox?.SetActive(true);
                return;
            }
            StartTask(HttpReceive.Get("xl/dictData/courseEvaluation", OnEvaluationDictionary));
        }));
    }

    private void EntryCheckFailed()
    {
        contentLoading?.End();
        contentFailedTip?.Show(EntryFailedLine, RunEntryCheck);
    }

    private void OnEvaluationDictionary(string? ret)
    {
        if (ChooseClass.Parse(ret) is not { success: true })
        {
            EntryCheckFailed();
            return;
        }
        var data = JNode.Parse(ret)["data"];
        if (!data.IsArray || data.Count == 0)
        {
            EntryCheckFailed();
            return;
        }
        var entry = data.Elements.FirstOrDefault(e => e["lable"].IsText("first"), data[0]);
        var gsm = GameStudentManager._Instance;
        gsm.courseCode = entry["code"].AsInt;
        StartTask(HttpReceive.Get("game/class/cePingWare/" + gsm.courseCode, wareRet =>
        {
            if (ChooseClass.Parse(wareRet) is not { success: true })
            {
                EntryCheckFailed();
                return;
            }
            contentLoading?.End();
            gsm.tuiJianQuestionIndex = JNode.Parse(wareRet)["data"].AsInt;
            gsm.OnPushPanel("courseRecommendationPanel");
        }));
    }

    /// <summary>Asks for the user record and shows the nickname and head picture.</summary>
    public void GetUserInfo()
    {
        _userInfoLoading = true;
        stundentNameText?.Owner.SetActive(false);
        nameLoading?.Begin();
        var gsm = GameStudentManager._Instance;
        var stillSignedIn = gsm.StillSignedIn();
        StartTask(HttpReceive.Get("game/user/getUser", ret =>
        {
            // Whatever the answer, the name shows again (without one, the account it was logged in with).
            _userInfoLoading = false;
            nameLoading?.End();
            stundentNameText?.Owner.SetActive(true);
            if (!stillSignedIn()) return;   // logged out while it was on its way
            if (ChooseClass.Parse(ret) is not { success: true }) return;
            var data = JNode.Parse(ret)["data"];
            if (!data.IsObject) return;
            var name = data["nikeName"].AsString;
            if (name != null)
            {
                if (stundentNameText != null) stundentNameText.Text = name;
                gsm.studentName = name;
            }
            var pic = data["picURL"].AsString ?? "";
            ShowHeadImage(pic);
            gsm.creData = data["creDate"].AsInt;
            gsm.headImageUrl = pic;
        }));
    }

    /// <summary>
    /// Called by the assessment when it closes: tab 3 and then tab 0 on, so the first tab's content
    /// is hidden and shown again (and reloads) even when tab 0 was on already; then the content area.
    /// </summary>
    public void InitChangePanel()
    {
        var tabs = mainChoosePanel?.togList;
        if (tabs is { Count: >= 4 })
        {
            tabs[3].IsOn = true;
            tabs[0].IsOn = true;
        }
        contentLoading?.End();
        contentFailedTip?.Hide();
        panelBox?.SetActive(true);
    }

    /// <summary>Shows or hides the training report's date chooser overlay.</summary>
    public void ControlSetTimePanelShow(bool isOpen)
    {
        if (setTimePanel == null) return;
        setTimePanel.SetActive(isOpen);
        if (isOpen) setTimePanel.SetAsLastSibling();
    }
}
