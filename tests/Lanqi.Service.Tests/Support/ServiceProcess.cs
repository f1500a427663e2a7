/*
 * Starts the service as a child `dotnet` process on a loopback port and gives a test its address,
 * output, exit state and peak memory. StartAsync is the way to an instance: it watches the log
 * until a line announces the address, and fails the test if that takes more than 30 seconds.
 * RunToExitAsync works without an instance, for a start that is expected to end by itself. Whoever
 * holds an instance ends the process with KillAsync or Dispose; the data folder stays behind for
 * the caller to remove.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Lanqi.Service.Tests.Support;

/// <summary>The service as its own process (`dotnet Lanqi.Service.dll`), as an operator runs it.</summary>
public sealed partial class ServiceProcess : IDisposable
{
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    private readonly Process process;
    /// <summary>
    /// The process's read callbacks add lines on other threads while a test reads Output, so the
    /// queue must be a concurrent one.
    /// </summary>
    private readonly ConcurrentQueue<string> output = new();

    private ServiceProcess(Process process, Uri address) => (this.process, Address) = (process, address);

    public Uri Address { get; }

    /// <summary>Everything the process wrote so far, standard output and error.</summary>
    public string Output => string.Join('\n', output);

    public static async Task<ServiceProcess> StartAsync(string dataDir, string environment = "Production", params string[] extra)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lanqi.Service.dll");
        // `dotnet` needs the runtime config next to the dll to start it as an application;
        // checking here gives a clear message instead of a 30-second wait.
        Assert.True(File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")), "service runtime config beside the tests");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so several services can run side by side; the
        // real port is known only from the log.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }.Concat(extra)) start.ArgumentList.Add(arg);
        start.Environment["ASPNETCORE_ENVIRONMENT"] = environment;
        start.Environment["DOTNET_ENVIRONMENT"] = environment;
        var process = Process.Start(start)!;
        var lines = new ConcurrentQueue<string>();
        // Without this option the code awaiting the address could run inside TrySetResult, on the
        // output callback, and hold up the reading of further lines.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Collect(string? line)
        {
            // A null line marks the end of a stream, not an empty line.
            if (line is null) return;
            lines.Enqueue(line);
            if (Listening().Match(line) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        }
        // The handlers are attached before reading begins, so the first lines are not missed.
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await Task.WhenAny(address.Task, Task.Delay(TimeSpan.FromSeconds(30))) != address.Task)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the service process did not start listening: " + string.Join('\n', lines));
        }
        var service = new ServiceProcess(process, await address.Task);
        foreach (var line in lines) service.output.Enqueue(line);
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) service.output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) service.output.Enqueue(e.Data); };
        return service;
    }

    public bool HasExited => process.HasExited;

    /// <summary>The most memory the process held resident so far (the kernel's high-water mark).</summary>
    public long PeakResidentBytes
    {
        get
        {
            // A line such as "VmHWM:    51200 kB" is cut to "51200" and times 1024 gives 52428800
            // bytes. It needs Linux's /proc and a process that is still running.
            var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
    }

    /// <summary>Runs the service to its end (one that should not start), at most for <paramref name="timeout"/>:
    /// its exit status and everything it wrote to standard error.</summary>
    public static async Task<(int ExitCode, string Error)> RunToExitAsync(string dataDir, TimeSpan timeout, string environment = "Production")
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lanqi.Service.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data-dir", dataDir }) start.ArgumentList.Add(arg);
        start.Environment["ASPNETCORE_ENVIRONMENT"] = environment;
        start.Environment["DOTNET_ENVIRONMENT"] = environment;
        using var process = Process.Start(start)!;
        // Both streams are drained while the process runs: a full pipe would block its writes and
        // it would never exit. Standard output is read only for that reason.
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The kill comes before the await on the error text, because that read ends only when
            // the process's side of the pipe closes.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the service kept running: " + await error);
        }
        return (process.ExitCode, await error);
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public async Task KillAsync()
    {
        // Waiting after the kill means the process is gone when this returns, so a test can then
        // start another on the same data folder.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public void Dispose()
    {
        // Process.Dispose only releases the handle and would leave the service running, hence the
        // kill first. After KillAsync only the release is left to do.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
