using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// A horizontal bar holding a value from 0 to 1, shown by a fill that runs from the left edge to
/// the value and a handle at the value. A press on the bar sets the value under the pointer and
/// dragging moves it; a change by touch or through <see cref="Value"/> is reported by
/// <see cref="OnValueChanged"/>, one made with <see cref="SetValueWithoutNotify"/> is not (for
/// code that shows a value it follows, such as a playback position).
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value;
    private UIObject? _fillRect;
    private UIObject? _handleRect;

    /// <summary>
    /// Shows the value as its width: its horizontal anchors are set to run from 0 to the value of
    /// its parent (usually the bar itself); its vertical layout is left as it was built.
    /// </summary>
    public UIObject? FillRect { get => _fillRect; set { _fillRect = value; ShowValue(); } }

    /// <summary>Shows the value as its position: its horizontal anchors are set to the value of its parent.</summary>
    public UIObject? HandleRect { get => _handleRect; set { _handleRect = value; ShowValue(); } }

    /// <summary>0 to 1; values outside are clamped and a value that is not a number reads as 0.</summary>
    public float Value { get => _value; set => Set(value, notify: true); }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Between the start and the end of a drag of the handle or the bar.</summary>
    public bool IsDragging { get; private set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (value == _value) return;
        _value = value;
        ShowValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private void ShowValue()
    {
        if (_fillRect != null)
        {
            _fillRect.AnchorMin = new Vector2(0, _fillRect.AnchorMin.Y);
            _fillRect.AnchorMax = new Vector2(_value, _fillRect.AnchorMax.Y);
        }
        if (_handleRect != null)
        {
            _handleRect.AnchorMin = new Vector2(_value, _handleRect.AnchorMin.Y);
            _handleRect.AnchorMax = new Vector2(_value, _handleRect.AnchorMax.Y);
        }
    }

    /// <summary>A press sets the value where the pointer is.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsDragging = true;
        SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsDragging && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    protected internal override void OnDisable()
    {
        IsDragging = false;
        base.OnDisable();
    }

    /// <summary>The value under a canvas point: its share of the bar's width from the left edge.</summary>
    private void SetFromPointer(Vector2 canvasPoint)
    {
        var rect = Owner.Rect;
        if (rect.Width <= 0 || !Owner.WorldToLocal(canvasPoint, out var local)) return;
        Set((local.X - rect.X) / rect.Width, notify: true);
    }
}
