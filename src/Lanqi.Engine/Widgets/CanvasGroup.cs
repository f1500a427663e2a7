namespace Lanqi.Engine;

/// <summary>
/// Opacity and input switches for a node and everything under it. Nested groups multiply their
/// opacity and combine their switches, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, controls below it do not react to input.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, nothing below it takes pointer input; touches pass through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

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
