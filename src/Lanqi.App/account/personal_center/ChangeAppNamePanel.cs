namespace Lanqi.App.Account;

/// <summary>
/// The nickname dialog of the personal centre. A new name is taken only when the service has stored
/// it, so the name shown is the one the next login brings back; a refusal shows the service's reason.
/// </summary>
public sealed class ChangeAppNamePanel : Component
{
    public const string EmptyText = "昵称不能为空!";
    public const string FailedText = "修改失败，请检查网络后重试";
    /// <summary>The service keeps at most this many characters.</summary>
    public const int MaxLength = 20;

    public InputField? changeNameInput;
    public Button? sureBtn;
    public Button? falseBtn;
    public Label? tishiText;

    private bool _busy;

    protected override void Start()
    {
        sureBtn!.OnClick.AddListener(ClickSureBtn);
        falseBtn!.OnClick.AddListener(ClickFalseBtn);
    }

    protected override void OnEnable()
    {
        CancelInvoke(nameof(ClearText));
        if (tishiText != null) tishiText.Text = "";
        if (changeNameInput != null) changeNameInput.Text = GameStudentManager._Instance.studentName ?? "";
        _busy = false;
        if (sureBtn != null) sureBtn.Interactable = true;
    }

    public void ClickFalseBtn()
    {
        GameStudentManager._Instance.PlaySound(1);
        Owner.SetActive(false);
    }

    public void ClearText()
    {
        if (tishiText != null) tishiText.Text = "";
    }

    private void ShowMessage(string text)
    {
        if (tishiText != null) tishiText.Text = text;
        CancelInvoke(nameof(ClearText));
        Invoke(nameof(ClearText), 2f);
    }

    public void ClickSureBtn()
    {
        if (_busy) return;
        var gsm = GameStudentManager._Instance;
        // The service keeps the name without surrounding spaces; so does the app.
        var name = (changeNameInput!.Text ?? "").Trim();
        if (name.Length == 0)
        {
            ShowMessage(EmptyText);
            return;
        }
        if (name == gsm.studentName)
        {
            ClickFalseBtn();
            return;
        }
        _busy = true;
        sureBtn!.Interactable = false;
        var json = RequestJson.Write(new SendSetPersonalInfo { nikeName = name });
        var stillSignedIn = gsm.StillSignedIn();
        StartTask(HttpReceive.Post("game/user/setUser", json, ret =>
        {
            _busy = false;
            sureBtn.Interactable = true;
            if (!stillSignedIn()) return;   // logged out while it was on its way
            var envelope = ChooseClass.Parse(ret);
            if (envelope is not { success: true })
            {
                ShowMessage(envelope?.message is { Length: > 0 } reason ? reason : FailedText);
                return;
            }
            // The study room's name text follows studentName every frame.
            gsm.studentName = name;
            ClickFalseBtn();
        }));
    }
}
