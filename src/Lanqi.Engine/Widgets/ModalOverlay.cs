using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Makes its node a modal overlay (a dialog, a picker, a gate): while it is shown it holds the whole
/// window. Its rect is laid out over the whole canvas wherever the node sits in the tree, so a
/// dimmer stretched over it dims everything, the parts outside its parent too; it is drawn after
/// the rest of the tree and outside its parents' clips; and it takes every touch, so nothing behind
/// it can be reached (a touch that misses its keys ends on the overlay itself). Of several shown
/// overlays the one later in the tree is in front. A canvas group above it that makes it clear or
/// lets touches through hides it as an overlay too.
/// </summary>
public sealed class ModalOverlay : Component, ILayoutController
{
    /// <summary>Whether the node is shown as an overlay now.</summary>
    public bool IsShown => IsActiveAndEnabled && !IsDestroyed;

    protected internal override void Awake() => Owner.Stage?.AddModal(this);

    protected internal override void OnEnable()
    {
        Owner.Stage?.AddModal(this);
        Owner.Stage?.MarkLayoutDirty();
    }

    protected internal override void OnDestroy() => Owner.Stage?.RemoveModal(this);

    /// <summary>Lays the node over the whole canvas, in its parent's space.</summary>
    public void ApplyLayout()
    {
        var node = Owner;
        var stage = node.Stage;
        var parent = node.Parent;
        if (stage == null || parent == null) return;
        var canvas = stage.CanvasSize;
        if (!parent.WorldToLocal(Vector2.Zero, out var a) || !parent.WorldToLocal(canvas, out var b)) return;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var pr = parent.Rect;
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.LocalScale = Vector2.One;
        node.LocalRotation = 0;
        node.SizeDelta = (max - min) - pr.Size;
        node.AnchoredPosition = (min + max) / 2 - pr.Center;
    }

    /// <summary>The node's overlay while it is one (enabled), else null.</summary>
    internal static ModalOverlay? Of(UIObject node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ModalOverlay m && m.Enabled && !m.IsDestroyed) return m;
        return null;
    }
}
