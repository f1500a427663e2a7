namespace Lanqi.App.Session;

/// <summary>
/// Base of a panel that shows the material to memorise before the question panel. It is up under
/// the start panel from the moment the module is shown; the start key begins its phase, and
/// <see cref="IntoNextPanel"/> ends it: the question panel comes up and the answer timer runs.
/// </summary>
public abstract class QuestionMemorisePanel : Component
{
    /// <summary>The module's manager; set by the template.</summary>
    public QuestionManager? questionManager;

    /// <summary>Where the stem is shown on this panel (filled by the loader's common keys).</summary>
    public Label? stemText;

    /// <summary>Starts the memorise phase (the start key, or a replay from the question panel).</summary>
    public abstract void BeginMemorise();

    /// <summary>Ends the memorise phase: this panel hides, the question panel shows, the answer timer runs.</summary>
    public virtual void IntoNextPanel()
    {
        Owner.SetActive(false);
        var m = questionManager;
        if (m == null) return;
        m.questionPanel?.Owner.SetActive(true);
        m.isStartTime = true;
    }

    /// <summary>
    /// Hides or shows the material without leaving the tree: under the start panel it is laid out but
    /// not shown, since read through the start panel's dimmer it would give the answers away.
    /// </summary>
    public void Conceal(bool concealed)
    {
        var group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        group.Alpha = concealed ? 0 : 1;
        group.BlocksRaycasts = !concealed;
    }

    /// <summary>Goes back from the question panel to the material (a replay); the answer timer keeps running.</summary>
    public void ShowAgain()
    {
        Owner.SetActive(true);
        Conceal(false);
        questionManager?.questionPanel?.Owner.SetActive(false);
        BeginMemorise();
    }
}

/// <summary>A memorise panel that knows its module's manager by type.</summary>
public abstract class QuestionMemorisePanel<TManager> : QuestionMemorisePanel where TManager : QuestionManager
{
    protected TManager Manager => (TManager)questionManager!;
}
