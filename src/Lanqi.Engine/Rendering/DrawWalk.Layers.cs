using System.Numerics;

namespace Lanqi.Engine.Rendering;

public abstract partial class DrawWalk
{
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
        if (_patching) return CopyInsidePatch(node, toScreen, alpha, clip, region);
        var s = Layers.Get(node);
        s.LastSeen = _frame;
        var version = node.ChangeVersion;
        var same = s.Matches(stage, version, toScreen, clip, alpha, region, Screen);
        if (s.Valid && s.Target != null && (same || s.MatchesPlace(stage, toScreen, clip, alpha, region, Screen)) &&
            (same || CollectChanges(s, node, toScreen, alpha, clip, masked, region)))
        {
            if (!same)
            {
                s.Remember(stage, version, toScreen, clip, alpha, region, Screen);
                s.Changed = 0;
            }
            UsePicture(s, node, toScreen, alpha, clip, masked, input, region, changed: !same);
            return true;
        }
        if (s.HasKey)
        {
            // A subtree that never had a picture earns one also while only parts of it change (a clock
            // ticking on a still page): from then on it is redrawn where they change.
            if (same || (s.Renders == 0 && node.OwnChangeVersion <= s.Version)) { s.Stable++; s.Changed = 0; }
            else { s.Changed++; s.Stable = 0; }
        }
        s.Remember(stage, version, toScreen, clip, alpha, region, Screen);
        s.Valid = false;
        s.Pending.Clear(region);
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
        var recording = _recording;
        _recording = true;
        DrawContents(node, toScreen, alpha, clip, masked, input);
        _recording = recording;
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

    // A layer inside one being redrawn in part: its picture is copied where it is still right; else its
    // subtree is drawn directly there, and the picture, no longer matching what the tree's boxes say it
    // shows, is not used again before it is drawn whole.
    private bool CopyInsidePatch(UIObject node, Matrix3x2 toScreen, float alpha, PixelRect clip, PixelRect region)
    {
        var s = Layers.Find(node);
        if (s == null) return false;
        s.LastSeen = _frame;
        if (s.Valid && s.Target != null && s.Pending.Count == 0 && s.Matches(Stage!, node.ChangeVersion, toScreen, clip, alpha, region, Screen))
        {
            CopyLayer(s, region.Intersect(_damageRect));
            CountReuse(s);
            return true;
        }
        s.Valid = false;
        return false;
    }

    private void CountReuse(LayerState s)
    {
        s.Reuses++;
        Layers.Reused++;
        Layers.TotalReused++;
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
