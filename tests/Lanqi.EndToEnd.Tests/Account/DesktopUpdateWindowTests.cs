using System.Diagnostics;
using System.Security.Cryptography;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>
/// The desktop update end to end: the running app's own build, packed by the publisher's tool as
/// version 9.9.9 (a changed version text) and signed with a key of the test's, is announced by the
/// service; the app downloads, checks and installs it, 立即重启 starts the new version, which reaches
/// its login panel and is kept; a new version made to fail hands the start back to the previous one.
/// </summary>
public sealed class DesktopUpdateWindowTests
{
    private const string NewVersion = "9.9.9";

    [Fact]
    public async Task The_app_updates_itself_restarts_into_the_new_version_and_falls_back_when_it_fails()
    {
        var scratch = Directory.CreateTempSubdirectory("lanqi-e2e-desktop-update-");
        var versions = Directory.CreateDirectory(Path.Combine(scratch.FullName, "versions")).FullName;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var privateKey = Path.Combine(scratch.FullName, "signing.pem");
        File.WriteAllText(privateKey, key.ExportECPrivateKeyPem());
        var publicKey = Path.Combine(scratch.FullName, "update-public.pem");
        File.WriteAllText(publicKey, key.ExportSubjectPublicKeyInfoPem());
        var outDir = Path.Combine(scratch.FullName, "out");
        Lanqi.App.Tests.Account.UpdatePackages.RunTool(Path.GetDirectoryName(typeof(Lanqi.App.Account.UpdateState).Assembly.Location)!, NewVersion, outDir, privateKey);

        await using var service = await EmbeddedService.StartAsync(Path.Combine(scratch.FullName, "service"), 0,
            new Dictionary<string, string?> { ["App:DesktopUpdateManifest"] = Path.Combine(outDir, "manifest.json") });
        string[] args =
        [
            "--api-base-url", service.BaseAddress.ToString(), "--media-base-url", service.BaseAddress.ToString().TrimEnd('/'),
            "--update-dir", versions, "--update-public-key", publicKey,
        ];
        var shots = LessonWalk.ShotDir("account");
        var installed = Path.Combine(versions, "lanqi-" + NewVersion);
        try
        {
            LessonWalk.WithApp(shots, app => Stopping(app, () =>
            {
                app.WaitForPanel("changeVersionPanel");
                Assert.Equal("1.0.0", app.Find("changeVersionPanel", "versionText").Text);

                // A package changed on its way: refused with a message, nothing installed.
                var package = Path.Combine(outDir, $"lanqi-{NewVersion}.tar.gz");
                var good = File.ReadAllBytes(package);
                var bad = (byte[])good.Clone();
                bad[bad.Length / 2] ^= 0x01;
                File.WriteAllBytes(package, bad);
                app.Click("changeVersionPanel", "downloadButton");
                app.PassGate();
                app.WaitFor(d => d.Nodes.Any(n => n.Path.EndsWith("downloadButton/Text") && n.Text == "重新下载"), "the refusal", seconds: 60);
                Assert.Contains(app.ReadDump().Nodes, n => n.Name == "downloadTipText" && n.Text == "更新包和发布的不一致，没有安装。");
                Assert.Empty(Directory.GetFileSystemEntries(versions));
                app.Screenshot("update-refused-tampered");

                File.WriteAllBytes(package, good);
                app.Click("changeVersionPanel", "downloadButton");
                app.PassGate();
                app.WaitFor(d => d.Nodes.Any(n => n.Path.EndsWith("downloadButton/Text") && n.Text == "立即重启"), "the install", seconds: 60);
                app.Screenshot("update-ready-to-restart");
                Assert.True(File.Exists(Path.Combine(installed, "Lanqi.App.dll")));
                Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "ceshiText");   // no step lines on the desktop

                // 立即重启: this run ends; the start it made runs the new version, which reaches its login panel.
                // The frame report belongs to this run; what the restarted app shows is read from its dump as written.
                var restart = app.Find("changeVersionPanel", "downloadButton");
                File.Delete(app.DumpFile);
                app.ClickEndingRun(restart);
                AfterRestart(app, d => AppWindowProcess.PanelShown(d, "loginPanel"), "the new version's login panel");
                AfterRestart(app, _ => State(versions).Contains("\"confirmed\""), "the new version confirmed");
                Assert.Contains(Running(app.DumpFile), cmd => cmd.Contains(Path.Combine(installed, "Lanqi.App.dll")));
                app.Run("import", "-window", "root", Path.Combine(app.OutputDir, "update-new-version-login.png"));
            }), args);

            // The new version made to fail before its login panel: the previous one starts instead, for good.
            File.WriteAllText(Path.Combine(installed, "Lanqi.App.dll"), "broken");
            File.WriteAllText(Path.Combine(versions, "lanqi-update.json"), State(versions).Replace("\"confirmed\"", "\"installed\""));
            LessonWalk.WithApp(shots, app => Stopping(app, () =>
            {
                app.WaitForPanel("changeVersionPanel");
                Assert.Equal("1.0.0", app.Find("changeVersionPanel", "versionText").Text);
                Assert.Contains("\"failed\"", State(versions));
                Assert.DoesNotContain(Running(app.DumpFile), cmd => cmd.Contains(installed));
                app.Screenshot("update-fell-back");
            }), args);
        }
        finally
        {
            scratch.Delete(true);
        }
    }

    /// <summary>
    /// Waits for the dump of the app the restart started (the harness's own wait ends with the first
    /// process, which closes on 立即重启); fails with what was running on timeout.
    /// </summary>
    private static void AfterRestart(AppWindowProcess app, Func<(string? Top, List<AppWindowProcess.Element> Nodes), bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition(app.ReadDumpAsWritten()))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out waiting for {what}; running: {string.Join(" | ", Running(app.DumpFile))}\n{app.Output}");
            Thread.Sleep(100);
        }
    }

    private static string State(string versions) =>
        File.Exists(Path.Combine(versions, "lanqi-update.json")) ? File.ReadAllText(Path.Combine(versions, "lanqi-update.json")) : "";

    /// <summary>Command lines of the app's processes (the restarted one and the version it started carry the same dump file).</summary>
    private static List<string> Running(string dumpFile) =>
        Processes(dumpFile).Select(p => p.Command).ToList();

    private static IEnumerable<(int Pid, string Command)> Processes(string dumpFile)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string command;
            try { command = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' '); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            if (command.Contains(dumpFile)) yield return (pid, command);
        }
    }

    private static void Stopping(AppWindowProcess app, Action walk)
    {
        try { walk(); }
        finally { StopAll(app.DumpFile); }
    }

    /// <summary>Ends the processes the restart made; they are no longer children of the test's app process.</summary>
    private static void StopAll(string dumpFile)
    {
        foreach (var (pid, _) in Processes(dumpFile).ToList())
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10000);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }
}
