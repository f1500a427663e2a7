using System.Collections.Concurrent;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// X displays (1600 x 900, like the test run's own) for app windows, one per window at a time: test
/// groups run side by side, and each group's pointer, keys and screenshots stay on its own screen.
/// A display is made when every made one is in use and kept for the next window until the test run
/// ends; at most as many are in use as groups run at once.
/// </summary>
public static class DisplayPool
{
    public const int Width = 1600;
    public const int Height = 900;

    private static readonly ConcurrentBag<NestedDisplay> Free = new();
    private static readonly ConcurrentBag<NestedDisplay> Made = new();

    static DisplayPool()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var d in Made) d.Dispose();
        };
    }

    /// <summary>A display no other window is on.</summary>
    public static NestedDisplay Lease()
    {
        if (Free.TryTake(out var display)) return display;
        display = new NestedDisplay(Width, Height);
        Made.Add(display);
        return display;
    }

    /// <summary>Gives a display back for the next window (the window on it has closed).</summary>
    public static void Return(NestedDisplay display) => Free.Add(display);
}
