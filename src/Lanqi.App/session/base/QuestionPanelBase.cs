namespace Lanqi.App.Session;

/// <summary>
/// Base of a module's question panel: builds the board the first time the panel is shown, resets
/// the operation count, starts the timer when there is no start panel to do it, and switches the
/// panel's touches off while the verdict is up.
/// </summary>
public abstract class QuestionPanelBase : Component
{
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;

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
        if (!m.ShowsStartPanel && !m.isStartTime) m.isStartTime = true;
    }

    /// <summary>Builds the board or the choices from the manager's fields and wires the keys.</summary>
    protected abstract void BuildBoard();

    /// <summary>Shows the answer panel and stops this panel taking touches while the verdict is up.</summary>
    public void OpenNextPanel()
    {
        SetTakesInput(false);
        var answer = questionManager?.answerPanel;
        if (answer == null) return;
        answer.Owner.SetAsLastSibling();
        answer.Owner.SetActive(true);
    }

    /// <summary>Lets the panel take touches again (after a retry) or stops it (while the verdict is shown).</summary>
    public void SetTakesInput(bool takes)
    {
        var g = GetCanvasGroup();
        g.Interactable = takes;
        g.BlocksRaycasts = takes;
    }
}
