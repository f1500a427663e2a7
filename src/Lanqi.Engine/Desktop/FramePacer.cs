using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Keeps the window's loop at the display's rate (a fixed 1/60 s where the display does not say)
/// with the thread asleep between frames. Frames follow a chain of deadlines one interval apart, so
/// sleeping in whole milliseconds does not slow the average rate; a loop that fell more than a frame
/// behind starts a new chain instead of hurrying to catch up. Input that arrives while asleep is
/// read at the start of the next frame, which draws its effect: at most one interval later.
/// </summary>
internal sealed class FramePacer
{
    private long _deadline;

    public FramePacer(double framesPerSecond) => Interval = TimeSpan.FromSeconds(1 / framesPerSecond);

    public TimeSpan Interval { get; }

    /// <summary>
    /// Sleeps until the next frame is due, or until <paramref name="arrived"/> is set: work that came
    /// from another thread (an answer the app waits for) then runs in a frame at once, which starts a
    /// new chain of deadlines. At most one frame an interval is woken early, so work arriving all the
    /// time cannot make the loop spin.
    /// </summary>
    public void WaitForNextFrame(WaitHandle? arrived)
    {
        var now = Stopwatch.GetTimestamp();
        var step = (long)(Interval.TotalSeconds * Stopwatch.Frequency);
        _deadline = _deadline == 0 ? now + step : _deadline + step;
        if (_deadline < now - step) _deadline = now;
        var wait = Stopwatch.GetElapsedTime(now, _deadline);
        if (wait <= TimeSpan.Zero) return;
        if (arrived == null || now - _lastWoken < step)
        {
            Thread.Sleep(wait);
            return;
        }
        if (!arrived.WaitOne(wait)) return;
        _lastWoken = _deadline = Stopwatch.GetTimestamp();
    }

    private long _lastWoken = long.MinValue / 2;

    /// <summary>The refresh rate of the display the window is on; 60 when SDL does not know it.</summary>
    public static unsafe double DisplayRate(IntPtr window)
    {
        var index = (delegate* unmanaged[Cdecl]<IntPtr, int>)SdlLibrary.Export("SDL_GetWindowDisplayIndex");
        var mode = (delegate* unmanaged[Cdecl]<int, DisplayMode*, int>)SdlLibrary.Export("SDL_GetCurrentDisplayMode");
        if (index == null || mode == null || window == IntPtr.Zero) return 60;
        var display = index(window);
        DisplayMode m;
        if (display < 0 || mode(display, &m) != 0) return 60;
        return m.RefreshRate is >= 24 and <= 500 ? m.RefreshRate : 60;
    }

    // SDL_DisplayMode: pixel format, width, height, refresh rate, driver data.
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }
}
