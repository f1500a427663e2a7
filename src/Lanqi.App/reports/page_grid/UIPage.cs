namespace Lanqi.App.Reports;

/// <summary>
/// One key of the page bar. Its first child is the highlight picture (shown only on the current
/// page's key), its second the key's text: a page number, "..." or empty. Keys with "..." or no
/// text do nothing when touched.
/// </summary>
public sealed class UIPage : Component, IPointerClickHandler
{
    public Image Highlight => Owner.GetChild(0).GetComponent<Image>()!;

    public Label TextLabel => Owner.GetChild(1).GetComponent<Label>()!;

    /// <summary>The key's text; a key without one is hidden, and the bar closes up around it.</summary>
    public string Text
    {
        get => TextLabel.Text;
        set
        {
            TextLabel.Text = value;
            Owner.SetActive(value != "");
        }
    }

    /// <summary>The page this key shows; null for "..." and empty keys.</summary>
    public int? Number => int.TryParse(Text, out var n) ? n : null;

    public bool IsHighlighted => Highlight.Owner.ActiveSelf;

    public void OnPointerClick(PointerEvent e) => GetComponentInParent<PageGrid>()?.TouchPage(this);
}
