namespace Lanqi.Engine.Platform;

/// <summary>A rectangle of the desktop in pixels: top-left origin, y down.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>"x,y,w,h", the settings form.</summary>
    public override string ToString() => FormattableString.Invariant($"{X},{Y},{Width},{Height}");

    /// <summary>Reads "x,y,w,h" (as written by <see cref="ToString"/>); false for anything else or an empty size.</summary>
    public static bool TryParse(string? text, out ScreenRect rect)
    {
        rect = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4) return false;
        var v = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out v[i])) return false;
        if (v[2] <= 0 || v[3] <= 0) return false;
        rect = new ScreenRect(v[0], v[1], v[2], v[3]);
        return true;
    }
}

/// <summary>
/// Where the window opens: the size asked for on the command line when there is one; else the size
/// the user left it at when it still fits the screen; else the largest size within
/// <see cref="ScreenShare"/> of the work area (the screen without task bars and docks) whose aspect
/// lies between 4:3 and 16:9, the range the layouts stretch over (a 4:3 screen gets a 4:3 window). A remembered
/// position is used when the window's centre lies on one of the screens (moved inside that screen's
/// work area if it sticks out); otherwise the window is centred on the main work area.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the work area's width and height the default window may take.</summary>
    public const double ScreenShare = 0.9;

    /// <summary>The smallest window the app draws sensibly.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <param name="workAreas">Every screen's work area; the first is the main one. None known: a 1600 x 900 screen.</param>
    /// <param name="configured">The size given on the command line or in the settings file, or null.</param>
    /// <param name="remembered">The window's rect (client area) when it was last closed, or null.</param>
    public static ScreenRect Choose(IReadOnlyList<ScreenRect> workAreas, (int Width, int Height)? configured = null,
        ScreenRect? remembered = null)
    {
        var main = workAreas.Count > 0 ? workAreas[0] : new ScreenRect(0, 0, 1600, 900);
        if (configured is { } size) return Centred(main, size.Width, size.Height);
        if (remembered is { } last && last.Width >= MinWidth && last.Height >= MinHeight)
        {
            var screen = ScreenOf(workAreas, last);
            var home = screen ?? main;
            if (last.Width <= home.Width && last.Height <= home.Height)
                return screen is { } s ? MovedInside(s, last) : Centred(main, last.Width, last.Height);
        }
        var (w, h) = DefaultSize(main);
        return Centred(main, w, h);
    }

    /// <summary>
    /// The largest size within <see cref="ScreenShare"/> of the work area whose aspect lies between 4:3
    /// and 16:9: a work area wider than 16:9 gives a 16:9 window (whole 16 x 9 steps), one narrower
    /// than 4:3 (or exactly 4:3) a 4:3 window (whole 4 x 3 steps), one in between its own shape.
    /// </summary>
    public static (int Width, int Height) DefaultSize(ScreenRect workArea)
    {
        double w = workArea.Width * ScreenShare, h = workArea.Height * ScreenShare;
        // Compared on the work area in whole pixels: the share scales both sides alike.
        if ((long)workArea.Width * 9 >= (long)workArea.Height * 16) return Steps(w, h, 16, 9);
        if ((long)workArea.Width * 3 <= (long)workArea.Height * 4) return Steps(w, h, 4, 3);
        int width = (int)Math.Floor(w), height = (int)Math.Floor(h);
        // Rounding down one side may take the shape a hair outside the range: trim the other.
        if ((long)width * 9 > (long)height * 16) width = height * 16 / 9;
        if ((long)width * 3 < (long)height * 4) height = width * 3 / 4;
        return (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
    }

    private static (int Width, int Height) Steps(double width, double height, int stepX, int stepY)
    {
        var steps = (int)Math.Floor(Math.Min(width / stepX, height / stepY));
        steps = Math.Max(steps, Math.Max((MinWidth + stepX - 1) / stepX, (MinHeight + stepY - 1) / stepY));
        return (steps * stepX, steps * stepY);
    }

    private static ScreenRect? ScreenOf(IReadOnlyList<ScreenRect> workAreas, ScreenRect window)
    {
        var cx = window.X + window.Width / 2;
        var cy = window.Y + window.Height / 2;
        foreach (var a in workAreas)
            if (a.Contains(cx, cy)) return a;
        return null;
    }

    private static ScreenRect Centred(ScreenRect area, int width, int height) =>
        new(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height);

    private static ScreenRect MovedInside(ScreenRect area, ScreenRect window) =>
        window with
        {
            X = Math.Clamp(window.X, area.X, Math.Max(area.X, area.Right - window.Width)),
            Y = Math.Clamp(window.Y, area.Y, Math.Max(area.Y, area.Bottom - window.Height)),
        };
}
