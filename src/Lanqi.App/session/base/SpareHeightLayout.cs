using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>
/// Lets a module's panel use the height its exercise area has beyond the 1600 x 780 it is laid out
/// for (on 4:3 screens the canvas is 1600 x 1200, so the area under the band is 1080 high). The
/// stem keeps its place under the band; the board (the nodes the template marks) grows around its
/// own centre to fill the height, up to twice its size and never wider than leaves room for the
/// rest; the rest (the pad and keys beside the board) grows as far as the width beside the board
/// allows, never more than the board. Layouts whose other nodes do not stand beside the board,
/// and panels without a marked board, keep their design, centred in the area. Only the panel's
/// direct children are moved and scaled, so a module's own code never sees the difference.
/// </summary>
public sealed class SpareHeightLayout : Component, ILayoutController
{
    /// <summary>The height the panels are laid out for: the 900-unit reference less the 120-unit band.</summary>
    public const float DesignHeight = 780;
    /// <summary>Room kept between the groups and the top and foot of the area and the stem.</summary>
    public const float Margin = 12;
    /// <summary>Room kept between the groups and the sides of the window.</summary>
    public const float SideMargin = 24;
    /// <summary>Room between the board and the rest when they are drawn larger.</summary>
    public const float Gap = 40;
    /// <summary>The board never grows beyond this many times its design size.</summary>
    public const float MaxGrowth = 2f;

    /// <summary>The nodes that make up the board (direct children of the panel).</summary>
    public readonly List<UIObject> board = new();
    /// <summary>The stem text, which stays at its distance from the top.</summary>
    public UIObject? stem;

    private readonly record struct Placement(Vector2 Position, Vector2 Scale);

    // Each child's design placement, and what this layout last set (so a module's own later change
    // of a position is taken as its new design).
    private readonly Dictionary<UIObject, Placement> _design = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UIObject, Placement> _applied = new(ReferenceEqualityComparer.Instance);

    /// <summary>The board's growth now (1 at the design size), for tests and the inspector.</summary>
    public float BoardGrowth { get; private set; } = 1f;

    public void ApplyLayout()
    {
        var size = Owner.Rect.Size;
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++) Remember(children[i]);
        BoardGrowth = 1f;
        var spare = size.Y - DesignHeight;
        if (spare <= 0.5f || !TryGrow(size, spare))
            foreach (var child in children) Put(child, _design[child]);
    }

    private void Remember(UIObject child)
    {
        var now = new Placement(child.AnchoredPosition, child.LocalScale);
        if (!_design.ContainsKey(child) || !_applied.TryGetValue(child, out var set) || set != now) _design[child] = now;
    }

    private void Put(UIObject child, Placement p)
    {
        child.AnchoredPosition = p.Position;
        child.LocalScale = p.Scale;
        _applied[child] = p;
    }

    private bool TryGrow(Vector2 size, float spare)
    {
        var boardNodes = board.Where(b => b.Parent == Owner).ToList();
        if (boardNodes.Count == 0) return false;
        var sideNodes = Owner.Children.Where(c => c != stem && !boardNodes.Contains(c) && c.AnchorMin == c.AnchorMax).ToList();
        var b = Bounds(boardNodes, size);
        var s = sideNodes.Count > 0 ? Bounds(sideNodes, size) : (RectF?)null;
        if (b is not { Width: > 0, Height: > 0 } boardRect) return false;
        var sideRight = s is { } sr && sr.X >= boardRect.XMax - 1;
        var sideLeft = s is { } sl && sl.XMax <= boardRect.X + 1;
        if (s != null && !sideRight && !sideLeft) return false;

        // The area left for board and side: below the stem (moved up with the top) and inside the margins.
        var top = size.Y / 2 - Margin;
        if (stem is { ActiveSelf: true } st && _design.TryGetValue(st, out var stemDesign))
        {
            Put(st, stemDesign with { Position = stemDesign.Position + new Vector2(0, spare / 2) });
            top = MathF.Min(top, Bounds([st], size)!.Value.Y + spare / 2 - Margin);
        }
        var area = RectF.FromMinMax(new Vector2(-size.X / 2 + SideMargin, -size.Y / 2 + Margin), new Vector2(size.X / 2 - SideMargin, top));
        var sideW = s?.Width ?? 0;
        var gap = s != null ? Gap : 0;

        var grow = MathF.Min(MaxGrowth, MathF.Min(area.Height / boardRect.Height, (area.Width - gap - sideW) / boardRect.Width));
        if (grow <= 1f) return false;

        // The board grows around its centre, then moves inside the area, leaving room for the side.
        var bw = boardRect.Width * grow;
        var bh = boardRect.Height * grow;
        var minX = area.X + (sideLeft ? sideW + gap : 0);
        var maxX = area.XMax - (sideRight ? sideW + gap : 0);
        var bx = Math.Clamp(boardRect.Center.X, minX + bw / 2, maxX - bw / 2);
        var by = Math.Clamp(boardRect.Center.Y, area.Y + bh / 2, area.YMax - bh / 2);
        Move(boardNodes, size, boardRect.Center, new Vector2(bx, by), grow);
        BoardGrowth = grow;

        if (s is { } side)
        {
            var roomX = sideRight ? (bx + bw / 2 + gap, area.XMax) : (area.X, bx - bw / 2 - gap);
            var roomW = roomX.Item2 - roomX.Item1;
            var sideGrow = Math.Clamp(MathF.Min(roomW / side.Width, area.Height / side.Height), 1f, grow);
            var to = new Vector2((roomX.Item1 + roomX.Item2) / 2, area.Center.Y);
            Move(sideNodes, size, side.Center, to, sideGrow);
        }
        return true;
    }

    /// <summary>Moves a group so that its design centre lands on <paramref name="to"/>, scaled by <paramref name="k"/>.</summary>
    private void Move(List<UIObject> nodes, Vector2 size, Vector2 from, Vector2 to, float k)
    {
        foreach (var n in nodes)
        {
            var d = _design[n];
            var pivot = PivotPoint(n, d, size);
            var moved = to + (pivot - from) * k;
            Put(n, new Placement(d.Position + (moved - pivot), d.Scale * k));
        }
    }

    /// <summary>Where a child's pivot lies in the panel's space (origin at the panel's centre) at its design placement.</summary>
    private static Vector2 PivotPoint(UIObject n, Placement d, Vector2 size) =>
        (n.AnchorMin - new Vector2(0.5f)) * size + d.Position;

    /// <summary>
    /// The union of the children's rects, and of everything they hold (shown or not: a maze's arrows
    /// stand outside its grid), at their design placement, in the panel's space.
    /// </summary>
    private RectF? Bounds(IEnumerable<UIObject> nodes, Vector2 size)
    {
        RectF? all = null;
        foreach (var n in nodes)
        {
            var d = _design[n];
            var p = PivotPoint(n, d, size);
            var r = Extent(n);
            var rect = RectF.FromMinMax(p + r.Min * d.Scale, p + r.Max * d.Scale);
            all = all is { } a ? Union(a, rect) : rect;
        }
        return all;
    }

    /// <summary>A node's rect together with its descendants' rects, in the node's own space.</summary>
    private static RectF Extent(UIObject node)
    {
        var extent = node.Rect;
        if (node.Children.Count == 0 || !Matrix3x2.Invert(node.LocalToWorld, out var toNode)) return extent;
        var stack = new Stack<UIObject>(node.Children);
        while (stack.Count > 0)
        {
            var d = stack.Pop();
            foreach (var c in d.Children) stack.Push(c);
            var r = d.Rect;
            var m = d.LocalToWorld * toNode;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(r.Max, m);
            extent = Union(extent, RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        return extent;
    }

    private static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
