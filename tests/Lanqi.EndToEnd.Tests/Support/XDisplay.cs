using System.Diagnostics;

namespace Lanqi.EndToEnd.Tests.Support;

/// <summary>
/// The X display the window runs on: the one of the environment, or a private Xvfb of 1600 x 900
/// started for the test and stopped with it.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private XDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public static XDisplay Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new XDisplay(existing, null);
        for (var n = 90 + Random.Shared.Next(50); ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1600x900x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(50);
            if (p.HasExited) continue;
            // The window library reads the process environment, which the managed copy does not change.
            Environment.SetEnvironmentVariable("DISPLAY", ":" + n);
            _ = setenv("DISPLAY", ":" + n, 1);
            return new XDisplay(":" + n, p);
        }
    }

    /// <summary>Runs an X tool (xdotool, import) on this display and returns its output.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"{tool} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>Moves the pointer to a window pixel and presses the button there.</summary>
    public void PressAt(string windowId, float x, float y) =>
        Run("xdotool", "mousemove", "--sync", "--window", windowId, ((int)x).ToString(), ((int)y).ToString(), "mousedown", "1");

    public void Release() => Run("xdotool", "mouseup", "1");

    public void Type(string text) => Run("xdotool", "type", "--delay", "40", text);

    /// <summary>Saves the whole screen as PNG.</summary>
    public void Screenshot(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Run("import", "-window", "root", file);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { _xvfb.Kill(); _xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
