/*
 * Drives the change-version panel through an update with a locally built package, then checks the
 * panel, the install folder and the requests that reached the proxy. StartAsync builds the
 * package, starts the app against a service that announces it, and points the app's update
 * settings at the test's folder and public key, so it comes before the first click on the download
 * key. The tests then click, pass the gate and wait for the key's caption to change, which marks
 * the end of the install or the refusal. One further test needs no app and checks only the
 * built-in key.
 */
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Account;

/// <summary>
/// The update panel on the desktop with a package announced by the bundled service (a manifest made
/// by the publisher's tool in the test): downloaded with its progress, installed beside the app and
/// offered with 立即重启; a tampered package is refused with a message and nothing installed. The
/// step lines stay in the log.
/// </summary>
public sealed class DesktopUpdatePanelTests : IDisposable
{
    private readonly UpdatePackages packages = new();
    /// <summary>
    /// Kept apart from the build output, such as out-9.9.9, so that an empty root really means
    /// nothing was installed.
    /// </summary>
    private readonly string root;

    public DesktopUpdatePanelTests() => root = Directory.CreateDirectory(Path.Combine(packages.Dir, "versions")).FullName;

    public void Dispose()
    {
        // The handler is static and would outlive the test, so one that does nothing takes its
        // place.
        ChangeVersionPanel.RestartApp = () => false;
        packages.Dispose();
    }

    private static string KeyText(ChangeVersionPanel p) => p.downloadButton!.Owner.FindDeep("Text")!.GetComponent<Label>()!.Text;

    private async Task<OutdatedRun> StartAsync(string version)
    {
        packages.Build(packages.PublishFolder(), version);
        var run = await OutdatedRun.StartAsync(service: new Dictionary<string, string?> { ["App:DesktopUpdateManifest"] = packages.ManifestFile(version) });
        run.App.Settings.UpdateDir = root;
        // The panel must check packages against the key pair used in this test, not the key
        // shipped with the app.
        run.App.Settings.UpdatePublicKey = packages.PublicPem;
        return run;
    }

    [Fact]
    public async Task The_announced_package_is_downloaded_installed_and_offered_with_a_restart()
    {
        var restarts = 0;
        ChangeVersionPanel.RestartApp = () => { restarts++; return true; };
        await using var run = await StartAsync("9.9.9");
        using var log = new LogCapture();
        var panel = run.Panel;

        run.App.Click(UIPanelType.changeVersionPanel, "downloadButton");
        run.App.PassGate();
        run.App.WaitUntil(() => KeyText(panel) == ChangeVersionPanel.RestartText, "the install");
        Assert.Equal(ChangeVersionPanel.ReadyText, panel.downloadTipText!.Text);
        Assert.Equal("100%", panel.progressBarText!.Text);
        Assert.Equal(Path.Combine(root, "lanqi-9.9.9"), panel.InstalledFolder);
        Assert.Equal("9.9.9", File.ReadAllText(Path.Combine(panel.InstalledFolder!, "lanqi-version.txt")).Trim());
        Assert.Equal(UpdateState.Installed, UpdateState.Read(root)!.State);
        Assert.Equal(1, run.Proxy.Count("upload/desktop/lanqi-9.9.9.tar.gz"));
        Assert.Equal(0, run.Proxy.Count("upload/xz/demo.html"));
        // The steps are in the log, never on the screen.
        Assert.Contains(log.Lines, l => l.Contains("update: version 9.9.9 installed"));
        Assert.Equal("", panel.ceshiText!.Text);
        Assert.False(panel.ceshiText.Owner.ActiveInHierarchy);

        // The same key now restarts: no gate and no wait come between this click and the count.
        run.App.Click(UIPanelType.changeVersionPanel, "downloadButton");
        Assert.Equal(1, restarts);
    }

    [Fact]
    public async Task A_tampered_package_is_refused_with_a_message_and_nothing_is_installed()
    {
        await using var run = await StartAsync("9.9.9");
        var good = File.ReadAllBytes(Path.Combine(packages.Dir, "out-9.9.9", "lanqi-9.9.9.tar.gz"));
        var bad = (byte[])good.Clone();
        // One flipped bit leaves the length unchanged, so a size check alone would not notice it.
        bad[bad.Length / 3] ^= 0x01;
        // Latin-1 maps each byte value to the character of the same number, so the archive fits
        // into a string without loss; UTF-8 decoding would replace invalid sequences.
        run.Proxy.Script("upload/desktop/lanqi-9.9.9.tar.gz", 200, System.Text.Encoding.Latin1.GetString(bad));
        var panel = run.Panel;

        run.App.Click(UIPanelType.changeVersionPanel, "downloadButton");
        run.App.PassGate();
        run.App.WaitUntil(() => KeyText(panel) == ChangeVersionPanel.RetryText, "the refusal");
        Assert.NotEqual(UpdateRefusal.None, panel.LastRefusal);
        Assert.Equal(UpdateCheck.Message(panel.LastRefusal), panel.downloadTipText!.Text);
        Assert.Null(panel.InstalledFolder);
        // An empty root also rules out a half-unpacked folder or a state file left by the refused
        // attempt.
        Assert.Empty(Directory.GetFileSystemEntries(root));

        // The good package, fetched again, installs.
        run.Proxy.Unscript("upload/desktop/lanqi-9.9.9.tar.gz");
        run.App.Click(UIPanelType.changeVersionPanel, "downloadButton");
        run.App.PassGate();
        run.App.WaitUntil(() => KeyText(panel) == ChangeVersionPanel.RestartText, "the install");
        Assert.True(Directory.Exists(Path.Combine(root, "lanqi-9.9.9")));
    }

    [Fact]
    public void The_key_shipped_with_the_app_is_a_p256_public_key()
    {
        using var key = UpdateKeys.Load("");
        Assert.NotNull(key);
        Assert.Equal(256, key!.KeySize);
        // Exporting private parameters throws when only the public half was loaded, which shows
        // that the app carries no signing key.
        Assert.Throws<System.Security.Cryptography.CryptographicException>(() => key.ExportParameters(includePrivateParameters: true));
    }
}
