using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// The ring round the control the keyboard is on: a rounded outline a little outside the
/// control's rect, drawn in front of everything, never taking touches. It follows the control
/// each frame and hides while the ring is off or the control cannot be reached.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Space between the control's edge and the ring, and the ring's thickness (canvas units).</summary>
    public const float Gap = 6, Thickness = 5;

    internal KeyboardNavigation? Navigation;
    private UIObject? _ring;
    private Image? _image;

    /// <summary>The ring itself: a child that is active only while it is shown (so the UI dump lists it only then).</summary>
    public UIObject? Ring => _ring;

    protected internal override void Awake()
    {
        Owner.AnchorMin = Owner.AnchorMax = Vector2.Zero;
        Owner.Pivot = Vector2.Zero;
        Owner.SizeDelta = Vector2.Zero;
        Owner.AnchoredPosition = Vector2.Zero;
        _ring = new UIObject("focusRing", Owner) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero };
        _image = _ring.AddComponent<Image>();
        _image.Sprite = Shapes.RoundedBox(16, (int)Thickness);
        _image.Type = ImageType.Sliced;
        _image.RaycastTarget = false;
        _ring.SetActive(false);
        Follow();
    }

    protected internal override void Update() => Follow();

    private void Follow()
    {
        if (_ring == null || _image == null || Navigation == null) return;
        var target = Navigation.Current;
        var show = Navigation.RingShown && target != null && FocusOrder.IsReachable(target);
        if (show)
        {
            var r = target!.Owner.WorldRect;
            var pad = Gap + Thickness;
            _ring.AnchoredPosition = r.Min - new Vector2(pad, pad);
            _ring.SizeDelta = r.Size + new Vector2(2 * pad, 2 * pad);
            if (_image.Color != Navigation.RingColor) _image.Color = Navigation.RingColor;
            // Panels bring themselves to the front when they open; the ring stays in front of them.
            if (Owner.Parent != null && Owner.SiblingIndex != Owner.Parent.ChildCount - 1) Owner.SetAsLastSibling();
        }
        if (_ring.ActiveSelf != show) _ring.SetActive(show);
    }
}
