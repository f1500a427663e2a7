using System.Diagnostics;
using Lanqi.App.Tests.Modules.ListeningChoice;

namespace Lanqi.App.Tests;

/// <summary>
/// Entry point used when a test starts this assembly as a separate process, for work that must run
/// with its own environment: the audio device is chosen once per process from OpenAL's
/// configuration, which is read when OpenAL loads.
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return 0;
        return args[0] switch
        {
            ListenPlaybackChild.Mode => ListenPlaybackChild.Run(args[1..]),
            _ => 2,
        };
    }

    /// <summary>Runs this assembly as a child in <paramref name="mode"/> to its end; returns its exit code and output.</summary>
    public static (int Exit, string Output, string Errors) Run(string mode, IEnumerable<string> args,
        IDictionary<string, string>? env = null, int timeoutMs = 60_000)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"child '{mode}' did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
