using System.Numerics;

namespace Lanqi.Engine;

/// <summary>
/// Pointer and keyboard input of a stage. A press goes to the front-most graphic under the pointer
/// that takes input (canvas groups, clipping and alpha thresholds respected) and bubbles up to the
/// nearest handler; a release on the same click handler without a drag is a click.
/// </summary>
public sealed partial class Stage
{
    /// <summary>Pointer travel (pixels) after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    private readonly PointerEvent _event = new();
    private UIObject? _pressHit;
    private IPointerDownHandler? _downHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private bool _pointerDown;
    private bool _dragging;
    private Vector2 _pressScreen;
    private Vector2 _lastCanvas;
    private IKeyboardFocusable? _focus;

    public IKeyboardFocusable? Focused => _focus;
    public bool IsPointerDown => _pointerDown;

    /// <summary>Moves keyboard focus; the old holder is told first (a text input ends its editing).</summary>
    public void SetFocus(IKeyboardFocusable? target)
    {
        if (_focus == target) return;
        var old = _focus;
        _focus = target;
        try { old?.OnBlur(); }
        catch (Exception ex) { HandlerFailed("end of editing", ex); }
        try { target?.OnFocus(); }
        catch (Exception ex) { HandlerFailed("focus", ex); }
    }

    /// <summary>The front-most node whose graphic takes input at a window pixel, or null.</summary>
    public UIObject? RaycastScreen(Vector2 screen) => Raycast(ScreenToCanvas(screen));

    /// <summary>The front-most node whose graphic takes input at a canvas point, or null.</summary>
    public UIObject? Raycast(Vector2 canvasPoint)
    {
        EnsureLayout();
        UIObject? hit = null;
        var modals = ShownModals();
        if (modals.Count == 0)
        {
            RaycastNode(Root, canvasPoint, false, ref hit, null);
            return hit;
        }
        // A shown overlay is in front of everything and takes every touch: the front-most one answers,
        // with its own node when no key of it is hit.
        var front = modals[^1].Owner;
        RaycastNode(front, canvasPoint, false, ref hit, front);
        return hit ?? front;
    }

    // Depth first in sibling order, so a later hit (a later sibling or a child) is in front of an
    // earlier one. A group that lets touches through hides its subtree from input, except below a
    // group that ignores its parents; a mask cuts off everything of its subtree outside its rect.
    private static void RaycastNode(UIObject node, Vector2 p, bool blockedAbove, ref UIObject? hit, UIObject? modal)
    {
        if (!node.ActiveSelf) return;
        // An overlay inside the one asked is in front of it, so it would have been the one asked.
        if (modal != null && !ReferenceEquals(node, modal) && ModalOverlay.Of(node) is { IsShown: true }) return;
        var comps = node.Components;
        var blocked = blockedAbove;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) blocked = false;
                    if (!g.BlocksRaycasts) blocked = true;
                    break;
                case RectMask m when m.Enabled:
                    if (!node.WorldToLocal(p, out var lp) || !node.Rect.Contains(lp)) return;
                    break;
            }
        }
        if (!blocked)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.Enabled && gr.RaycastTarget && node.WorldToLocal(p, out var local) && gr.HitTest(local))
                {
                    hit = node;
                    break;
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) RaycastNode(children[i], p, blocked, ref hit, modal);
    }

    private static T? FindHandler<T>(UIObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }

    private PointerEvent Fill(Vector2 screen)
    {
        var canvas = ScreenToCanvas(screen);
        _event.Delta = canvas - _lastCanvas;
        _event.Position = canvas;
        _event.ScreenPosition = screen;
        _event.PressPosition = ScreenToCanvas(_pressScreen);
        _event.PressTarget = _pressHit;
        _event.Dragging = _dragging;
        _event.ScrollDelta = 0;
        _lastCanvas = canvas;
        return _event;
    }

    public void PointerDown(Vector2 screen)
    {
        if (_pointerDown) PointerUp(screen);
        _pointerDown = true;
        _dragging = false;
        _pressScreen = screen;
        _lastCanvas = ScreenToCanvas(screen);
        _pressHit = RaycastScreen(screen);
        Keyboard.PointerPressed(_pressHit);
        var e = Fill(screen);
        // Touching anything but the focused input ends its editing.
        var focusable = FindHandler<IKeyboardFocusable>(_pressHit);
        if (focusable != _focus) SetFocus(null);
        _downHandler = FindHandler<IPointerDownHandler>(_pressHit);
        _clickHandler = FindHandler<IPointerClickHandler>(_pressHit);
        _dragHandler = null;
        if (_downHandler != null)
        {
            try { _downHandler.OnPointerDown(e); }
            catch (Exception ex) { HandlerFailed("press", ex); }
        }
    }

    // A handler that throws is logged; the pointer and focus state stay consistent and the frame goes on.
    private static void HandlerFailed(string what, Exception ex) => EngineLog.Error($"{what} handler failed: {ex}");

    public void PointerMove(Vector2 screen)
    {
        if (!_pointerDown) { _lastCanvas = ScreenToCanvas(screen); return; }
        var e = Fill(screen);
        if (!_dragging && Vector2.Distance(screen, _pressScreen) >= DragThreshold)
        {
            var handler = FindHandler<IDragHandler>(_pressHit);
            if (handler != null)
            {
                _dragging = true;
                _dragHandler = handler;
                e.Dragging = true;
                // A drag is not a click: release the pressed control without clicking.
                _clickHandler = null;
                var pressed = _downHandler;
                _downHandler = null;
                try
                {
                    (handler as IBeginDragHandler)?.OnBeginDrag(e);
                    if (pressed is IPointerUpHandler up) up.OnPointerUp(e);
                }
                catch (Exception ex) { HandlerFailed("drag start", ex); }
            }
        }
        if (_dragging && _dragHandler != null)
        {
            try { _dragHandler.OnDrag(e); }
            catch (Exception ex) { HandlerFailed("drag", ex); }
        }
    }

    public void PointerUp(Vector2 screen)
    {
        if (!_pointerDown) return;
        var e = Fill(screen);
        _pointerDown = false;
        var down = _downHandler;
        var click = _clickHandler;
        var drag = _dragHandler;
        var dragging = _dragging;
        _dragging = false;
        _downHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        _pressHit = null;
        try
        {
            if (down is IPointerUpHandler up) up.OnPointerUp(e);
            if (dragging)
            {
                (drag as IEndDragHandler)?.OnEndDrag(e);
            }
            else if (click != null)
            {
                // A click needs the release over the same control that took the press.
                var releaseHit = RaycastScreen(screen);
                if (FindHandler<IPointerClickHandler>(releaseHit) == click) click.OnPointerClick(e);
            }
        }
        catch (Exception ex) { HandlerFailed("release", ex); }
    }

    /// <summary>A wheel turn at a window pixel; positive is away from the user (scrolls up).</summary>
    public void Scroll(Vector2 screen, float notches)
    {
        var hit = RaycastScreen(screen);
        var e = Fill(screen);
        e.ScrollDelta = notches;
        try { FindHandler<IScrollHandler>(hit)?.OnScroll(e); }
        catch (Exception ex) { HandlerFailed("scroll", ex); }
    }

    /// <summary>A key press: to the focused text input, or to the screen in front (<see cref="KeyboardNavigation"/>).</summary>
    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        try { Keyboard.KeyDown(key, mods); }
        catch (Exception ex) { HandlerFailed("key", ex); }
    }

    /// <summary>A held key repeating: it edits the focused text, and presses nothing again.</summary>
    public void KeyRepeat(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        try { Keyboard.KeyRepeat(key, mods); }
        catch (Exception ex) { HandlerFailed("key", ex); }
    }

    /// <summary>Committed text from the keyboard or an input method.</summary>
    public void TextInput(string committed)
    {
        if (string.IsNullOrEmpty(committed)) return;
        try { _focus?.OnText(committed); }
        catch (Exception ex) { HandlerFailed("text", ex); }
    }
}
