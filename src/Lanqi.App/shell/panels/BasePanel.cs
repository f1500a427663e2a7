namespace Lanqi.App.Shell;

/// <summary>
/// Base of every full-screen panel. A panel is created once from its template and kept; it shows
/// and hides itself through the canvas group on its root (opacity and input), never by
/// deactivation, so its frame tasks and fields survive while hidden.
/// </summary>
public class BasePanel : Component
{
    public CanvasGroup? canvasGroup;

    /// <summary>Shows the panel and lets it take input. Derived panels call this first, then refresh.</summary>
    public virtual void OnEnter()
    {
        canvasGroup ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.Interactable = true;
        canvasGroup.Alpha = 1;
    }

    public virtual void OnPause() { }

    public virtual void OnResume() { }

    /// <summary>Hides the panel and stops it taking input; it stays under the UI root for the next enter.</summary>
    public virtual void OnExit()
    {
        canvasGroup ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Interactable = false;
        canvasGroup.Alpha = 0;
    }

    public virtual void Text() { }

    /// <summary>Whether the panel is currently shown (entered and not exited).</summary>
    public bool IsShown => canvasGroup != null && canvasGroup.Alpha > 0 && canvasGroup.BlocksRaycasts;
}
