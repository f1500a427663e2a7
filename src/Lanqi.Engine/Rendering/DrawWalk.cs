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
/// stays inside the pixels its picture replaces. A layer in which only some parts changed is drawn
/// again only where they were and are now (DrawWalk.Damage.cs).
/// </summary>
public abstract partial class DrawWalk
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
    /// <summary>
    /// True while the walk only measures what a part of the tree would draw: graphics are handed to
    /// <see cref="DrawGraphic"/>, which widens <see cref="DrawnBounds"/> as drawing would and draws nothing.
    /// </summary>
    protected bool Measuring { get; private set; }

    /// <summary>Called as measuring starts and ends (see <see cref="Measuring"/>).</summary>
    protected virtual void MeasuringChanged() { }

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

    /// <summary>
    /// Visits the tree as <see cref="WalkTree"/> does without drawing anything (for work a frame needs done
    /// first). With <paramref name="since"/> (a stage version the last such walk saw) it skips what did not
    /// change since: a subtree whose version is not newer, unless a node above it changed itself (a move
    /// or a mask can bring unchanged parts into view).
    /// </summary>
    protected void WalkToPrepare(long since = -1)
    {
        Preparing = true;
        _prepareSince = since;
        try { VisitAll(); }
        finally
        {
            Preparing = false;
            _prepareSince = -1;
        }
    }

    private long _prepareSince = -1;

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
        // While a layer is redrawn in part, what lay and lies outside the pixels redrawn is left alone.
        if (_patching && !node.DrawnBox.Overlaps(_damageRect)) return;
        if (_prepareSince >= 0)
        {
            if (node.ChangeVersion <= _prepareSince) return;
            if (node.OwnChangeVersion > _prepareSince)
            {
                // Everything below may show differently now.
                var since = _prepareSince;
                _prepareSince = -1;
                VisitNode(node, alpha, clip);
                _prepareSince = since;
                return;
            }
        }
        if (!_recording)
        {
            VisitNode(node, alpha, clip);
            return;
        }
        // Drawing into a layer's picture: remember what each part covers, for later partial redraws.
        var outer = DrawnBounds;
        DrawnBounds = PixelRect.Empty;
        VisitNode(node, alpha, clip);
        var mine = DrawnBounds;
        node.DrawnBox = mine;
        DrawnBounds = outer.Union(mine);
    }

    private void VisitNode(UIObject node, float alpha, PixelRect clip)
    {
        if (!Enter(node, ref alpha, out var masked, out var input)) return;
        var toScreen = node.LocalToWorld * CanvasToScreen;
        if (Measuring && Layers.Count > 0 && Layers.Find(node) is { Target: not null } nested) nested.Valid = false;
        if (!Preparing && !Measuring && Layers.Enabled && TryLayer(node, toScreen, alpha, clip, masked, input)) return;
        DrawContents(node, toScreen, alpha, clip, masked, input);
    }

    /// <summary>
    /// Whether anything of the node shows, with the opacity it draws at, whether it masks its children
    /// and the focused input whose caret it draws.
    /// </summary>
    private bool Enter(UIObject node, ref float alpha, out bool masked, out InputField? input)
    {
        masked = false;
        input = null;
        if (!node.ActiveSelf) return false;
        // A shown overlay is drawn after the rest of the tree; one inside the overlay being drawn waits too.
        if (!ReferenceEquals(node, _modal) && (_skipModals || _modal != null) && ModalOverlay.Of(node) is { IsShown: true }) return false;
        var comps = node.Components;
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
        return alpha > 0;
    }

    private void DrawContents(UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, InputField? input)
    {
        var comps = node.Components;
        // A partial redraw clips everything to the pixels being redrawn; masks and layers still see the real clip.
        var drawClip = _patching ? clip.Intersect(_damageRect) : clip;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            _graphics++;
            DrawGraphic(g, toScreen, alpha, drawClip);
        }
        if (masked)
        {
            clip = clip.Intersect(PixelRect.Bounds(node.Rect, toScreen));
            if (clip.IsEmpty) return;
            drawClip = _patching ? clip.Intersect(_damageRect) : clip;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], alpha, clip);
        if (input != null && !Preparing) DrawCaret(input, alpha, drawClip);
    }

    /// <summary>The clip a node's children are drawn with.</summary>
    private static PixelRect ChildClip(UIObject node, Matrix3x2 toScreen, PixelRect clip, bool masked) =>
        masked ? clip.Intersect(PixelRect.Bounds(node.Rect, toScreen)) : clip;
}
