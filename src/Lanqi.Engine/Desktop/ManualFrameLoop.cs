using System.Reflection;
using Microsoft.Xna.Framework;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Runs a MonoGame game one frame at a time instead of inside <see cref="Game.Run()"/>: the first
/// frame creates the window, shows it and initialises the game; every frame then handles SDL's
/// events (window, mouse, keys, text) exactly as MonoGame's own loop does, updates, draws and presents.
/// </summary>
public sealed class ManualFrameLoop
{
    private readonly Game _game;
    private Action? _pumpEvents;

    public ManualFrameLoop(Game game) => _game = game;

    public bool Started { get; private set; }

    /// <summary>Runs the first frame (creating and showing the window) when it has not run yet; false if it just did.</summary>
    public bool EnsureStarted()
    {
        if (Started) return true;
        Started = true;
        _game.RunOneFrame();
        _pumpEvents = FindEventPump(_game);
        ShowWindow(_game.Window.Handle);
        return false;
    }

    /// <summary>One frame: events, update, draw, present.</summary>
    public void Step()
    {
        if (!EnsureStarted()) return;
        _pumpEvents?.Invoke();
        _game.Tick();
    }

    // MonoGame runs SDL's event loop only inside its Run loop; calling the same method here keeps
    // window, mouse and text events arriving as they do in the app. Without it (another MonoGame
    // version), SDL's state is still pumped so mouse polling works, and its queue is emptied.
    private static Action FindEventPump(Game game)
    {
        var platform = typeof(Game).GetField("Platform", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(game);
        var method = platform?.GetType().GetMethod("SdlRunLoop", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (platform != null && method != null) return (Action)Delegate.CreateDelegate(typeof(Action), platform, method);
        EngineLog.Warn("MonoGame's event loop was not found; frames run by hand get no text or wheel input");
        return SdlEvents.PumpOnly;
    }

    private static unsafe void ShowWindow(IntPtr window)
    {
        var show = SdlLibrary.Export("SDL_ShowWindow");
        if (show != IntPtr.Zero && window != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, void>)show)(window);
    }
}
