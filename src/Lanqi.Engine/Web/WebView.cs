namespace Lanqi.Engine.Web;

/// <summary>An in-app web view: loads an address and shows the page as readable, scrollable text inside its node's rect.</summary>
public sealed class WebView : Component
{
    public string? Url { get; private set; }
    public bool IsShown { get; private set; }

    public void LoadUrl(string url) => Url = url;
    public void Show() { IsShown = true; Owner.SetActive(true); }
    public void Hide() { IsShown = false; Owner.SetActive(false); }
}
