using System.Numerics;

namespace Lanqi.Engine;

/// <summary>Padding in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Base of the containers that place their active children; children are anchored at the top-left.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    private readonly List<UIObject> _items = new();

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Resize the container along its flow to fit its content (for scroll contents).</summary>
    public bool FitContent { get; set; }

    protected List<UIObject> CollectItems()
    {
        _items.Clear();
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf) continue;
            var le = c.GetComponent<LayoutElement>();
            if (le != null && le.IgnoreLayout) continue;
            _items.Add(c);
        }
        return _items;
    }

    protected static Vector2 ItemSize(UIObject c)
    {
        var le = c.GetComponent<LayoutElement>();
        // The child's current size (for a child still stretched by its anchors, the stretched size).
        var s = c.Size;
        if (le != null)
        {
            if (le.PreferredWidth >= 0) s.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) s.Y = le.PreferredHeight;
        }
        return s;
    }

    /// <summary>Places a child by its top-left corner, relative to the container's top-left.</summary>
    protected static void PlaceTopLeft(UIObject c, float x, float y, Vector2 size)
    {
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(0, 1);
        c.SizeDelta = size;
        c.AnchoredPosition = new Vector2(x + size.X * c.Pivot.X, -y - size.Y * (1 - c.Pivot.Y));
    }

    /// <summary>Offset that aligns content of the given extent inside the available space.</summary>
    protected static float Align(float available, float content, int which) =>
        which switch { 0 => 0, 1 => (available - content) / 2, _ => available - content };

    public abstract void ApplyLayout();

    protected void FitOwner(float? width, float? height)
    {
        var size = Owner.SizeDelta;
        var parentSize = Owner.Parent?.Rect.Size ?? Vector2.Zero;
        var stretch = (Owner.AnchorMax - Owner.AnchorMin) * parentSize;
        if (width.HasValue) size.X = width.Value - stretch.X;
        if (height.HasValue) size.Y = height.Value - stretch.Y;
        Owner.SizeDelta = size;
    }
}
