/*
 * Launches the test assembly again through the dotnet host, with a mode and arguments for the
 * child. StartInfo only prepares the launch, for tests that handle the process themselves; Run
 * also waits, collects the output and enforces a time limit.
 */
using System.Diagnostics;

namespace Lanqi.Engine.Tests.Support;

/// <summary>Starts this test assembly as a child program (see <see cref="ChildProgram"/>).</summary>
public static class ChildProcess
{
    public static ProcessStartInfo StartInfo(string mode, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Without a usable host path the plain command name is used, which is looked up on PATH.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        psi.ArgumentList.Add(mode);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs the child to its end; returns its exit code and standard output.</summary>
    public static (int Exit, string Output, string Errors) Run(string mode, IEnumerable<string> args,
        IDictionary<string, string>? env = null, int timeoutMs = 60_000)
    {
        using var p = Process.Start(StartInfo(mode, args, env))!;
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Kills descendants too, so that nothing the child started outlives the timeout.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"child '{mode}' did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
