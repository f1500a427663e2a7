using System.Diagnostics;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// An X server of its own (Xvfb) with one screen of a given size, for window tests that need a
/// screen other than the one the test run has. It takes the first free display number from 90 up
/// (one another Xvfb holds makes the new one exit, and the next number is tried). A lock file left
/// by a server that is no longer running does not hold its number: Xvfb replaces it, and the
/// display counts as up once the lock names the new server. The server is killed on dispose, which
/// leaves its lock and socket behind, so those are removed then.
/// </summary>
public sealed class NestedDisplay : IDisposable
{
    private readonly Process _server;

    public NestedDisplay(int width, int height)
    {
        for (var n = 90; n < 140; n++)
        {
            if (HeldByRunningServer(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            bool Up() => LockHolder(n) == server.Id && File.Exists($"/tmp/.X11-unix/X{n}");
            while (!server.HasExited && !Up() && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!server.HasExited && Up())
            {
                _number = n;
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

    /// <summary>The DISPLAY value, e.g. ":90".</summary>
    public string Name { get; } = "";
    public int Width { get; }
    public int Height { get; }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
        _server.WaitForExit(5000);
        if (LockHolder(_number) == _server.Id)
        {
            try
            {
                File.Delete($"/tmp/.X11-unix/X{_number}");
                File.Delete($"/tmp/.X{_number}-lock");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        _server.Dispose();
    }

    private int _number;

    /// <summary>The process id a display's lock file names; null without a readable lock.</summary>
    private static int? LockHolder(int n)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{n}-lock").Trim();
            return int.TryParse(text, out var pid) ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether a running process holds the display's lock (an unreadable lock counts as held).</summary>
    private static bool HeldByRunningServer(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return false;
        return LockHolder(n) is not { } pid || Directory.Exists($"/proc/{pid}");
    }
}
