using System.Numerics;

namespace Lanqi.Engine;

/// <summary>What a pointer handler is told: where (canvas units, y up, and window pixels) and what was pressed.</summary>
public sealed class PointerEvent
{
    public Vector2 Position;
    public Vector2 ScreenPosition;
    public Vector2 PressPosition;
    /// <summary>Movement since the last event, in canvas units.</summary>
    public Vector2 Delta;
    public float ScrollDelta;
    public UIObject? PressTarget;
    public bool Dragging;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

/// <summary>A component that takes keyboard focus (text inputs).</summary>
public interface IKeyboardFocusable
{
    void OnFocus();
    void OnBlur();
    void OnKey(Key key, KeyModifiers mods);
    void OnText(string committed);
}

public enum Key
{
    None, Backspace, Delete, Left, Right, Home, End, Enter, Escape, Tab, A, C, V, X, Up, Down,
    Space, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}


[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }
