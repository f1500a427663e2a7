using System.Diagnostics;
using System.Text.RegularExpressions;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The service as its own process, killed hard in the middle of a stream of uploads:
/// every record it acknowledged is there after a restart.</summary>
public sealed partial class DurabilityTests
{
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    private static string ServiceDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lanqi.Service.dll");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Lanqi.Service.runtimeconfig.json")), "service runtime config beside the tests");
        return dll;
    }

    private static async Task<(Process Process, Uri Address)> StartAsync(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ServiceDll(), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Login:MaxPerClientPerMinute=1000" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m) address.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = await Task.WhenAny(address.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != address.Task)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the service process did not start listening");
        }
        return (process, await address.Task);
    }

    [Fact]
    public async Task A_killed_service_keeps_every_acknowledged_record()
    {
        var dir = TempDir.Create("lanqi-kill");
        var (process, address) = await StartAsync(dir);
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<long>();
        try
        {
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 4).Select(async w =>
            {
                using var client = await new ApiClient(address).LoggedInAsync(Demo.Phone, Demo.Password);
                var start = new DateTime(2025, 1, 1).AddDays(w);
                for (var i = 0; i < 2000 && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        using var answer = await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(start.AddMinutes(i)));
                        if (answer.Success) acknowledged.Add(answer.Data.GetProperty("id").GetInt64());
                    }
                    catch (HttpRequestException) { break; }
                    catch (TaskCanceledException) { break; }
                }
            }).ToArray();

            // Let the stream run, then kill the process without warning.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (acknowledged.Count < 150 && DateTime.UtcNow < deadline) await Task.Delay(20);
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
        Assert.True(acknowledged.Count >= 20, $"only {acknowledged.Count} uploads before the kill");

        var (again, address2) = await StartAsync(dir);
        try
        {
            using var client = await new ApiClient(address2).LoggedInAsync(Demo.Phone, Demo.Password);
            var stored = new HashSet<long>();
            for (var page = 1; ; page++)
            {
                var data = (await client.PostAsync("game/user/record/page", RecordBodies.Page(page, null, null, capacity: 50))).Ok();
                var rows = data.GetProperty("records").EnumerateArray().ToArray();
                foreach (var r in rows) stored.Add(r.GetProperty("id").GetInt64());
                if (rows.Length < 50) break;
            }
            Assert.DoesNotContain(acknowledged, id => !stored.Contains(id));
        }
        finally
        {
            again.Kill(entireProcessTree: true);
            await again.WaitForExitAsync();
            again.Dispose();
            TempDir.Delete(dir);
        }
    }
}
