namespace Lanqi.Engine;

/// <summary>The modal overlays of the stage (see <see cref="ModalOverlay"/>), front-most last.</summary>
public sealed partial class Stage
{
    private readonly List<ModalOverlay> _modals = new();
    private readonly List<ModalOverlay> _shownModals = new();

    internal void AddModal(ModalOverlay m)
    {
        if (!_modals.Contains(m)) _modals.Add(m);
    }

    internal void RemoveModal(ModalOverlay m) => _modals.Remove(m);

    /// <summary>Whether a modal overlay is shown now: only its own subtree takes input.</summary>
    public bool ModalShown => ShownModals().Count > 0;

    /// <summary>The overlays shown now, in tree order (the last one is in front). The list is reused.</summary>
    internal List<ModalOverlay> ShownModals()
    {
        _shownModals.Clear();
        foreach (var m in _modals)
            // Hidden as well by a canvas group that makes it clear or lets touches through (panels hide so).
            if (m.IsShown && m.Owner.Stage == this && m.Owner.ActiveInHierarchy &&
                CanvasGroup.EffectiveAlpha(m.Owner) > 0 && CanvasGroup.AllowsRaycasts(m.Owner)) _shownModals.Add(m);
        if (_shownModals.Count > 1) _shownModals.Sort((a, b) => TreeOrder(a.Owner, b.Owner));
        return _shownModals;
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in draw order (a parent before its children).</summary>
    private static int TreeOrder(UIObject a, UIObject b)
    {
        var pa = PathOf(a);
        var pb = PathOf(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> PathOf(UIObject node)
    {
        var path = new List<int>();
        for (var o = node; o.Parent != null; o = o.Parent) path.Add(o.SiblingIndex);
        path.Reverse();
        return path;
    }
}
