using System.Numerics;

namespace Lanqi.Engine.Rendering;

/// <summary>
/// The walk every renderer makes over a stage's tree, in draw order (pre-order, children in sibling
/// order): inactive nodes, disabled graphics and subtrees whose canvas-group opacity is 0 are
/// skipped; opacity multiplies down the tree (a group that ignores its parents restarts it); a rect
/// mask clips its descendants to the screen box of its rect, nested masks intersecting; a focused
/// input's caret comes after its children. Each graphic is handed to <see cref="DrawGraphic"/> with
/// its node's transform to window pixels (y down).
///
/// Subtrees that qualify as layers (see <see cref="LayerCache"/>) are drawn into a picture of their
/// own and copied into place, and while they do not change only copied. A renderer supplies the
/// pictures (<see cref="BeginLayer"/>, <see cref="EndLayer"/>, <see cref="CopyLayer"/>) and keeps
/// <see cref="DrawnBounds"/>, the pixels drawn so far, so the walk can check that a layer's subtree
/// stays inside the pixels its picture replaces.
/// </summary>
public abstract class DrawWalk
{
    private long _frame;
    private int _graphics;
    private Stage? _layersStage;

    public LayerCache Layers { get; } = new();

    protected Stage? Stage { get; private set; }
    /// <summary>Canvas space (y up) to window pixels (y down).</summary>
    protected Matrix3x2 CanvasToScreen { get; private set; }
    /// <summary>The whole target.</summary>
    protected PixelRect Screen { get; private set; }
    /// <summary>True during <see cref="WalkToPrepare"/>: graphics are visited, nothing is drawn and no layer is used.</summary>
    protected bool Preparing { get; private set; }

    /// <summary>The bounding box of the pixels drawn since it was last set (renderers widen it as they draw).</summary>
    protected abstract PixelRect DrawnBounds { get; set; }

    protected abstract void DrawGraphic(Graphic graphic, Matrix3x2 toScreen, float alpha, PixelRect clip);
    protected abstract void DrawCaret(InputField input, float alpha, PixelRect clip);
    /// <summary>Makes the layer's picture (of the whole target's size) the target of what follows.</summary>
    protected abstract void BeginLayer(LayerState layer);
    /// <summary>Goes back to the target that was current before <see cref="BeginLayer"/>.</summary>
    protected abstract void EndLayer(LayerState layer);
    /// <summary>Copies the layer's picture into the current target, pixel for pixel, inside <paramref name="region"/>.</summary>
    protected abstract void CopyLayer(LayerState layer, PixelRect region);
    protected abstract void ReleaseLayer(LayerState layer);

    /// <summary>Sets up a frame of the stage into a target of this size (layout is brought up to date first).</summary>
    protected void BeginWalk(Stage stage, int width, int height)
    {
        Stage = stage;
        stage.EnsureLayout();
        var f = stage.ScaleFactor;
        CanvasToScreen = new Matrix3x2(f, 0, 0, -f, 0, stage.ScreenSize.Y);
        Screen = new PixelRect(0, 0, Math.Max(1, width), Math.Max(1, height));
        if (!ReferenceEquals(stage, _layersStage))
        {
            Release(Layers.TakeStale(_frame, all: true));
            _layersStage = stage;
        }
    }

    /// <summary>Draws the tree.</summary>
    protected void WalkTree()
    {
        _frame++;
        Layers.BeginFrame();
        VisitAll();
        Release(Layers.TakeStale(_frame, all: !Layers.Enabled));
    }

    /// <summary>Visits the tree as <see cref="WalkTree"/> does without drawing anything (for work a frame needs done first).</summary>
    protected void WalkToPrepare()
    {
        Preparing = true;
        try { VisitAll(); }
        finally { Preparing = false; }
    }

    // The tree without its shown modal overlays, then each overlay over all of it, unclipped by its
    // parents' masks (see ModalOverlay).
    private void VisitAll()
    {
        var stage = Stage!;
        var modals = stage.ShownModals();
        _skipModals = modals.Count > 0;
        Visit(stage.Root, 1f, Screen);
        if (!_skipModals) return;
        _skipModals = false;
        for (var i = 0; i < modals.Count; i++)
        {
            var node = modals[i].Owner;
            _modal = node;
            Visit(node, node.Parent == null ? 1f : CanvasGroup.EffectiveAlpha(node.Parent), Screen);
        }
        _modal = null;
    }

    private bool _skipModals;
    private UIObject? _modal;

    /// <summary>Drops every layer picture (the device's targets are about to go, or the size changed).</summary>
    protected void ReleaseAllLayers() => Release(Layers.TakeStale(_frame, all: true));

    private void Release(List<LayerState> states)
    {
        foreach (var s in states) Drop(s);
        states.Clear();
    }

    private void Drop(LayerState s)
    {
        if (s.Target == null) return;
        ReleaseLayer(s);
        s.Target = null;
        s.Valid = false;
        Layers.CountPicture(-1);
    }

    private void Visit(UIObject node, float alpha, PixelRect clip)
    {
        if (!node.ActiveSelf) return;
        // A shown overlay is drawn after the rest of the tree; one inside the overlay being drawn waits too.
        if (!ReferenceEquals(node, _modal) && (_skipModals || _modal != null) && ModalOverlay.Of(node) is { IsShown: true }) return;
        var comps = node.Components;
        var masked = false;
        InputField? input = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask m when m.Enabled:
                    masked = true;
                    break;
                case InputField f when f.IsFocused && f.Enabled:
                    input = f;
                    break;
            }
        }
        if (alpha <= 0) return;
        var toScreen = node.LocalToWorld * CanvasToScreen;
        if (!Preparing && Layers.Enabled && TryLayer(node, toScreen, alpha, clip, masked, input)) return;
        DrawContents(node, toScreen, alpha, clip, masked, input);
    }

    private void DrawContents(UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, InputField? input)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            _graphics++;
            DrawGraphic(g, toScreen, alpha, clip);
        }
        if (masked)
        {
            clip = clip.Intersect(PixelRect.Bounds(node.Rect, toScreen));
            if (clip.IsEmpty) return;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, clip);
        if (input != null && !Preparing) DrawCaret(input, alpha, clip);
    }

    private bool TryLayer(UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, InputField? input)
    {
        if (node.Parent == null || node.ChildCount == 0) return false;
        if (!OpaqueBacking(node, toScreen, alpha, clip, out var region))
        {
            // No layer any more (its background changed, or it moved off whole pixels): free its picture.
            if (Layers.Find(node) is { Target: not null } old) Drop(old);
            return false;
        }
        var stage = Stage!;
        var s = Layers.Get(node);
        s.LastSeen = _frame;
        var version = node.ChangeVersion;
        var same = s.Matches(stage, version, toScreen, clip, alpha, region, Screen);
        if (same && s.Valid && s.Target != null)
        {
            CopyLayer(s, region);
            DrawnBounds = DrawnBounds.Union(region);
            s.Reuses++;
            Layers.Reused++;
            Layers.TotalReused++;
            return true;
        }
        if (s.HasKey)
        {
            if (same) { s.Stable++; s.Changed = 0; }
            else { s.Changed++; s.Stable = 0; }
        }
        s.Remember(stage, version, toScreen, clip, alpha, region, Screen);
        s.Valid = false;
        var cache = _frame >= s.BlockedUntil && Layers.Pays(s.Graphics, region) &&
                    (s.Target != null ? s.Changed < 2 : s.Stable >= 1 && Layers.Pictures < Layers.MaxLayers);
        var outer = DrawnBounds;
        DrawnBounds = PixelRect.Empty;
        var before = _graphics;
        if (!cache)
        {
            Drop(s);
            DrawContents(node, toScreen, alpha, clip, masked, input);
            s.Graphics = _graphics - before;
            Settle(s, region, outer);
            return true;
        }

        if (s.Target == null) Layers.CountPicture(1);
        BeginLayer(s);
        DrawContents(node, toScreen, alpha, clip, masked, input);
        EndLayer(s);
        s.Graphics = _graphics - before;
        s.Renders++;
        Layers.Rendered++;
        Layers.TotalRendered++;
        if (!Settle(s, region, outer))
        {
            // Something of the subtree lies outside its background: its picture cannot stand in for it.
            Drop(s);
            DrawContents(node, toScreen, alpha, clip, masked, input);
            DrawnBounds = DrawnBounds.Union(outer);
            return true;
        }
        s.Valid = true;
        CopyLayer(s, region);
        DrawnBounds = outer.Union(region);
        return true;
    }

    // Checks that the subtree drew only inside its region (else it is not tried again for a while) and
    // puts the outer bounds back, widened by what the subtree drew.
    private bool Settle(LayerState s, PixelRect region, PixelRect outer)
    {
        var inner = DrawnBounds;
        DrawnBounds = outer.Union(inner);
        if (region.Contains(inner)) return true;
        s.BlockedUntil = _frame + Layers.ForgetAfterFrames;
        return false;
    }

    /// <summary>
    /// Whether the node's first graphic is an opaque plain image over whole pixels, so that it alone
    /// decides every pixel of its rect before its subtree draws over it.
    /// </summary>
    private static bool OpaqueBacking(UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, out PixelRect region)
    {
        region = PixelRect.Empty;
        Image? bg = null;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            bg = g as Image;
            break;
        }
        if (bg == null || bg.Sprite != null || bg.Type == ImageType.Filled) return false;
        if ((bg.Color * bg.Tint).A * alpha < 1) return false;
        if (MathF.Abs(toScreen.M12) > 1e-6f || MathF.Abs(toScreen.M21) > 1e-6f) return false;
        var r = node.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (!Whole(min.X) || !Whole(min.Y) || !Whole(max.X) || !Whole(max.Y)) return false;
        region = new PixelRect((int)MathF.Round(min.X), (int)MathF.Round(min.Y), (int)MathF.Round(max.X - min.X), (int)MathF.Round(max.Y - min.Y)).Intersect(clip);
        return !region.IsEmpty;
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f && MathF.Abs(v) < 1e6f;
}
