/*
 * Lays children end to end along one axis in two passes: the first sums their sizes, the second
 * places them from a running offset. The two sealed types differ only in the axis they report
 * through Vertical. With FitContent, the owner is resized between the passes, so its rectangle
 * must be read again before anything is aligned.
 */
using System.Numerics;

namespace Lanqi.Engine;

/// <summary>Places children in a row or a column with spacing.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool Vertical { get; }
    public float Spacing { get; set; }
    /// <summary>Stretch children across the cross axis.</summary>
    public bool ControlChildCrossSize { get; set; }

    public override void ApplyLayout()
    {
        var items = CollectItems();
        var rect = Owner.Rect;
        var p = Padding;
        float main = 0, cross = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var s = ItemSize(items[i]);
            main += Vertical ? s.Y : s.X;
            cross = MathF.Max(cross, Vertical ? s.X : s.Y);
        }
        // Gaps lie only between children: three of 50 with spacing 10 take 150 + 20 = 170. The
        // guard keeps an empty group from adding minus one gap.
        if (items.Count > 1) main += Spacing * (items.Count - 1);

        if (FitContent)
        {
            if (Vertical) FitOwner(null, main + p.Top + p.Bottom);
            else FitOwner(main + p.Left + p.Right, null);
            rect = Owner.Rect;
        }
        var availW = rect.Width - p.Left - p.Right;
        var availH = rect.Height - p.Top - p.Bottom;
        // The anchor is read as a 3 by 3 grid, row by row: value 5 gives column 2 (right) and row
        // 1 (middle).
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var pos = Vertical ? Align(availH, main, row) : Align(availW, main, col);
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var s = ItemSize(c);
            if (ControlChildCrossSize)
            {
                if (Vertical) s.X = availW; else s.Y = availH;
            }
            if (Vertical)
            {
                var x = p.Left + Align(availW, s.X, col);
                PlaceTopLeft(c, x, p.Top + pos, s);
                pos += s.Y + Spacing;
            }
            else
            {
                var y = p.Top + Align(availH, s.Y, row);
                PlaceTopLeft(c, p.Left + pos, y, s);
                pos += s.X + Spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}
