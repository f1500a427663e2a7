/*
 * Covers the panel that offers a new version: its percentage text, the desktop download that is
 * saved to disk, a failed download, and the links a phone opens instead. The panel tests start an
 * OutdatedRun, press the download key and answer the gate, then judge the outcome by the panel's
 * texts, the files in the data folder and the proxy's request counts. Opened links are caught
 * through the static ExternalLinks.Opener, which must be reset afterwards.
 */
using Lanqi.App.Tests.Catalogue;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Account;

public sealed class ChangeVersionPanelTests
{
    /// <summary>
    /// The rows pin the rounding: 0.4537 is 45.37 and gives 45.4%, 0.00049 is 0.049 and drops to
    /// 0%, 0.99996 is 99.996 and rises to 100%. A whole number is shown without a decimal.
    /// </summary>
    [Theory]
    [InlineData(0.4537, "45.4%")]
    [InlineData(0.5, "50%")]
    [InlineData(1.0, "100%")]
    [InlineData(0.125, "12.5%")]
    [InlineData(0.0, "0%")]
    [InlineData(0.00049, "0%")]
    [InlineData(0.99996, "100%")]
    public void The_percentage_has_one_decimal_at_most(double progress, string text) =>
        Assert.Equal(text, ChangeVersionPanel.PercentText(progress));

    private static string KeyText(ChangeVersionPanel p) => p.downloadButton!.Owner.FindDeep("Text")!.GetComponent<Label>()!.Text;

    [Fact]
    public async Task The_desktop_download_opens_the_page_saves_the_file_and_a_second_download_overwrites_it()
    {
        var opened = new List<string>();
        // The opener is static, so it outlives this run; the finally block clears it even when an
        // assertion fails, or later tests would add to this list.
        ExternalLinks.Opener = opened.Add;
        try
        {
            await using var run = await OutdatedRun.StartAsync();
            var (app, proxy) = (run.App, run.Proxy);
            using var log = new LogCapture();
            app.Settings.DownloadPageLink = "https://example.com/lanqi/download";
            var panel = app.Panel<ChangeVersionPanel>(UIPanelType.changeVersionPanel);
            Assert.Equal(PlatformInfo.AppVersion, panel.versionText!.Text);
            Assert.True(panel.desktopNoteText!.Owner.ActiveInHierarchy);

            app.Click(UIPanelType.changeVersionPanel, "downloadButton");
            app.PassGate();
            app.Click(UIPanelType.changeVersionPanel, "downloadButton"); // pressed twice: one download
            // Passing the gate started the download, so this second press must neither ask again
            // nor start another; the request count of 1 below confirms it.
            Assert.False(app.IsOpen()); // a download on its way asks no gate
            app.WaitUntil(() => KeyText(panel) == ChangeVersionPanel.DoneText, "the download");
            Assert.Equal(["https://example.com/lanqi/download"], opened);
            Assert.Equal(1, proxy.Count("upload/xz/demo.html"));
            Assert.Equal("100%", panel.progressBarText!.Text);
            Assert.Equal(1f, panel.progressBar!.FillAmount);
            var file = Path.Combine(app.DataDir, "ApkFile", "澜启训练.apk");
            Assert.Equal(file, panel.SavedPath);
            // Fetched after the count was checked, because this request passes through the same
            // counting proxy.
            var served = await new HttpClient().GetByteArrayAsync(proxy.BaseUrl + "upload/xz/demo.html");
            Assert.Equal(served, await File.ReadAllBytesAsync(file));
            // The step lines are kept in the log, in order; the desktop shows none of them.
            Assert.Equal(
                ["下载完成......", "results的长度:" + served.Length, "pathUrl地址:" + Path.Combine(app.DataDir, "ApkFile"), "创建新地址:::::", "新地址:::::" + file,
                 "创建stream:::::", "写入stream:::::", "关闭stream:::::", "进行安装界面:::::", "开始安装+++++++++++"],
                log.Lines.Where(l => l.Contains("update: ")).Select(l => l[(l.IndexOf("update: ", StringComparison.Ordinal) + 8)..].TrimEnd()).Take(10));
            Assert.Equal("", panel.ceshiText!.Text);
            Assert.False(panel.ceshiText.Owner.ActiveInHierarchy);

            // The key has done its work; a second in-app download replaces the file.
            app.Click(UIPanelType.changeVersionPanel, "downloadButton");
            // Still one entry: pressing the key after a finished download does not open the page
            // again.
            Assert.Single(opened);
            // The old file is made long on purpose: if the download wrote over it without cutting
            // it off, the leftover tail would break the byte comparison below.
            await File.WriteAllTextAsync(file, "an older download, longer than the new one " + new string('x', 2000));
            panel.DownloadFileFromServer();
            // The key already shows the done text from the first download, so the second is
            // recognised by its log line appearing twice.
            app.WaitUntil(() => log.Lines.Count(l => l.Contains("开始安装")) == 2, "the second download");
            Assert.Equal(served, await File.ReadAllBytesAsync(file));
            // No partial file may remain beside the finished one.
            Assert.False(File.Exists(file + ".part"));
        }
        finally
        {
            ExternalLinks.Opener = null;
        }
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public async Task A_failed_download_saves_nothing_and_leaves_the_key_as_it_was(int status)
    {
        await using var run = await OutdatedRun.StartAsync();
        var (app, proxy) = (run.App, run.Proxy);
        {
            // The error answer carries a body, so a download that ignored the status would have
            // something to save.
            proxy.Script("upload/xz/demo.html", status, "<html>error page</html>");
            var panel = app.Panel<ChangeVersionPanel>(UIPanelType.changeVersionPanel);
            app.Click(UIPanelType.changeVersionPanel, "downloadButton");
            app.PassGate();
            app.WaitUntil(() => panel.downloadTipText!.Text == ChangeVersionPanel.FailedText, "the failure");
            // Even the folder must be absent, so a failure is noticed before anything is created
            // on disk.
            Assert.False(Directory.Exists(Path.Combine(app.DataDir, "ApkFile")));
            Assert.Equal("", panel.ceshiText!.Text);
            Assert.Equal("", panel.progressBarText!.Text);
            Assert.Equal(0f, panel.progressBar!.FillAmount);
            Assert.Equal("下载新版本", KeyText(panel));

            // The key still works: with the file back, the next press downloads it.
            proxy.Unscript("upload/xz/demo.html");
            app.Click(UIPanelType.changeVersionPanel, "downloadButton");
            // After a failure the gate is asked again, unlike a press made while a download is
            // running.
            app.PassGate();
            app.WaitUntil(() => KeyText(panel) == ChangeVersionPanel.DoneText, "the download");
        }
    }

    /// <summary>
    /// Both links are set in both rows, so the expected one shows that the platform decides: the
    /// store page on iOS, the download page on Android.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.IOS, "itms-apps://apps.apple.com/app/id1")]
    [InlineData(PlatformKind.Android, "https://example.com/dl")]
    public async Task On_a_phone_the_key_opens_its_store_or_download_page(PlatformKind platform, string expected)
    {
        var opened = new List<string>();
        ExternalLinks.Opener = opened.Add;
        try
        {
            await using var run = await OutdatedRun.StartAsync(platform);
            var (app, proxy) = (run.App, run.Proxy);
            {
                // The links are read when the key is pressed.
                app.Settings.StorePageLink = "itms-apps://apps.apple.com/app/id1";
                app.Settings.DownloadPageLink = "https://example.com/dl";
                app.Click(UIPanelType.changeVersionPanel, "downloadButton");
                // A wrong answer leaves the gate to be cancelled, and neither step may open a
                // link.
                app.FailGate();
                app.CancelGate();
                Assert.Empty(opened);
                app.Click(UIPanelType.changeVersionPanel, "downloadButton");
                app.PassGate();
                // Exactly one link, although the key was pressed twice: the cancelled press left
                // nothing behind to open later.
                Assert.Equal([expected], opened);
                Assert.False(app.Panel<ChangeVersionPanel>(UIPanelType.changeVersionPanel).desktopNoteText!.Owner.ActiveInHierarchy);
                // On a phone the app hands over to the opened page and does not request the file
                // itself.
                Assert.Equal(0, proxy.Count("upload/xz/demo.html"));
            }
        }
        finally
        {
            ExternalLinks.Opener = null;
        }
    }
}
