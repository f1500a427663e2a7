namespace Lanqi.Engine;

public sealed partial class Stage
{
    private KeyboardNavigation? _keyboard;

    /// <summary>Keyboard focus order, the focus ring, and the keys that act on the screen in front.</summary>
    public KeyboardNavigation Keyboard => _keyboard ??= new KeyboardNavigation(this);
}
