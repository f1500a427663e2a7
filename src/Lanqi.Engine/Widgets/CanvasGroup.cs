namespace Lanqi.Engine;

/// <summary>
/// Opacity and input switches for a node and everything under it. Nested groups multiply their
/// opacity and combine their switches, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set { var v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; MarkChanged(); } }
    }

    // The input switches draw nothing themselves, but controls below change their look with them
    // and the UI inspector reports them.
    /// <summary>When false, controls below it do not react to input.</summary>
    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; MarkChanged(); } } }
    /// <summary>When false, nothing below it takes pointer input; touches pass through to what lies behind.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; MarkChanged(); } } }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; MarkChanged(); } } }

    /// <summary>Product of every group's opacity from <paramref name="node"/> up.</summary>
    public static float EffectiveAlpha(UIObject node)
    {
        var a = 1f;
        for (var o = node; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsRaycasts(UIObject node)
    {
        for (var o = node; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool AllowsInteraction(UIObject node)
    {
        for (var o = node; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
