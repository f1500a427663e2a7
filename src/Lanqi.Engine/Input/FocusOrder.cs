using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Which controls the keyboard can reach and in what order: every control that is active,
/// interactable, visible and that a click would reach (the ray-cast at one of a few points of its
/// rect finds it, so controls under a modal dimmer, scrolled out of view or behind another
/// screen are left out, and so are controls marked <see cref="Selectable.PointerOnly"/>), in reading order: rows from top to bottom, left to right within a row.
/// </summary>
public static class FocusOrder
{
    /// <summary>Centre first, then points towards the corners: a control partly covered or scrolled stays reachable by its visible part.</summary>
    private static readonly Vector2[] Probes =
    [
        new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f),
    ];

    /// <summary>The reachable controls of the stage in reading order.</summary>
    public static List<Selectable> Collect(Stage stage)
    {
        stage.EnsureLayout();
        var found = new List<(Selectable Control, RectF Rect)>();
        Gather(stage.Root, found);
        found.RemoveAll(f => f.Control.PointerOnly || !IsReachable(f.Control));
        return ReadingOrder(found);
    }

    private static void Gather(UIObject node, List<(Selectable, RectF)> into)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled) { into.Add((s, node.WorldRect)); break; }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i], into);
    }

    /// <summary>
    /// Rows first: a control belongs to the current row when its vertical centre lies within the
    /// height of the row's first control; rows run top to bottom (y is up), each left to right.
    /// </summary>
    private static List<Selectable> ReadingOrder(List<(Selectable Control, RectF Rect)> items)
    {
        items.Sort((a, b) => b.Rect.YMax.CompareTo(a.Rect.YMax));
        var result = new List<Selectable>(items.Count);
        var row = new List<(Selectable Control, RectF Rect)>();
        RectF rowRect = default;
        foreach (var item in items)
        {
            var cy = item.Rect.Center.Y;
            if (row.Count > 0 && (cy > rowRect.YMax || cy < rowRect.Y))
            {
                FlushRow(row, result);
                row.Clear();
            }
            if (row.Count == 0) rowRect = item.Rect;
            row.Add(item);
        }
        FlushRow(row, result);
        return result;
    }

    private static void FlushRow(List<(Selectable Control, RectF Rect)> row, List<Selectable> into)
    {
        row.Sort((a, b) => a.Rect.X.CompareTo(b.Rect.X));
        foreach (var r in row) into.Add(r.Control);
    }

    /// <summary>
    /// Whether the control can be used now: active, interactable, visible, and a click at one of
    /// a few points of its rect would reach it (and not a control or a dimmer in front of it).
    /// With <paramref name="evenDisabled"/> a control that is only switched off counts as well.
    /// </summary>
    public static bool IsReachable(Selectable control, bool evenDisabled = false)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled || (!evenDisabled && !control.IsInteractable())) return false;
        var node = control.Owner;
        var stage = node.Stage;
        if (stage == null || CanvasGroup.EffectiveAlpha(node) <= 0 || !CanvasGroup.AllowsRaycasts(node)) return false;
        var rect = node.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var m = node.LocalToWorld;
        foreach (var p in Probes)
        {
            var world = Vector2.Transform(new Vector2(rect.X + rect.Width * p.X, rect.Y + rect.Height * p.Y), m);
            if (OwningControl(stage.Raycast(world)) == control) return true;
        }
        return false;
    }

    /// <summary>Whether a click at the centre of the node lands on it or on something inside it (it lies on top).</summary>
    public static bool IsOnTop(UIObject node)
    {
        var stage = node.Stage;
        if (stage == null || !node.ActiveInHierarchy) return false;
        var centre = Vector2.Transform(node.Rect.Center, node.LocalToWorld);
        for (var o = stage.Raycast(centre); o != null; o = o.Parent)
            if (o == node) return true;
        return false;
    }

    /// <summary>The nearest control at or above a hit node (the one a click there would press).</summary>
    public static Selectable? OwningControl(UIObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }
}
