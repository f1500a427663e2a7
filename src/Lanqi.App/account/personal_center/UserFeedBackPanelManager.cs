/*
 * Runs the feedback dialog from typing to the service's answer. Typing goes through
 * ChangeInputStr, which sets the counter and the send key; ClickFinishBtn posts the text as JSON,
 * and its callback either empties the field or keeps the text for a retry. The _busy flag ties
 * these together, and OnEnable resets it with the texts whenever the dialog is enabled.
 */
namespace Lanqi.App.Account;

/// <summary>The feedback dialog: up to 300 characters, a counter, and send enabled only with text.</summary>
public sealed class UserFeedBackPanelManager : Component
{
    public const int MaxLength = 300;
    public const string SentText = "提交成功!";
    public const string SendingText = "正在提交…";
    public const string FailedText = "提交失败，请检查网络后重试";
    public const string FeedbackName = "意见与反馈";

    public InputField? userInput;
    public Button? finishBtn;
    public Label? inputFontNum;
    public Button? closeBtn;
    public Label? showResultText;

    /// <summary>
    /// True from the press until the answer; ChangeInputStr reads it, so typing meanwhile cannot
    /// switch the send key back on.
    /// </summary>
    private bool _busy;

    protected override void Start()
    {
        userInput!.OnValueChanged.AddListener(ChangeInputStr);
        finishBtn!.OnClick.AddListener(ClickFinishBtn);
        closeBtn!.OnClick.AddListener(() =>
        {
            Owner.SetActive(false);
            GameStudentManager._Instance.PlaySound(1);
        });
    }

    protected override void OnEnable()
    {
        _busy = false;
        if (userInput != null) userInput.Text = "";
        // Called directly so the key and counter are right even if assigning the text raises no
        // change event.
        ChangeInputStr("");
        CancelInvoke(nameof(ClearText));
        ClearText();
    }

    /// <summary>
    /// Null counts as empty, giving "0/300". Length counts UTF-16 units, so most emoji take two or
    /// more.
    /// </summary>
    public static string CounterText(string? text) => (text?.Length ?? 0) + "/" + MaxLength;

    public void ChangeInputStr(string str)
    {
        if (finishBtn != null) finishBtn.Interactable = !_busy && !string.IsNullOrEmpty(str);
        if (inputFontNum != null) inputFontNum.Text = CounterText(str);
    }

    public void ClearText()
    {
        if (showResultText != null) showResultText.Text = "";
    }

    private void ShowResult(string text)
    {
        if (showResultText != null) showResultText.Text = text;
        // Without this, the timer of an earlier message could wipe the new one before its three
        // seconds are over.
        CancelInvoke(nameof(ClearText));
        Invoke(nameof(ClearText), 3f);
    }

    public void ClickFinishBtn()
    {
        if (_busy || string.IsNullOrEmpty(userInput?.Text)) return;
        GameStudentManager._Instance.PlaySound(1);
        _busy = true;
        finishBtn!.Interactable = false;
        // SendingText has no timer of its own and must outlast a clear still pending from the
        // previous result.
        CancelInvoke(nameof(ClearText));
        showResultText!.Text = SendingText;
        var json = RequestJson.Write(new SendFeedBackInfo { content = userInput!.Text, name = FeedbackName });
        StartTask(HttpReceive.Post("game/user/feedback/create", json, ret =>
        {
            // Must come before ChangeInputStr, which would otherwise leave the send key off.
            _busy = false;
            if (JNode.TryParse(ret, out var node) && node.IsObject && node["code"].AsInt == 200)
            {
                userInput.Text = "";
                ChangeInputStr("");
                ShowResult(SentText);
                return;
            }
            // The text stays for another try; the line says why nothing was sent.
            ChangeInputStr(userInput.Text);
            var message = ChooseClass.Parse(ret)?.message;
            ShowResult(ret != null && !string.IsNullOrEmpty(message) ? message : FailedText);
        }));
    }
}
