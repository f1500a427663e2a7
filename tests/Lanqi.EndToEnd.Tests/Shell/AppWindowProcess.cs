using System.Diagnostics;
using System.Text.Json;
using Lanqi.Engine.Inspector;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The built app as a user starts it (`dotnet Lanqi.App.dll --ui-dump FILE`) with its own data
/// folder, on an X display of its own (leased from <see cref="DisplayPool"/> unless the test brings
/// one), and a scripted user that reads element rects from the UI dump and clicks and types with
/// xdotool. Every step waits on the app, never on the clock: the window's frame report (beside the
/// dump) tells which frame is on the screen and which input the window has seen, so a click is a
/// press held for two frames and a release the window saw, and a dump is one of a frame after it.
/// </summary>
public sealed class AppWindowProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();

    private readonly bool _ownsDataDir;

    /// <param name="arguments">More command-line arguments, e.g. "--window-width", "1024".</param>
    public AppWindowProcess(string outputDir, params string[] arguments)
        : this(outputDir, NewDataDir(), DisplayPool.Lease(), leased: true, arguments)
    {
        _ownsDataDir = true;
    }

    /// <summary>
    /// The app on a data folder the caller owns and keeps (a second start finds what the first one's
    /// bundled service stored); the folder is not deleted on dispose.
    /// </summary>
    public AppWindowProcess(string outputDir, DirectoryInfo dataDir, params string[] arguments)
        : this(outputDir, dataDir, DisplayPool.Lease(), leased: true, arguments)
    {
    }

    /// <summary>The app on an X server of its own (a screen of another size); clicks and screenshots go there too.</summary>
    public AppWindowProcess(string outputDir, NestedDisplay display, params string[] arguments)
        : this(outputDir, NewDataDir(), display, leased: false, arguments)
    {
        _ownsDataDir = true;
    }

    /// <summary>The app on a data folder the caller keeps, on an X server of its own.</summary>
    public AppWindowProcess(string outputDir, DirectoryInfo dataDir, NestedDisplay display, params string[] arguments)
        : this(outputDir, dataDir, display, leased: false, arguments)
    {
    }

    private static readonly AsyncLocal<IReadOnlyDictionary<string, string?>?> LaunchEnvironment = new();

    /// <summary>
    /// Variables the apps started inside the scope get on top of this process's own (null takes one
    /// away). The test process's own environment is never changed: window tests run beside each
    /// other, and one test's HOME or PATH must not reach another test's app.
    /// </summary>
    public static IDisposable WithEnvironment(IReadOnlyDictionary<string, string?> variables)
    {
        var before = LaunchEnvironment.Value;
        var merged = new Dictionary<string, string?>(before ?? new Dictionary<string, string?>());
        foreach (var (name, value) in variables) merged[name] = value;
        LaunchEnvironment.Value = merged;
        return new EnvironmentScope(before);
    }

    private sealed class EnvironmentScope(IReadOnlyDictionary<string, string?>? before) : IDisposable
    {
        public void Dispose() => LaunchEnvironment.Value = before;
    }

    private static DirectoryInfo NewDataDir() =>
        new(Path.Combine(Path.GetTempPath(), "lanqi-e2e-" + Guid.NewGuid().ToString("N")[..8]));

    private readonly string _display;
    private readonly NestedDisplay? _leased;
    private FrameReport? _frames;

    private AppWindowProcess(string outputDir, DirectoryInfo dataDir, NestedDisplay display, bool leased, string[] arguments)
    {
        _display = display.Name;
        _leased = leased ? display : null;
        OutputDir = outputDir;
        Directory.CreateDirectory(outputDir);
        DataDir = dataDir.FullName;
        DumpFile = Path.Combine(DataDir, "ui.json");
        // A dump left by an earlier start would show that start's screens.
        if (File.Exists(DumpFile)) File.Delete(DumpFile);
        if (File.Exists(FrameReport.PathFor(DumpFile))) File.Delete(FrameReport.PathFor(DumpFile));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppDll());
        psi.ArgumentList.Add("--ui-dump");
        psi.ArgumentList.Add(DumpFile);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        foreach (var (name, value) in LaunchEnvironment.Value ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        psi.Environment["LANQI_DATA_DIR"] = DataDir;
        psi.Environment["DISPLAY"] = _display;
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

    /// <summary>
    /// The visible elements of a dump of the frame now on the screen or a newer one (the inspector
    /// lists only what is shown): the window is asked for one and this waits until it is written.
    /// Before the window's first frame it is whatever the file holds (usually nothing).
    /// </summary>
    public (string? Top, List<Element> Nodes) ReadDump()
    {
        var report = Report();
        if (report == null) return ParseDump(out _);
        var shown = report.Read().Frame;
        if (report.Read().DumpFrame < shown)
        {
            report.RequestedDumpFrame = shown;
            WaitForFrame(f => f.DumpFrame >= shown, "a dump of frame " + shown);
        }
        // Written before the report names it, and renamed into place whole: this file is that dump or a newer one.
        var dump = ParseDump(out var frame);
        if (frame < shown) throw new InvalidOperationException($"the dump on disk is of frame {frame}, the report named {shown} or newer");
        LastDumpFrame = frame;
        return dump;
    }

    /// <summary>
    /// The dump file as it stands, of whatever frame: for a dump another process now writes (the app a
    /// restart started), whose frames this window's report does not count.
    /// </summary>
    public (string? Top, List<Element> Nodes) ReadDumpAsWritten() => ParseDump(out _);

    /// <summary>The frame the dump <see cref="ReadDump"/> (or <see cref="WaitFor"/>) returned last describes.</summary>
    public long LastDumpFrame { get; private set; }

    /// <summary>The dump file as it stands, and the number of the frame it describes (-1 when none could be read).</summary>
    private (string? Top, List<Element> Nodes) ParseDump(out long frame)
    {
        frame = -1;
        if (!File.Exists(DumpFile)) return (null, new());
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(DumpFile));
            var nodes = doc.RootElement;
            if (nodes.ValueKind == JsonValueKind.Object)
            {
                frame = nodes.GetProperty("frame").GetInt64();
                nodes = nodes.GetProperty("nodes");
            }
            var list = new List<Element>();
            foreach (var n in nodes.EnumerateArray())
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
            frame = -1;
            return (null, new());
        }
    }

    /// <summary>Waits until a dump shows <paramref name="condition"/>, reading one of every frame the window shows; fails with the app's output on timeout.</summary>
    public (string? Top, List<Element> Nodes) WaitFor(Func<(string? Top, List<Element> Nodes), bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the app exited while waiting for {what}:\n{Output}");
            var dump = ReadDump();
            if (condition(dump)) return dump;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}:\n{Output}");
            NextFrame(what);
        }
    }

    // ---- the window's frame report ----------------------------------------------------

    /// <summary>The window's frame report; null until the window has made it (its first frames).</summary>
    private FrameReport? Report() => _frames ??= FrameReport.Open(FrameReport.PathFor(DumpFile));

    /// <summary>What the window had seen and shown at the end of its latest frame; waits for the window to open.</summary>
    public FrameFacts Frames()
    {
        if (Report() == null) WaitForFrame(_ => true, "the window's first frame");
        return _frames!.Read();
    }

    /// <summary>Waits until a frame ends with <paramref name="condition"/> true of what the window reports; returns those facts.</summary>
    public FrameFacts WaitForFrame(Func<FrameFacts, bool> condition, string what, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var spins = 0;
        FrameFacts last = default;
        while (true)
        {
            if (Report() is { } report)
            {
                last = report.Read();
                if (last.Frame > 0 && condition(last)) return last;
            }
            if (_process.HasExited) throw new InvalidOperationException($"the app exited while waiting for {what}:\n{Output}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what} (the window's last frame: {last}):\n{Output}");
            // A frame lasts milliseconds: look again soon, without keeping a core busy.
            if (++spins < 20) Thread.Yield(); else Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the window has shown <paramref name="frames"/> more frames; returns the number of the last.</summary>
    public long WaitFrames(int frames)
    {
        var target = Frames().Frame + frames;
        return WaitForFrame(f => f.Frame >= target, $"{frames} more frames").Frame;
    }

    private void NextFrame(string what)
    {
        var now = Frames().Frame;
        WaitForFrame(f => f.Frame > now, what);
    }

    /// <summary>
    /// Waits until the picture is still: no frame drew for the last two frames (what is on the screen
    /// has reached the X server), or, for a screen that keeps moving, <paramref name="atMostFrames"/> frames.
    /// </summary>
    public void WaitUntilStill(int atMostFrames = 90)
    {
        var limit = Frames().Frame + atMostFrames;
        WaitForFrame(f => f.Frame - f.LastDrawnFrame >= 2 || f.Frame >= limit, "a still picture");
    }

    public static bool PanelShown((string? Top, List<Element> Nodes) dump, string panel) =>
        dump.Nodes.Any(n => n.Path == "Canvas/" + panel && n.Visible);

    public void WaitForPanel(string panel) => WaitFor(d => PanelShown(d, panel), "panel " + panel);

    /// <summary>The visible element with this name inside a panel.</summary>
    public Element Find(string panel, string name) =>
        WaitFor(d => d.Nodes.Any(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name && n.Visible), $"{panel}/{name}")
            .Nodes.First(n => n.Path.StartsWith("Canvas/" + panel + "/") && n.Name == name && n.Visible);

    public void Click(string panel, string name) => Click(Find(panel, name));

    /// <summary>
    /// Clicks the centre of an element of the dump: the press is held until the window has seen it and
    /// shown one more frame (two frames down, as a finger's tap), and the click returns once a frame
    /// after the release was seen has been shown.
    /// </summary>
    public void Click(Element e)
    {
        PressAndRelease(e);
        var released = WaitForFrame(f => !f.ButtonDown, "the release to reach the window").Frame;
        LastReleaseFrame = released;
        WaitForFrame(f => f.Frame > released, "a frame after the release");
    }

    /// <summary>
    /// Clicks an element whose click ends this process (立即重启): the press is held for two frames as
    /// any click's, and nothing after the release is waited for, since no frame of this run follows.
    /// </summary>
    public void ClickEndingRun(Element e) => PressAndRelease(e);

    /// <summary>Presses the element's centre, holds it until the window has seen it and shown one more frame, and lets go.</summary>
    private void PressAndRelease(Element e)
    {
        MoveWindowToCorner();
        var x = e.X + e.W / 2;
        var y = e.Y + e.H / 2;
        Run("xdotool", "mousemove", x.ToString(), y.ToString(), "mousedown", "1");
        var pressed = WaitForFrame(f => f.ButtonDown, $"the press at {x},{y} to reach the window").Frame;
        WaitForFrame(f => f.Frame > pressed, "the press held for a second frame");
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>The frame that took the latest click's release (a key acts then), to count the frames what follows it takes.</summary>
    public long LastReleaseFrame { get; private set; }

    private bool _inCorner;

    /// <summary>
    /// The dump gives places inside the window, the pointer goes to places on the screen. A window
    /// smaller than the screen opens centred, so it is moved once to the screen's top-left corner,
    /// where both agree (a full-screen window is there already); the window reports when it is there.
    /// </summary>
    private void MoveWindowToCorner()
    {
        if (_inCorner) return;
        _inCorner = true;
        Frames();
        Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(), ".", "windowmove", "0", "0");
        WaitForFrame(f => f.WindowX == 0 && f.WindowY == 0, "the window in the screen's corner");
        WaitFrames(1);
    }

    /// <summary>Types text; returns once the window has taken every character and shown a frame after them.</summary>
    public void Type(string text)
    {
        var before = Frames().TextCharacters;
        var characters = text.Count(c => !char.IsControl(c) && !char.IsLowSurrogate(c));
        Run("xdotool", "type", "--delay", "10", text);
        var typed = WaitForFrame(f => f.TextCharacters >= before + characters, $"\"{text}\" to reach the window").Frame;
        WaitForFrame(f => f.Frame > typed, "a frame after the text");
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
        var at = WaitForFrame(f => f.PointerX == 1 && f.PointerY == 1, "the pointer on the window's edge").Frame;
        WaitForFrame(f => f.Frame > at, "a frame with the focus");
    }

    /// <summary>
    /// Presses keys by their X names ("Tab", "shift+Tab", "Return", "Escape", "BackSpace", "3"), one
    /// after another, each once the window has seen the one before and shown a frame after it.
    /// </summary>
    public void Key(params string[] keys)
    {
        foreach (var k in keys) KeyTimes(k, 1);
    }

    /// <summary>Presses one key <paramref name="times"/> times in a row, then waits as <see cref="Key"/> does.</summary>
    public void KeyTimes(string key, int times)
    {
        var before = Frames().KeyPresses;
        Run("xdotool", "key", "--repeat", times.ToString(), "--delay", "5", key);
        var seen = WaitForFrame(f => f.KeyPresses >= before + times, $"{key} x{times} to reach the window").Frame;
        WaitForFrame(f => f.Frame > seen, "a frame after the key");
    }

    /// <summary>Turns the wheel one notch over a place of the window ("4" away from the user, "5" towards); waits until the window has seen it.</summary>
    public void Wheel(int x, int y, string button)
    {
        MoveWindowToCorner();
        var before = Frames().WheelNotches;
        Run("xdotool", "mousemove", x.ToString(), y.ToString(), "click", button);
        var seen = WaitForFrame(f => f.WheelNotches > before, "the wheel to reach the window").Frame;
        WaitForFrame(f => f.Frame > seen, "a frame after the wheel");
    }

    /// <summary>
    /// Drags with the left button from one place of the window to another in <paramref name="steps"/>
    /// moves, each given two frames of the window before the next, as a finger moves.
    /// </summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 8)
    {
        MoveWindowToCorner();
        Run("xdotool", "mousemove", fromX.ToString(), fromY.ToString(), "mousedown", "1");
        var pressed = WaitForFrame(f => f.ButtonDown, "the drag's press to reach the window").Frame;
        WaitForFrame(f => f.Frame > pressed, "the drag's press held for a frame");
        for (var i = 1; i <= steps; i++)
        {
            var x = fromX + (toX - fromX) * i / steps;
            var y = fromY + (toY - fromY) * i / steps;
            // The window reads the pointer once a frame, and with the button held it may not report
            // the place until the release: each move gets a frame that began after it.
            Run("xdotool", "mousemove", x.ToString(), y.ToString());
            WaitFrames(2);
        }
        Run("xdotool", "mouseup", "1");
        var released = WaitForFrame(f => !f.ButtonDown, "the drag's release to reach the window").Frame;
        WaitForFrame(f => f.Frame > released, "a frame after the drag");
    }

    /// <summary>
    /// Saves the screen as NAME.png and, unless <paramref name="checkText"/> is false (the shot kept
    /// when a test fails), checks that no text on it is drawn below <see cref="TextFloor"/> or runs
    /// out of its box.
    /// </summary>
    public string Screenshot(string name, bool checkText = true)
    {
        var path = Path.Combine(OutputDir, name + ".png");
        WaitUntilStill();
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
    /// size or runs out of its box. A screen still scaling in gets up to two seconds' worth of frames
    /// (120) to settle before it counts.
    /// </summary>
    public void AssertTextsReadable(string screen)
    {
        var limit = Frames().Frame + 120;
        List<string> faults;
        int floor;
        while ((faults = TextFaults(out floor)).Count > 0 && Frames().Frame < limit) NextFrame("texts to settle");
        Assert.True(faults.Count == 0, $"{screen}: texts below {floor} px or out of their boxes:\n" + string.Join("\n", faults));
    }

    /// <summary>Runs an X tool (xdotool, import) on the app's display; returns its output.</summary>
    public string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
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
        _frames?.Dispose();
        if (_leased != null) DisplayPool.Return(_leased);
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
