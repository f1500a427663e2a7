using System.Numerics;

namespace Lanqi.Engine;

/// <summary>Places children in cells of one size, row by row.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100), _spacing;
    private int _columnCount;

    // A change of the grid's settings lays its children out again on the next layout pass.
    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; Stage?.MarkLayoutDirty(); } } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Stage?.MarkLayoutDirty(); } } }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get => _columnCount; set { if (_columnCount != value) { _columnCount = value; Stage?.MarkLayoutDirty(); } } }

    public int ColumnsFor(float width)
    {
        if (ColumnCount > 0) return ColumnCount;
        var avail = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((avail + Spacing.X) / (CellSize.X + Spacing.X)));
    }

    public override void ApplyLayout()
    {
        var items = CollectItems();
        var rect = Owner.Rect;
        var cols = ColumnsFor(rect.Width);
        var rows = (items.Count + cols - 1) / cols;
        var contentH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var p = Padding;
        if (FitContent)
        {
            FitOwner(null, contentH + p.Top + p.Bottom);
            rect = Owner.Rect;
        }
        var col = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        // Width of the widest row: a single short row aligns by its own width.
        var rowW = Math.Min(cols, Math.Max(items.Count, 1)) * (CellSize.X + Spacing.X) - Spacing.X;
        var x0 = p.Left + Align(rect.Width - p.Left - p.Right, rowW, col);
        var y0 = p.Top + Align(rect.Height - p.Top - p.Bottom, contentH, row);
        for (var i = 0; i < items.Count; i++)
        {
            var cx = i % cols;
            var cy = i / cols;
            PlaceTopLeft(items[i], x0 + cx * (CellSize.X + Spacing.X), y0 + cy * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
