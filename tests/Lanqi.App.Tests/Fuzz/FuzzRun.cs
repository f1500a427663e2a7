using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>
/// Feeds a reader mutated variants of real inputs, with a fixed seed and a bounded count, and
/// requires of each input: no exception escapes, no input takes longer than a second (twice running, so a pause of the machine does not count), no input
/// allocates out of proportion to its size, and the memory held after the run stays bounded. The count is
/// <see cref="DefaultCount"/> unless LANQI_FUZZ_COUNT says otherwise; the seed comes from the
/// reader's name, so a run is the same every time. Inputs that failed are kept beside the tests
/// (fuzz-failures/) to become regression cases.
/// </summary>
internal static class FuzzRun
{
    public const int DefaultCount = 10_000;
    private const int BaseSeed = 18;
    private static readonly TimeSpan MaxPerInput = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(20);
    // What one input may allocate: a fixed share plus a multiple of its own size (a reader makes
    // text, a tree and records of what it reads, but nothing out of proportion to it).
    private const long AllocationBase = 32L * 1024 * 1024;
    private const long AllocationPerInputByte = 64;
    private const long SustainedGrowth = 8L * 1024 * 1024;
    private const long MaxRetainedGrowth = 160L * 1024 * 1024;

    public static int Count =>
        int.TryParse(Environment.GetEnvironmentVariable("LANQI_FUZZ_COUNT"), out var n) && n > 0 ? n : DefaultCount;

    /// <summary>The seed of a reader: the base seed mixed with a stable hash of its name.</summary>
    public static int SeedOf(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return (int)(hash ^ BaseSeed) & int.MaxValue;
    }

    public static void Run(ITestOutputHelper output, string name, IReadOnlyList<byte[]> corpus, bool json, Action<byte[]> reader,
        int? count = null, IReadOnlyList<byte[]>? fragments = null, long allocationBase = AllocationBase)
    {
        Assert.NotEmpty(corpus);
        var total = count ?? Count;
        var seed = SeedOf(name);
        var mutator = new Mutator(seed, fragments);
        var failures = new List<string>();
        var slowest = TimeSpan.Zero;
        long mostAllocated = 0;
        var clock = new Stopwatch();
        byte[] current = [];
        var started = DateTime.UtcNow;
        // A reader that never returns would hang the run: the watchdog names the input and ends the process.
        using var watchdog = new Timer(_ =>
        {
            if (!clock.IsRunning || clock.Elapsed < Watchdog) return;
            var file = Keep(name, -1, current);
            Environment.FailFast($"fuzz {name}: an input ran for over {Watchdog.TotalSeconds} s (kept in {file})");
        }, null, Watchdog, TimeSpan.FromSeconds(1));

        using var engineFaults = new EngineFaults();
        // Memory is measured at the middle, three quarters and the end of the run. The framework's
        // caches and buffer pools (the JSON reader's and writer's, used by the mutations too) fill up in
        // steps to a bound of their own; a leak grows in every quarter. So the run fails when the held
        // memory grew in both late quarters, or by more than the pools could hold.
        var half = Math.Min(total, Math.Max(corpus.Count, total / 2));
        var threeQuarters = Math.Min(total, half + (total - half) / 2);
        long atHalf = 0, atThreeQuarters = 0;
        for (var i = 0; i < total; i++)
        {
            if (i == half) atHalf = Retained();
            if (i == threeQuarters) atThreeQuarters = Retained();
            // The real inputs themselves first, then their variants.
            var seedInput = corpus[i % corpus.Count];
            current = i < corpus.Count ? seedInput : mutator.Mutate(seedInput, json);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            try
            {
                reader(current);
            }
            catch (Exception e)
            {
                if (failures.Count < 5) failures.Add($"input {i} ({Keep(name, i, current)}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                else failures.Add($"input {i}: {e.GetType().Name}");
            }
            // A fault the engine caught inside a frame is an exception of the reader all the same.
            foreach (var fault in engineFaults.Take())
                failures.Add(failures.Count < 5 ? $"input {i} ({Keep(name, i, current)}): {fault}" : $"input {i}: {fault.Split('\n')[0]}");
            clock.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            if (allocated > mostAllocated) mostAllocated = allocated;
            if (clock.Elapsed > MaxPerInput && failures.Count < 50)
            {
                // A slow input is timed once more: a reader that is really slow on it is slow again,
                // while a pause of the shared machine (another process, a collection) is not.
                var first = clock.Elapsed;
                clock.Restart();
                try { reader(current); } catch { /* already counted above */ }
                engineFaults.Take();
                clock.Stop();
                if (clock.Elapsed > MaxPerInput)
                    failures.Add($"input {i} ({Keep(name, i, current)}) took {first.TotalMilliseconds:0} ms, then {clock.Elapsed.TotalMilliseconds:0} ms");
            }
            if (allocated > allocationBase + AllocationPerInputByte * current.Length && failures.Count < 50)
                failures.Add($"input {i} ({Keep(name, i, current)}) allocated {allocated / (1024 * 1024)} MB");
        }
        var atEnd = total > half ? Retained() : atHalf;
        var growth = atEnd - atHalf;
        var growing = atThreeQuarters - atHalf > SustainedGrowth && atEnd - atThreeQuarters > SustainedGrowth;

        var line = $"fuzz {name}: {total} inputs from {corpus.Count} real ones, seed {seed}, " +
                   $"{(DateTime.UtcNow - started).TotalSeconds:0.0} s, slowest {slowest.TotalMilliseconds:0} ms, " +
                   $"most allocated {mostAllocated / 1024} KB, retained growth {growth / 1024} KB, " +
                   $"{engineFaults.Skipped} records skipped as unreadable, {failures.Count} failures";
        output.WriteLine(line);
        Console.WriteLine(line);
        Assert.True(failures.Count == 0, line + "\n" + string.Join("\n", failures.Take(5)));
        Assert.True(!growing && growth < MaxRetainedGrowth, line);
    }

    private static long Retained()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>JSON inputs as the transport hands them over: strict UTF-8 text, or null for bytes that are not.</summary>
    public static string? Text(byte[] body) => Lanqi.Engine.Net.HttpResult.Success(200, body).Text;

    private static string Keep(string name, int index, byte[] input)
    {
        try
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "fuzz-failures");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, $"{name}-{(index < 0 ? "hang" : index.ToString(System.Globalization.CultureInfo.InvariantCulture))}.bin");
            File.WriteAllBytes(file, input);
            return file;
        }
        catch (IOException)
        {
            return "not kept: " + Convert.ToBase64String(input.AsSpan(0, Math.Min(input.Length, 256)));
        }
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
