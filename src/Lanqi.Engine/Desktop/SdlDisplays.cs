using Lanqi.Engine.Platform;

namespace Lanqi.Engine.Desktop;

/// <summary>The screens SDL knows, as work areas (each screen less its task bars and docks).</summary>
internal static class SdlDisplays
{
    // SDL_Rect: x, y, w, h.
    private struct Rect { public int X, Y, W, H; }

    /// <summary>Every display's usable bounds, the main display first; empty where SDL cannot say (not initialised).</summary>
    public static unsafe List<ScreenRect> WorkAreas()
    {
        var list = new List<ScreenRect>();
        var count = (delegate* unmanaged[Cdecl]<int>)SdlLibrary.Export("SDL_GetNumVideoDisplays");
        var usable = (delegate* unmanaged[Cdecl]<int, Rect*, int>)SdlLibrary.Export("SDL_GetDisplayUsableBounds");
        if (count == null || usable == null) return list;
        var n = count();
        for (var i = 0; i < n; i++)
        {
            Rect r;
            if (usable(i, &r) == 0 && r.W > 0 && r.H > 0) list.Add(new ScreenRect(r.X, r.Y, r.W, r.H));
        }
        return list;
    }
}
