namespace Lanqi.App.Session;

/// <summary>What a module's check found: right or wrong, and the accuracy (0 to 1) of the answer.</summary>
public readonly record struct AnswerCheck(bool IsRight, float Accuracy)
{
    /// <summary>
    /// The usual measure: 1 − differences ÷ fillable places, right exactly when nothing differs.
    /// With no fillable place the answer is right only when nothing differs.
    /// </summary>
    public static AnswerCheck FromDifferences(int differences, int fillable) =>
        new(differences == 0, fillable > 0 ? 1f - differences / (float)fillable : differences == 0 ? 1f : 0f);
}

/// <summary>
/// Base of a module's question panel: builds the board the first time the panel is shown, resets
/// the operation count, starts the timer when nothing before it does, runs the submit (sound,
/// check, verdict) and switches the panel's touches off while the verdict is up.
/// </summary>
public abstract class QuestionPanelBase : Component
{
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;

    /// <summary>The answer panel, hidden until submit; set by the template.</summary>
    public UIObject? answerPanel;

    private CanvasGroup? _inputGroup;

    /// <summary>The panel's input-blocking group.</summary>
    public CanvasGroup GetCanvasGroup() => _inputGroup ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();

    /// <summary>First time the panel is shown (the module's turn has come and its data is loaded).</summary>
    protected override void Awake()
    {
        GetCanvasGroup();
        BuildBoard();
        var m = questionManager;
        if (m == null) return;
        m.clickNum = 0;
        if (!m.ShowsStartPanel && m.memorisePanel == null && !m.isStartTime) m.isStartTime = true;
    }

    /// <summary>Builds the board or the choices from the manager's fields and wires the keys.</summary>
    protected abstract void BuildBoard();

    /// <summary>Compares what the child gave with the solution; changes nothing on the board.</summary>
    protected abstract AnswerCheck Check();

    /// <summary>The sound of the submit key.</summary>
    protected virtual int SubmitSound => SoundEffect.Submit;

    /// <summary>
    /// Clears the board for another try after a wrong answer; what the module keeps across a retry
    /// (operations, time, selection) it leaves alone.
    /// </summary>
    public virtual void ResetForRetry() { }

    /// <summary>The submit key: its sound, the check, then the verdict on the answer panel. Always allowed.</summary>
    public void SubmitAnswer()
    {
        GameStudentManager.InstanceOrNull?.PlaySound(SubmitSound);
        var m = questionManager;
        if (m == null) return;
        var result = Check();
        m.Submit(result.IsRight, result.Accuracy);
    }

    /// <summary>The retry of the answer panel: reset the board, then take touches again.</summary>
    internal void RetryBoard()
    {
        ResetForRetry();
        SetTakesInput(true);
    }

    /// <summary>Shows the answer panel and stops this panel taking touches while the verdict is up.</summary>
    public void OpenNextPanel()
    {
        SetTakesInput(false);
        var answer = answerPanel ?? questionManager?.answerPanel?.Owner;
        if (answer == null) return;
        answer.SetAsLastSibling();
        answer.SetActive(true);
    }

    /// <summary>Lets the panel take touches again (after a retry) or stops it (while the verdict is shown).</summary>
    public void SetTakesInput(bool takes)
    {
        var g = GetCanvasGroup();
        g.Interactable = takes;
        g.BlocksRaycasts = takes;
    }
}

/// <summary>A question panel that knows its module's manager by type.</summary>
public abstract class QuestionPanelBase<TManager> : QuestionPanelBase where TManager : QuestionManager
{
    /// <summary>The module's manager, typed.</summary>
    protected TManager Manager => (TManager)questionManager!;
}
