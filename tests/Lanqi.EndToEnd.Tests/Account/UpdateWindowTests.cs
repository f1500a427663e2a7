/*
 * Starts a service configured to expect version 9.9.9, so the app opens on the update panel, then
 * follows the download to its end and checks the saved file. Both window sizes run the same steps,
 * each with its own service folder.
 */
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Account;

/// <summary>The update panel in the real window: the app against a service that expects another version.</summary>
public sealed class UpdateWindowTests
{
    private static string ShotDir => LessonWalk.ShotDir("account");

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public async Task An_outdated_app_shows_the_update_panel_and_downloads_the_update_to_100_percent(int width, int height)
    {
        // The random suffix keeps the two size cases, and repeated runs, out of each other's
        // service data.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-e2e-update-" + Guid.NewGuid().ToString("N")[..8]);
        await using var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["App:Version"] = "9.9.9" });
        try
        {
            LessonWalk.WithApp(ShotDir, app =>
            {
                app.WaitForPanel("changeVersionPanel");
                var version = app.Find("changeVersionPanel", "versionText");
                // Checked first because an empty text would also pass the NotEqual below.
                Assert.False(string.IsNullOrEmpty(version.Text));
                Assert.NotEqual("9.9.9", version.Text);
                // The size is part of the name because both cases write to the same screenshot
                // folder.
                app.Screenshot($"20-update-{width}x{height}");
                app.Click("changeVersionPanel", "downloadButton");
                app.PassGate();
                // Both texts must appear in one dump, so a full bar alone does not end the wait.
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "progressBarText" && n.Text == "100%")
                                 && d.Nodes.Any(n => n.Path.EndsWith("downloadButton/Text") && n.Text == "下载完成"), "the download to finish");
                app.Screenshot($"21-update-done-{width}x{height}");
                var saved = Path.Combine(app.DataDir, "ApkFile", "澜启训练.apk");
                Assert.True(File.Exists(saved));
                Assert.Contains(Lanqi.App.Shell.Product.Name + " 新版本", File.ReadAllText(saved));
                // Finishing the download does not let the outdated app through to login.
                Assert.False(AppWindowProcess.PanelShown(app.ReadDump(), "loginPanel"));
            }, "--api-base-url", service.BaseAddress.ToString(), "--media-base-url", service.BaseAddress.ToString().TrimEnd('/'), "--window-width", width.ToString(), "--window-height", height.ToString());
        }
        finally
        {
            // The service is disposed only after this block, so it may still hold files here; a
            // failed delete must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
