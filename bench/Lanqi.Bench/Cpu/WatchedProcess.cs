/*
 * Launches a .NET program through the dotnet host, gathers what it prints, and drives its window
 * from outside with xdotool. Output callbacks append to one locked buffer on background threads,
 * while the waiting methods poll that buffer or re-read the dump file from the caller's thread. A
 * panel click goes through Find, which waits for the element to appear in the dump, and then aims
 * at its centre. Focus, pointer and keys belong to the display rather than to one process, so
 * focus the window before typing or measuring. Dispose ends the program and deletes its data
 * directory.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Lanqi.Bench.Cpu;

/// <summary>
/// A process the CPU benchmark starts and watches: its output lines, its CPU time, and (for the app)
/// the visible elements of its UI dump, with xdotool clicks and typing on them.
/// </summary>
internal sealed class WatchedProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <summary>
    /// Takes ownership of dataDir: Dispose deletes it recursively, so pass a fresh directory and
    /// copy out what must outlive the run.
    /// </summary>
    public WatchedProcess(string dll, IEnumerable<string> args, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LANQI_DATA_DIR"] = dataDir;
        DataDir = dataDir;
        _process = Process.Start(psi)!;
        // Both streams share one StringBuilder, which is not thread-safe, hence the lock here and
        // in Output. The end of a stream arrives as null Data and only adds a blank line.
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        // Reading starts after both handlers are attached, so no early line is lost, and it keeps
        // the pipes drained; a child whose pipe fills up would block.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    /// <summary>
    /// While this is null ReadDump returns an empty list, so Find can only time out.
    /// </summary>
    public string? DumpFile { get; init; }
    public int Id => _process.Id;
    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>User plus system CPU time of the process so far.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Drops values the Process object may have cached, so that two readings give a true
            // difference.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public void WaitForLine(string text, double seconds = 60) =>
        WaitUntil(() => Output.Contains(text), $"'{text}'", seconds);

    public void WaitUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before the exit check, so a process that has already met it and
        // ended still counts as success.
        while (!condition())
        {
            if (_process.HasExited) throw new InvalidOperationException($"the process exited while waiting for {what}:\n{Output}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}:\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>CPU seconds per wall second over <paramref name="seconds"/> of wall time.</summary>
    public double MeasureCores(double seconds)
    {
        var wall = Stopwatch.StartNew();
        var before = CpuTime;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var used = CpuTime - before;
        // Divides by the measured time, since the sleep can overrun. 5 CPU seconds in 10 s give
        // 0.5, and two fully busy threads give about 2.
        return used.TotalSeconds / wall.Elapsed.TotalSeconds;
    }

    public sealed record Element(string Path, string Name, int X, int Y, int W, int H, string? Text);

    /// <summary>
    /// Returns an empty list when the file is missing or is not yet valid JSON, as when caught half
    /// written. If a node lacks an expected property, the nodes read before it are still returned,
    /// so callers poll through WaitForDump.
    /// </summary>
    public List<Element> ReadDump()
    {
        var list = new List<Element>();
        if (DumpFile == null || !File.Exists(DumpFile)) return list;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
            // The file names the frame it describes and lists the nodes under "nodes".
            var nodes = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.GetProperty("nodes") : doc.RootElement;
            foreach (var n in nodes.EnumerateArray())
            {
                var path = n.GetProperty("path").GetString()!;
                var r = n.GetProperty("rect");
                var text = n.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                // The name is the last path segment: "Canvas/loginPanel/loginBtn" gives
                // "loginBtn". Without a slash LastIndexOf gives -1, and the slice from 0 keeps the
                // whole path.
                list.Add(new Element(path, path[(path.LastIndexOf('/') + 1)..], (int)r.GetProperty("x").GetDouble(),
                    (int)r.GetProperty("y").GetDouble(), (int)r.GetProperty("w").GetDouble(), (int)r.GetProperty("h").GetDouble(), text));
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { }
        return list;
    }

    public List<Element> WaitForDump(Func<List<Element>, bool> condition, string what, double seconds = 30)
    {
        List<Element> dump = new();
        // The lambda keeps the list it tested, so the caller gets the very snapshot that met the
        // condition, not a later read.
        WaitUntil(() => condition(dump = ReadDump()), what, seconds);
        return dump;
    }

    /// <summary>
    /// The slash after the panel name stops "loginPanel" from matching a longer panel name. The
    /// element may lie at any depth below the panel, and the first in dump order wins.
    /// </summary>
    public Element Find(string panel, string name) =>
        WaitForDump(d => d.Any(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name), $"{panel}/{name}")
            .First(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name);

    public void Click(string panel, string name) => Click(Find(panel, name));

    public static void Click(Element e)
    {
        // X 100 with W 80 aims at 140. Dump coordinates are used as screen coordinates, so the
        // window must sit at the screen's top-left corner.
        XDo("mousemove", (e.X + e.W / 2).ToString(), (e.Y + e.H / 2).ToString(), "mousedown", "1");
        Thread.Sleep(120);
        XDo("mouseup", "1");
        Thread.Sleep(250);
    }

    public static void Type(string text)
    {
        XDo("type", "--delay", "30", text);
        Thread.Sleep(250);
    }

    /// <summary>Gives the process's window the keyboard focus, as a user's click on it would.</summary>
    public static void FocusPid(int pid) =>
        XDo("search", "--sync", "--onlyvisible", "--pid", pid.ToString(), "windowfocus", "--sync", "%1");

    /// <summary>Moves the pointer to a corner where it rests over nothing that reacts.</summary>
    public static void ParkPointer() => XDo("mousemove", "2", "2");

    /// <summary>
    /// Does not throw when xdotool reports failure or is killed after 15 s; a click that missed
    /// shows up as a later wait timing out.
    /// </summary>
    private static void XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(15000)) p.Kill();
    }

    public void Dispose()
    {
        // The process can end between the check and the kill, which is why
        // InvalidOperationException is ignored.
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Waits for the exit before deleting, as a running process could still be writing to the
        // directory.
        _process.WaitForExit(10000);
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
