namespace Lanqi.Engine.Desktop;

/// <summary>A last resort when MonoGame's own event loop cannot be called: keep SDL's state fresh and its queue empty.</summary>
internal static unsafe class SdlEvents
{
    private static readonly delegate* unmanaged[Cdecl]<void> Pump = (delegate* unmanaged[Cdecl]<void>)SdlLibrary.Export("SDL_PumpEvents");
    private static readonly delegate* unmanaged[Cdecl]<uint, uint, void> Flush = (delegate* unmanaged[Cdecl]<uint, uint, void>)SdlLibrary.Export("SDL_FlushEvents");

    public static void PumpOnly()
    {
        if (Pump != null) Pump();
        if (Flush != null) Flush(0, 0xFFFF);
    }
}
