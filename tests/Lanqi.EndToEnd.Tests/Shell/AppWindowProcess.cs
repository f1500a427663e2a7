using System.Diagnostics;
using System.Text.Json;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The built app as a user starts it (`dotnet Lanqi.App.dll --ui-dump FILE`) with its own data
/// folder, on the display of the test run, and a scripted user that reads element rects from the
/// UI dump and clicks and types with xdotool.
/// </summary>
public sealed class AppWindowProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();

    private readonly bool _ownsDataDir;

    /// <param name="arguments">More command-line arguments, e.g. "--window-width", "1024".</param>
    public AppWindowProcess(string outputDir, params string[] arguments)
        : this(outputDir, new DirectoryInfo(Path.Combine(Path.GetTempPath(), "lanqi-e2e-" + Guid.NewGuid().ToString("N")[..8])), arguments)
    {
        _ownsDataDir = true;
    }

    /// <summary>
    /// The app on a data folder the caller owns and keeps (a second start finds what the first one's
    /// bundled service stored); the folder is not deleted on dispose.
    /// </summary>
    public AppWindowProcess(string outputDir, DirectoryInfo dataDir, params string[] arguments)
        : this(outputDir, dataDir, (string?)null, arguments)
    {
    }

    /// <summary>The app on an X server of its own (a screen of another size); clicks and screenshots go there too.</summary>
    public AppWindowProcess(string outputDir, NestedDisplay display, params string[] arguments)
        : this(outputDir, new DirectoryInfo(Path.Combine(Path.GetTempPath(), "lanqi-e2e-" + Guid.NewGuid().ToString("N")[..8])), display.Name, arguments)
    {
        _ownsDataDir = true;
    }

    /// <summary>The app on a data folder the caller keeps, on an X server of its own.</summary>
    public AppWindowProcess(string outputDir, DirectoryInfo dataDir, NestedDisplay display, params string[] arguments)
        : this(outputDir, dataDir, display.Name, arguments)
    {
    }

    private readonly string? _display;

    private AppWindowProcess(string outputDir, DirectoryInfo dataDir, string? display, string[] arguments)
    {
        _display = display;
        OutputDir = outputDir;
        Directory.CreateDirectory(outputDir);
        DataDir = dataDir.FullName;
        DumpFile = Path.Combine(DataDir, "ui.json");
        // A dump left by an earlier start would show that start's screens.
        if (File.Exists(DumpFile)) File.Delete(DumpFile);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppDll());
        psi.ArgumentList.Add("--ui-dump");
        psi.ArgumentList.Add(DumpFile);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["LANQI_DATA_DIR"] = DataDir;
        if (display != null) psi.Environment["DISPLAY"] = display;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string OutputDir { get; }
    public string DataDir { get; }
    public string DumpFile { get; }
    public string Output { get { lock (_output) return _output.ToString(); } }
    public int ProcessId => _process.Id;

    /// <summary>The app built beside this test run (same configuration).</summary>
    private static string AppDll()
    {
        var here = AppContext.BaseDirectory;
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lanqi.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("repository root not found");
        var dll = Path.Combine(dir.FullName, "src", "Lanqi.App", "bin", config, "net10.0", "Lanqi.App.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"build the app first: {dll} is missing");
        return dll;
    }

    /// <param name="Color">The text's or image's colour as "#RRGGBBAA", null for other nodes.</param>
    /// <param name="Interactable">A control a click at its centre reaches (false when covered or scrolled out).</param>
    /// <param name="FontSize">Texts: the font size in window pixels as drawn; null for other nodes.</param>
    /// <param name="Overflows">Texts that run out of their box (a line wider than it, or more lines than fit).</param>
    public sealed record Element(string Path, string Name, int X, int Y, int W, int H, bool Visible, string? Text, bool? IsOn,
        string? Color = null, bool Interactable = false, int? FontSize = null, bool Overflows = false);

    /// <summary>The visible elements of the latest dump (the inspector lists only what is shown).</summary>
    public (string? Top, List<Element> Nodes) ReadDump()
    {
        if (!File.Exists(DumpFile)) return (null, new());
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
            var list = new List<Element>();
            foreach (var n in doc.RootElement.EnumerateArray())
            {
                var path = n.GetProperty("path").GetString()!;
                var r = n.GetProperty("rect");
                var text = n.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                bool? isOn = n.TryGetProperty("isOn", out var o) && o.ValueKind is JsonValueKind.True or JsonValueKind.False ? o.GetBoolean() : null;
                var colour = n.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                var interactable = n.TryGetProperty("interactable", out var i) && i.ValueKind == JsonValueKind.True;
                int? fontSize = n.TryGetProperty("fontSize", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetInt32() : null;
                var overflows = n.TryGetProperty("overflows", out var v) && v.ValueKind == JsonValueKind.True;
                list.Add(new Element(path, path[(path.LastIndexOf('/') + 1)..],
                    (int)r.GetProperty("x").GetDouble(), (int)r.GetProperty("y").GetDouble(),
                    (int)r.GetProperty("w").GetDouble(), (int)r.GetProperty("h").GetDouble(), true, text, isOn, colour, interactable, fontSize, overflows));
            }
            return (null, list);
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return (null, new());
        }
    }

    /// <summary>Waits until a dump shows <paramref name="condition"/>; fails with the app's output on timeout.</summary>
    public (string? Top, List<Element> Nodes) WaitFor(Func<(string? Top, List<Element> Nodes), bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the app exited while waiting for {what}:\n{Output}");
            var dump = ReadDump();
            if (condition(dump)) return dump;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"timed out waiting for {what}:\n{Output}");
    }

    public static bool PanelShown((string? Top, List<Element> Nodes) dump, string panel) =>
        dump.Nodes.Any(n => n.Path == "Canvas/" + panel && n.Visible);

    public void WaitForPanel(string panel) => WaitFor(d => PanelShown(d, panel), "panel " + panel);

    /// <summary>The visible element with this name inside a panel.</summary>
    public Element Find(string panel, string name) =>
        WaitFor(d => d.Nodes.Any(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name && n.Visible), $"{panel}/{name}")
            .Nodes.First(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name && n.Visible);

    public void Click(string panel, string name) => Click(Find(panel, name));

    /// <summary>Clicks the centre of an element of the dump.</summary>
    public void Click(Element e)
    {
        MoveWindowToCorner();
        // Press and release a few frames apart, as a finger does (the window reads the mouse once a frame).
        Run("xdotool", "mousemove", (e.X + e.W / 2).ToString(), (e.Y + e.H / 2).ToString(), "mousedown", "1");
        Thread.Sleep(120);
        Run("xdotool", "mouseup", "1");
        LastReleaseAt = DateTime.UtcNow;
        Thread.Sleep(250);
    }

    /// <summary>When the latest click's button came up (a key acts then), to time what follows it.</summary>
    public DateTime LastReleaseAt { get; private set; }

    private bool _inCorner;

    /// <summary>
    /// The dump gives places inside the window, the pointer goes to places on the screen. A window
    /// smaller than the screen opens centred, so it is moved once to the screen's top-left corner,
    /// where both agree (a full-screen window is there already).
    /// </summary>
    private void MoveWindowToCorner()
    {
        if (_inCorner) return;
        _inCorner = true;
        Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(), ".", "windowmove", "0", "0");
        Thread.Sleep(200);
    }

    public void Type(string text)
    {
        Run("xdotool", "type", "--delay", "30", text);
        Thread.Sleep(250);
    }

    /// <summary>
    /// Gives the window the keyboard without clicking into it: moved to the corner, the pointer
    /// resting on its edge (a bare X server sends keys to the window under the pointer) and focused.
    /// </summary>
    public void FocusWindow()
    {
        MoveWindowToCorner();
        Run("xdotool", "mousemove", "1", "1");
        Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(), ".", "windowfocus");
        Thread.Sleep(150);
    }

    /// <summary>Presses keys by their X names ("Tab", "shift+Tab", "Return", "Escape", "BackSpace", "3"), one after another.</summary>
    public void Key(params string[] keys)
    {
        foreach (var k in keys)
        {
            Run("xdotool", "key", "--delay", "40", k);
            Thread.Sleep(150);
        }
    }

    /// <summary>
    /// Saves the screen as NAME.png and, unless <paramref name="checkText"/> is false (the shot kept
    /// when a test fails), checks that no text on it is drawn below <see cref="TextFloor"/> or runs
    /// out of its box.
    /// </summary>
    public string Screenshot(string name, bool checkText = true)
    {
        var path = Path.Combine(OutputDir, name + ".png");
        Thread.Sleep(300);
        Run("import", "-window", "root", path);
        if (checkText) AssertTextsReadable(name);
        return path;
    }

    /// <summary>
    /// The smallest text size a window of this size may draw: the smallest style (32 canvas units) at
    /// the window's canvas scale, at most 28 px; 20 px in a 1024 x 768 window, 25 px at 1280 x 720.
    /// </summary>
    public static int TextFloor(int width, int height)
    {
        var scale = Math.Min(width / 1600.0, height / 900.0);
        return Math.Min(28, (int)Math.Floor(32 * scale + 1e-9));
    }

    /// <summary>
    /// The visible texts of the current screen drawn below <see cref="TextFloor"/> for the window's
    /// size (the dump's root rect) or running out of their boxes, as "path "text" N px" lines.
    /// </summary>
    public List<string> TextFaults(out int floor)
    {
        var nodes = ReadDump().Nodes;
        var canvas = nodes.FirstOrDefault(n => n.Path == "Canvas");
        floor = canvas == null ? 20 : TextFloor(canvas.W, canvas.H);
        var minimum = floor;
        return nodes.Where(n => !string.IsNullOrWhiteSpace(n.Text) && (n.FontSize < minimum || n.Overflows))
            .Select(n => $"{n.Path} \"{n.Text}\" {n.FontSize} px{(n.Overflows ? ", runs out of its box" : "")}").Distinct().ToList();
    }

    /// <summary>
    /// Fails when a visible text of the current screen is drawn below the floor for the window's
    /// size or runs out of its box. A screen still scaling in gets a moment to settle before it counts.
    /// </summary>
    public void AssertTextsReadable(string screen)
    {
        var deadline = DateTime.UtcNow.AddSeconds(2);
        List<string> faults;
        int floor;
        while ((faults = TextFaults(out floor)).Count > 0 && DateTime.UtcNow < deadline) Thread.Sleep(200);
        Assert.True(faults.Count == 0, $"{screen}: texts below {floor} px or out of their boxes:\n" + string.Join("\n", faults));
    }

    /// <summary>Runs an X tool (xdotool, import) on the app's display; returns its output.</summary>
    public string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (_display != null) psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(15000)) { p.Kill(); throw new TimeoutException(file + " hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {p.StandardError.ReadToEnd()}");
        return p.StandardOutput.ReadToEnd();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit(10000);
        _process.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
