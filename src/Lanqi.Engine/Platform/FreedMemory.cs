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
    /// <summary>
    /// The shortest time between two returns. A lesson lasts far longer, so every left lesson still
    /// returns its memory; a caller that lets go many times a second (a run of lessons built and left
    /// in a loop) pays for one blocking, compacting collection in each interval, not one a call.
    /// </summary>
    public static readonly TimeSpan MinInterval = TimeSpan.FromSeconds(1);

    private static long _lastReturn = long.MinValue;

    /// <summary>Returns freed memory now, unless it was returned less than <see cref="MinInterval"/> ago.</summary>
    public static void Return()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = Interlocked.Read(ref _lastReturn);
        if (last != long.MinValue && System.Diagnostics.Stopwatch.GetElapsedTime(last, started) < MinInterval) return;
        Interlocked.Exchange(ref _lastReturn, started);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { MallocTrim(0); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
        }
        EngineLog.Debug($"freed memory returned in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
    }

    /// <summary>
    /// Has the C heap give every block of 256 KB or more its own mapping, returned to the system when
    /// freed. By default the threshold rises to the largest block freed so far, after which the GL
    /// driver's picture-sized buffers (a lesson's pictures, a megabyte each) come from the heap and
    /// leave holes there that no trim returns. Call once, early; a no-op where the C library is not glibc.
    /// </summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, 256 * 1024); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
