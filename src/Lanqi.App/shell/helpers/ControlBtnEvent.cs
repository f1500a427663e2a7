namespace Lanqi.App.Shell;

/// <summary>
/// A press-to-reveal key for a password field: the password is readable while the key is held and
/// masked again on release. The key keeps its picture's own size, as templates swap the picture.
/// </summary>
public sealed class ControlBtnEvent : Component
{
    public InputField? myInput;
    public Image? myImage;

    /// <summary>Optional pictures for the held and released looks (an open and a closed eye).</summary>
    public Sprite? openSprite;
    public Sprite? closedSprite;

    protected override void Start() => myImage = GetComponent<Image>();

    protected override void Update()
    {
        if (myImage?.Sprite != null) myImage.SetNativeSize();
    }

    public void ClickDown()
    {
        if (myInput == null) return;
        if (myInput.InputType != InputType.Standard) myInput.InputType = InputType.Standard;
        myInput.ForceLabelUpdate();
        if (myImage != null && openSprite != null) myImage.Sprite = openSprite;
    }

    public void ClickUp()
    {
        if (myInput == null) return;
        if (myInput.InputType != InputType.Password) myInput.InputType = InputType.Password;
        myInput.ForceLabelUpdate();
        if (myImage != null && closedSprite != null) myImage.Sprite = closedSprite;
    }

    /// <summary>Binds the key's press and release (templates call this on the key's button).</summary>
    public void BindTo(Selectable key)
    {
        key.OnPressed.AddListener(ClickDown);
        key.OnReleased.AddListener(ClickUp);
    }
}
