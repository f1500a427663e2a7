using System.Diagnostics;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// An X server of its own (Xvfb) with one screen of a given size, for window tests that need a
/// screen other than the one the test run has. It takes the first free display number from 90 up
/// (one another Xvfb holds makes the new one exit, and the next number is tried; a number whose lock
/// file and socket were left by a server that is gone counts as free, as it does for Xvfb).
/// </summary>
public sealed class NestedDisplay : IDisposable
{
    private readonly Process _server;

    public NestedDisplay(int width, int height)
    {
        for (var n = 90; n < 140; n++)
        {
            // A socket left by a server that is gone is replaced by the new server when it listens.
            if (LockHeld(n)) continue;
            var socket = $"/tmp/.X11-unix/X{n}";
            var startedAt = DateTime.UtcNow.AddSeconds(-1);
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            bool Listening() => File.Exists(socket) && File.GetLastWriteTimeUtc(socket) >= startedAt;
            while (!server.HasExited && !Listening() && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!server.HasExited && Listening())
            {
                _server = server;
                Name = ":" + n;
                Width = width;
                Height = height;
                return;
            }
            try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
        }
        throw new InvalidOperationException("no free X display number for a nested Xvfb");
    }

    /// <summary>
    /// Whether display <paramref name="n"/> is locked by a running server. A lock file whose process is
    /// gone is stale (a server that was killed leaves it behind); Xvfb takes such a number itself.
    /// </summary>
    private static bool LockHeld(int n)
    {
        var path = $"/tmp/.X{n}-lock";
        if (!File.Exists(path)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(path).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>The DISPLAY value, e.g. ":90".</summary>
    public string Name { get; } = "";
    public int Width { get; }
    public int Height { get; }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
