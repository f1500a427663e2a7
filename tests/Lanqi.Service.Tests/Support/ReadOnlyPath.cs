using System.Diagnostics;

namespace Lanqi.Service.Tests.Support;

/// <summary>Makes a file or folder read-only until disposed. Mode bits stop an ordinary user; root
/// ignores them, so as root the path is also marked immutable (as a read-only mount behaves).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyPath : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode mode;
    private readonly bool immutable;

    public ReadOnlyPath(string path)
    {
        this.path = path;
        mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        immutable = Environment.UserName == "root";
        if (immutable) Run("chattr", "+i", path);
    }

    private static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {error}");
    }

    public void Dispose()
    {
        if (immutable) Run("chattr", "-i", path);
        File.SetUnixFileMode(path, mode);
    }
}
