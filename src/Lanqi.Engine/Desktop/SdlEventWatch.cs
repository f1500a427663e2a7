using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Watches SDL's events as SDL queues them. Every left-button press and release is kept, so a quick
/// tap whose press and release fall between two frames (touchpads do this) still reaches the stage as
/// a click; polling the mouse once a frame only sees the button's state at that moment. Window events
/// that lose or reveal the picture (shown, exposed, resized, restored) are noted, so a window that
/// draws only on change draws again.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    public readonly record struct ButtonEvent(bool Down, int X, int Y);

    private const uint WindowEvent = 0x200;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> AddWatch =
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_AddEventWatch");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> DelWatch =
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)SdlLibrary.Export("SDL_DelEventWatch");

    private readonly List<ButtonEvent> _queued = new();
    private int _repaint;
    private GCHandle _self;
    private bool _installed;

    private SdlEventWatch() { }

    /// <summary>Installs the watch; null when SDL does not offer it (input then falls back to polling).</summary>
    public static SdlEventWatch? TryInstall()
    {
        if (AddWatch == null || DelWatch == null) return null;
        var watch = new SdlEventWatch();
        watch._self = GCHandle.Alloc(watch);
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> callback = &OnEvent;
        AddWatch((IntPtr)callback, GCHandle.ToIntPtr(watch._self));
        watch._installed = true;
        return watch;
    }

    /// <summary>Moves the button events queued since the last call into <paramref name="into"/>; false when there were none.</summary>
    public bool Drain(List<ButtonEvent> into)
    {
        lock (_queued)
        {
            if (_queued.Count == 0) return false;
            into.AddRange(_queued);
            _queued.Clear();
            return true;
        }
    }

    /// <summary>Whether a window event since the last call means the window's picture must be drawn again.</summary>
    public bool TakeRepaint() => Interlocked.Exchange(ref _repaint, 0) != 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state,
            // clicks, padding (1 byte each), then x and y (4 bytes each) in window pixels.
            var type = *(uint*)sdlEvent;
            var bytes = (byte*)sdlEvent;
            if (type == WindowEvent)
            {
                // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), then the event's kind.
                // Shown 1, exposed 3, resized 5, size changed 6, maximized 8, restored 9.
                var kind = bytes[12];
                if (kind is 1 or 3 or 5 or 6 or 8 or 9 && GCHandle.FromIntPtr(userdata).Target is SdlEventWatch w)
                    Interlocked.Exchange(ref w._repaint, 1);
                return 1;
            }
            if (type != MouseButtonDown && type != MouseButtonUp) return 1;
            if (bytes[16] != LeftButton) return 1;
            if (GCHandle.FromIntPtr(userdata).Target is not SdlEventWatch watch) return 1;
            var e = new ButtonEvent(type == MouseButtonDown, *(int*)(bytes + 20), *(int*)(bytes + 24));
            lock (watch._queued) watch._queued.Add(e);
        }
        catch
        {
            // Nothing may escape into SDL's event loop.
        }
        return 1;
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> callback = &OnEvent;
        DelWatch((IntPtr)callback, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
