namespace Lanqi.Engine.Platform;

/// <summary>Lets the app end its own run (after starting itself again for an update); the window listens.</summary>
public static class AppLifetime
{
    public static event Action? QuitRequested;

    /// <summary>Asks the window to close as if the user closed it; false when nothing listens (headless runs).</summary>
    public static bool Quit()
    {
        var listeners = QuitRequested;
        if (listeners == null) return false;
        listeners();
        return true;
    }
}
