using System.Runtime.InteropServices;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Finds the SDL2 library that MonoGame's desktop backend ships and loads, for the few calls the
/// engine makes itself (clipboard, showing the window, pumping events). Loading goes through
/// <see cref="NativeLibrary"/> so it finds the copy beside the app without any import resolver.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so", "libSDL2-2.0.0.dylib", "SDL2.dll"];
    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The address of an SDL function, or zero when SDL or the function is not there.</summary>
    public static IntPtr Export(string name)
    {
        var lib = Handle.Value;
        return lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, name, out var p) ? p : IntPtr.Zero;
    }

    private static IntPtr Load()
    {
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out var lib)) return lib;
        foreach (var dir in Folders())
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(Path.Combine(dir, name), out var lib)) return lib;
        return IntPtr.Zero;
    }

    private static IEnumerable<string> Folders()
    {
        yield return AppContext.BaseDirectory;
        var runtimes = Path.Combine(AppContext.BaseDirectory, "runtimes");
        yield return Path.Combine(runtimes, RuntimeInformation.RuntimeIdentifier, "native");
        if (!Directory.Exists(runtimes)) yield break;
        var os = OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsMacOS() ? "osx" : "win";
        foreach (var d in Directory.EnumerateDirectories(runtimes, os + "*"))
            yield return Path.Combine(d, "native");
    }
}
