using System.Numerics;

namespace Lanqi.Engine.Rendering;

/// <summary>
/// Partial redraws of cached layers. When only some parts of a layer changed (a clock's text, a score,
/// a checkmark), its picture is kept and only the pixels those parts covered before and cover now are
/// drawn again: the layer's background and, in order, every part whose box meets them, each clipped to
/// them. Those pixels then hold exactly what drawing the whole subtree gives, and the rest of the
/// picture is still right, so the result equals a whole redraw.
///
/// Which parts changed comes from the versions: below the layer, a node whose
/// <see cref="UIObject.ChangeVersion"/> is newer than the picture holds a change; if its own
/// <see cref="UIObject.OwnChangeVersion"/> is newer, everything it draws may have moved, so its whole
/// old box (<see cref="UIObject.DrawnBox"/>, noted when it was drawn or measured) and its whole new one
/// (measured by walking it without drawing) are redrawn; otherwise the walk looks inside it. A layer
/// whose own node changed, a changed part that now reaches outside the layer's background, or changes
/// covering most of the layer mean a whole redraw instead.
///
/// The changed pixels are kept as the layer's <see cref="LayerState.Pending"/> region. While parts keep
/// changing, each frame copies the picture and draws the pending pixels over the copy; the picture
/// itself is brought up to date in the first frame in which the layer did not change (or when the
/// region grows past a quarter of the layer). Drawing into the picture and copying it in the same
/// frame would make the copy wait for that drawing to finish (with Mesa's software rasteriser about a
/// third of a millisecond, whatever the size of the change).
/// </summary>
public abstract partial class DrawWalk
{
    // Above this share of the layer's pixels, redrawing it whole costs no more than in part.
    private const double MaxPatchShare = 0.6;
    // Pending pixels beyond this share are drawn into the picture rather than over its copy every frame.
    private const double MaxPendingShare = 0.25;

    private DamageRegion? _damage;
    private bool _damageFailed;
    // While a layer is redrawn in part: the pixels being redrawn now.
    private bool _patching;
    private PixelRect _damageRect;
    // While drawing into a layer's picture, or measuring: each node's drawn box is noted.
    private bool _recording;

    /// <summary>
    /// Adds the pixels of what changed in the layer since its picture's version to its pending region;
    /// false when it must be drawn whole instead.
    /// </summary>
    private bool CollectChanges(LayerState s, UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, PixelRect region)
    {
        if (node.OwnChangeVersion > s.Version) return false;
        if (s.Pending.Count == 0) s.Pending.Clear(region);
        _damage = s.Pending;
        _damageFailed = false;
        try { CollectDamage(node, s.Version, alpha, ChildClip(node, toScreen, clip, masked), region); }
        finally { _damage = null; }
        return !_damageFailed && s.Pending.Area <= (long)(MaxPatchShare * region.Width * region.Height);
    }

    // A picture that is right except in its pending pixels: copied, with those pixels drawn over it, or
    // first drawn into it when the layer is still (or they are many).
    private void UsePicture(LayerState s, UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, InputField? input, PixelRect region, bool changed)
    {
        var outer = DrawnBounds;
        if (s.Pending.Count > 0 && (!changed || s.Pending.Area > (long)(MaxPendingShare * region.Width * region.Height)))
        {
            BeginLayer(s);
            DrawDamage(s.Pending, node, toScreen, alpha, clip, masked, input);
            EndLayer(s);
            s.Pending.Clear(region);
            s.Renders++;
        }
        CopyLayer(s, region);
        if (s.Pending.Count > 0) DrawDamage(s.Pending, node, toScreen, alpha, clip, masked, input);
        DrawnBounds = outer.Union(region);
        if (changed)
        {
            s.Patches++;
            Layers.Patched++;
            Layers.TotalPatched++;
        }
        else CountReuse(s);
    }

    private void DrawDamage(DamageRegion damage, UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, bool masked, InputField? input)
    {
        // What is drawn here is clipped to the rectangles: no box is noted from it (the boxes of the
        // changed parts were measured whole).
        var recording = _recording;
        _patching = true;
        _recording = false;
        try
        {
            for (var i = 0; i < damage.Count; i++)
            {
                _damageRect = damage[i];
                DrawContents(node, toScreen, alpha, clip, masked, input);
            }
        }
        finally
        {
            _patching = false;
            _recording = recording;
        }
    }

    // Adds the old and new boxes of what changed below the node since the version to the damage, and
    // returns the union of the new boxes (so the boxes of the nodes on the way down can grow to hold them).
    private PixelRect CollectDamage(UIObject node, long since, float alpha, PixelRect clip, PixelRect bounds)
    {
        var grown = PixelRect.Empty;
        var children = node.Children;
        for (var i = 0; i < children.Count && !_damageFailed; i++)
        {
            var c = children[i];
            if (c.ChangeVersion <= since) continue;
            // Its boxes are about to describe the tree as it is now, not what a picture of its own shows.
            if (Layers.Find(c) is { Target: not null } nested) nested.Valid = false;
            if (c.OwnChangeVersion > since)
            {
                var old = c.DrawnBox;
                var now = Measure(c, alpha, clip);
                if (!bounds.Contains(now)) { _damageFailed = true; break; }
                _damage!.Add(old);
                _damage.Add(now);
                grown = grown.Union(now);
                continue;
            }
            // Only something inside changed: this node draws as before, and so does the way into it.
            var a = alpha;
            if (!Enter(c, ref a, out var masked, out _)) continue;
            var inner = CollectDamage(c, since, a, ChildClip(c, c.LocalToWorld * CanvasToScreen, clip, masked), bounds);
            c.DrawnBox = c.DrawnBox.Union(inner);
            grown = grown.Union(inner);
        }
        return grown;
    }

    // What the node's subtree draws now (nothing is drawn), noting each node's box on the way.
    private PixelRect Measure(UIObject node, float alpha, PixelRect clip)
    {
        var outer = DrawnBounds;
        var recording = _recording;
        DrawnBounds = PixelRect.Empty;
        Measuring = true;
        _recording = true;
        MeasuringChanged();
        try { Visit(node, alpha, clip); }
        finally
        {
            Measuring = false;
            _recording = recording;
            MeasuringChanged();
        }
        var box = DrawnBounds;
        DrawnBounds = outer;
        return box;
    }
}
