using System.Runtime;
using System.Runtime.InteropServices;

namespace Lanqi.Engine.Platform;

/// <summary>
/// Hands memory that was freed back to the system, for a moment when a big part of the screen was
/// let go (a lesson left): one blocking collection that also compacts the large-object heap, where
/// decoded pictures and clips live and leave holes the heap would otherwise keep; then, on Linux,
/// the C heap's free pages (the GL driver's and audio device's freed buffers) are returned too.
/// Costs a few milliseconds on the app's heap.
/// </summary>
public static class FreedMemory
{
    public static void Return()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { MallocTrim(0); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
        }
        EngineLog.Debug($"freed memory returned in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
