using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;

namespace Lanqi.App.Shell;

/// <summary>
/// Saves the window's place and size once the user has stopped moving or resizing it for
/// <see cref="Quiet"/>, so an app that is killed or crashes still opens where it was last put.
/// It is shown the window's bounds every frame; the place it opened at is not written again, and
/// a drag that ends where the last saved rect was writes nothing.
/// </summary>
public sealed class WindowBoundsKeeper(SettingsStore store)
{
    /// <summary>How long the bounds must stay the same after a change before they are written.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1);

    private ScreenRect? _seen;
    private ScreenRect _saved;
    private TimeSpan _changedAt;
    private bool _pending;

    /// <summary>The window's bounds at <paramref name="now"/> (any steady clock).</summary>
    public void Observe(ScreenRect bounds, TimeSpan now)
    {
        if (_seen is not { } seen)
        {
            _seen = _saved = bounds;
            return;
        }
        if (bounds != seen)
        {
            _seen = bounds;
            _changedAt = now;
            _pending = bounds != _saved;
            return;
        }
        if (!_pending || now - _changedAt < Quiet) return;
        _pending = false;
        // A minimised window has no size worth keeping: it is skipped and the last rect stays saved.
        if (bounds.Width < WindowPlacement.MinWidth || bounds.Height < WindowPlacement.MinHeight) return;
        _saved = bounds;
        WindowBounds.Write(store, bounds);
    }
}
