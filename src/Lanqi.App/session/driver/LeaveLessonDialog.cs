namespace Lanqi.App.Session;

/// <summary>
/// The question Escape asks inside a lesson before the lesson's progress is given up: "要离开这节课吗？"
/// with 继续练习 (the default: Return and Escape press it) and 离开, which the pointer alone reaches,
/// so no run of stray keys can leave a lesson. While it is up the answer timer stands still.
/// </summary>
public sealed class LeaveLessonDialog : Component, IKeyShortcutHandler
{
    public const string Question = "要离开这节课吗？";
    public const string ContinueLabel = "继续练习";
    public const string LeaveLabel = "离开";

    public UIObject? dialog;
    public Button? continueBtn;
    public Button? leaveBtn;
    /// <summary>The exercise panel, whose return key 离开 presses.</summary>
    public CourseQuestionManager? panel;

    // The question whose timer the dialog stopped, to start it again on 继续练习.
    private QuestionManager? _paused;

    public bool IsOpen => dialog is { ActiveSelf: true };

    protected override void Awake()
    {
        continueBtn?.OnClick.AddListener(ClickContinueBtn);
        leaveBtn?.OnClick.AddListener(ClickLeaveBtn);
    }

    protected override void OnDisable() => Close();

    /// <summary>Escape in the lesson opens the dialog; Return and Escape in the dialog keep practising.</summary>
    public bool OnShortcut(Key key, KeyModifiers mods)
    {
        if (IsOpen) return key is Key.Enter or Key.Escape && ClickContinue();
        if (key != Key.Escape) return false;
        Open();
        return true;
    }

    private bool ClickContinue() => continueBtn != null && KeyboardNavigation.Activate(continueBtn);

    public void Open()
    {
        if (dialog == null || IsOpen) return;
        var question = panel?.QuestionOnScreen;
        if (question is { isStartTime: true })
        {
            question.isStartTime = false;
            _paused = question;
        }
        dialog.SetActive(true);
        dialog.SetAsLastSibling();
        // A keyboard user finds the ring on the default key; a pointer user sees no ring.
        var keyboard = Stage?.Keyboard;
        if (keyboard is { RingShown: true } && continueBtn != null) keyboard.Focus(continueBtn);
    }

    public void ClickContinueBtn()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SoundEffect.SystemKey);
        Close();
    }

    private void ClickLeaveBtn()
    {
        _paused = null;
        dialog?.SetActive(false);
        panel?.ClickReturnBtn();
    }

    private void Close()
    {
        if (_paused is { IsDestroyed: false } q && q.Owner.ActiveInHierarchy) q.isStartTime = true;
        _paused = null;
        dialog?.SetActive(false);
    }

    /// <summary>
    /// Builds the hidden dialog, a modal overlay over the whole window: it comes later in the tree than
    /// the modules, so it lies in front of a start or answer panel that holds the window too.
    /// </summary>
    public static LeaveLessonDialog Build(UIObject root, CourseQuestionManager panel)
    {
        var node = new UIObject("leaveLessonDialog", root);
        node.Stretch();
        Ui.DialogDimmer(node);
        var card = Ui.Card(node, "card", 0, 0, 820, 420).Owner;
        Ui.Text(card, "questionText", Question, 0, 80, 720, 90, FontSizes.Heading, Palette.Text).Bold = true;
        var keys = root.AddComponent<LeaveLessonDialog>();
        keys.dialog = node;
        keys.panel = panel;
        keys.continueBtn = Ui.Key(card, "continueBtn", ContinueLabel, Palette.Primary, -180, -90, 320);
        keys.leaveBtn = Ui.Key(card, "leaveBtn", LeaveLabel, Palette.Neutral, 180, -90, 320);
        keys.leaveBtn.PointerOnly = true;
        node.AddComponent<CancelHook>().CancelButton = keys.continueBtn;
        node.SetActive(false);
        return keys;
    }
}
