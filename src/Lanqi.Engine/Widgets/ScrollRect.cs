using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Scrolls its content inside a clipping viewport with the wheel and by dragging. The content is
/// expected to be anchored to the viewport's top (vertical) or left (horizontal) edge.
/// </summary>
public sealed class ScrollRect : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ILayoutController
{
    public UIObject? Content { get; set; }
    public UIObject? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private UIObject ViewportNode => Viewport ?? Owner;

    /// <summary>How far the content can move (content size minus viewport size, never negative).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var v = ViewportNode.Rect.Size;
            var c = Content.Rect.Size;
            return Vector2.Max(Vector2.Zero, c - v);
        }
    }

    /// <summary>0 at the top/left, 1 at the bottom/right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var r = ScrollRange; var p = Content.AnchoredPosition;
            return new Vector2(r.X > 0 ? -p.X / r.X : 0, r.Y > 0 ? p.Y / r.Y : 0);
        }
        set
        {
            if (Content == null) return;
            var r = ScrollRange;
            SetOffset(new Vector2(value.X * r.X, value.Y * r.Y));
        }
    }

    /// <summary>Current scroll offset: x to the right, y downwards, in canvas units.</summary>
    public Vector2 Offset => Content == null ? Vector2.Zero : new Vector2(-Content.AnchoredPosition.X, Content.AnchoredPosition.Y);

    public void SetOffset(Vector2 offset)
    {
        if (Content == null) return;
        var r = ScrollRange;
        var x = Horizontal ? Math.Clamp(offset.X, 0, r.X) : 0;
        var y = Vertical ? Math.Clamp(offset.Y, 0, r.Y) : 0;
        var before = Content.AnchoredPosition;
        var after = new Vector2(-x, y);
        if (before == after) return;
        Content.AnchoredPosition = after;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnScroll(PointerEvent e)
    {
        var d = -e.ScrollDelta * ScrollSensitivity;
        SetOffset(Offset + (Vertical ? new Vector2(0, d) : new Vector2(d, 0)));
    }

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e) => SetOffset(Offset + new Vector2(-e.Delta.X, e.Delta.Y));

    public void OnEndDrag(PointerEvent e) { }

    /// <summary>Keeps the content inside its range when it shrinks.</summary>
    public void ApplyLayout()
    {
        if (Content == null) return;
        var o = Offset;
        var r = ScrollRange;
        var clamped = new Vector2(Math.Clamp(o.X, 0, r.X), Math.Clamp(o.Y, 0, r.Y));
        if (clamped != o) SetOffset(clamped);
    }
}
