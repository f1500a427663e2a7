namespace Lanqi.Engine;

/// <summary>
/// Base of controls: an interactable switch, a target graphic tinted for the normal, pressed and
/// disabled looks, and press/release events. Canvas groups above it can switch interaction off.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>
    /// Reached by the pointer only: Tab passes it by, the keyboard never returns to it and no key
    /// presses it (a way out of a screen that a stray key must not take).
    /// </summary>
    public bool PointerOnly { get; set; }

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; MarkChanged(); ApplyLook(); } }
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);
    /// <summary>Optional pictures swapped in for the pressed and disabled looks.</summary>
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }
    private Sprite? _normalSprite;

    public UIEvent OnPressed { get; } = new();
    public UIEvent OnReleased { get; } = new();

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and not switched off by any canvas group above.</summary>
    public bool IsInteractable() => _interactable && Owner != null && CanvasGroup.AllowsInteraction(Owner);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic is Image img) _normalSprite = img.Sprite;
        ApplyLook();
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyLook();
    }

    protected internal override void Update()
    {
        // Canvas groups can change interaction at any time; keep the look in step.
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyLook();
        OnPressed.Invoke();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        var was = _pressed;
        _pressed = false;
        ApplyLook();
        if (was) OnReleased.Invoke();
    }

    private Color _lastTint = Color.White;
    private Sprite? _lastSprite;

    protected void ApplyLook()
    {
        // A control added before its picture finds the picture once it is there.
        if (TargetGraphic == null && Owner != null && Awoken)
        {
            TargetGraphic = GetComponent<Graphic>();
            if (TargetGraphic is Image first) _normalSprite = first.Sprite;
        }
        if (TargetGraphic == null) return;
        var interactable = IsInteractable();
        var tint = !interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
        if (tint != _lastTint || TargetGraphic.Tint != tint) { TargetGraphic.Tint = tint; _lastTint = tint; }
        if (TargetGraphic is Image img && (PressedSprite != null || DisabledSprite != null))
        {
            if (img.Sprite != _lastSprite && img.Sprite != PressedSprite && img.Sprite != DisabledSprite) _normalSprite = img.Sprite;
            var sprite = !interactable && DisabledSprite != null ? DisabledSprite : _pressed && PressedSprite != null ? PressedSprite : _normalSprite;
            if (img.Sprite != sprite) img.Sprite = sprite;
            _lastSprite = sprite;
        }
    }
}
