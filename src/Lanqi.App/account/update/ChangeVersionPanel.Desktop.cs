using System.Collections;
using Lanqi.Engine.Net;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Account;

/// <summary>
/// The desktop's own update: the package the service announces is downloaded with the progress
/// bar, checked (size, SHA-256, the update key's signature), unpacked into a folder of its version
/// beside this one, and offered with 立即重启; the next start runs it. Without an announced package
/// the update file is saved as before. Step lines go to the log only.
/// </summary>
public sealed partial class ChangeVersionPanel
{
    public const string DesktopUpdateNote = "下载后会先检查更新包，装好后点“立即重启”就能用新版本。";
    public const string CheckingText = "正在检查更新包…";
    public const string ReadyText = "新版本已经装好，重启后就能使用。";
    public const string RestartText = "立即重启";
    public const string RetryText = "重新下载";
    public const string RestartFailedText = "没能重新打开，请关掉后再打开澜启。";

    /// <summary>The update the service announced (read when the key is pressed); null when none.</summary>
    public UpdateManifest? Manifest { get; private set; }
    /// <summary>Where the new version was unpacked (null before one was).</summary>
    public string? InstalledFolder { get; private set; }
    /// <summary>Why the last package was refused (None when it was not).</summary>
    public UpdateRefusal LastRefusal { get; private set; }

    /// <summary>Starts the app again and ends this run; replaced by tests.</summary>
    internal static Func<bool> RestartApp = () => UpdateLauncher.Restart() && AppLifetime.Quit();

    private bool _readyToRestart;

    private void ClickDesktopUpdate()
    {
        if (_downloading) return;
        GameStudentManager._Instance.PlaySound(1);
        if (_readyToRestart)
        {
            if (!RestartApp() && downloadTipText != null) downloadTipText.Text = RestartFailedText;
            return;
        }
        if (_downloaded) return;
        _downloading = true;
        StartTask(DesktopUpdate());
    }

    private IEnumerator DesktopUpdate()
    {
        string? answer = null;
        yield return HttpReceive.Get("xl/dictData/courseApp", ret => answer = ret);
        Manifest = ChooseClass.Parse(answer) is { success: true } ? UpdateManifest.From(JNode.Parse(answer!)["data"]) : null;
        if (Manifest == null)
        {
            // Nothing to install: the update file as the phones get it, saved for the user.
            _downloading = false;
            var link = AppSettings.Current.DownloadPageLink;
            if (!string.IsNullOrWhiteSpace(link)) ExternalLinks.Open(link);
            DownloadFileFromServer();
            yield break;
        }
        if (desktopNoteText != null) desktopNoteText.Text = DesktopUpdateNote;
        var manifest = Manifest;
        var url = manifest.Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || manifest.Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? manifest.Url : GameStudentManager._Instance.FeilServerPath + manifest.Url;
        EngineLog.Info($"update: version {manifest.Version} announced, {manifest.Size} bytes");
        if (downloadTipText != null) downloadTipText.Text = "";
        var transfer = HttpTransport.Shared.StartDownload(url);
        while (!transfer.IsDone)
        {
            ShowProgress(transfer.Progress);
            yield return null;
        }
        if (transfer.Result is not { IsSuccess: true, Body: { } package })
        {
            _downloading = false;
            EngineLog.Warn("update: download failed: " + (transfer.Result?.Error ?? "transfer failed"));
            ShowProgress(0);
            if (progressBarText != null) progressBarText.Text = "";
            if (downloadTipText != null) downloadTipText.Text = FailedText;
            yield break;
        }
        ShowProgress(1);
        EngineLog.Info($"update: downloaded {package.Length} bytes");
        if (downloadTipText != null) downloadTipText.Text = CheckingText;
        var settings = AppSettings.Current;
        var work = Task.Run(() => CheckAndInstall(package, manifest, settings));
        yield return work;
        _downloading = false;
        var (folder, refusal) = work.IsCompletedSuccessfully ? work.Result : (null, UpdateRefusal.NotWritable);
        LastRefusal = refusal;
        if (folder == null)
        {
            EngineLog.Warn($"update: package refused ({refusal})");
            if (downloadTipText != null) downloadTipText.Text = UpdateCheck.Message(refusal);
            SetButtonText(RetryText);
            yield break;
        }
        InstalledFolder = folder;
        _downloaded = true;
        _readyToRestart = true;
        EngineLog.Info($"update: version {manifest.Version} installed in {folder}");
        if (downloadTipText != null) downloadTipText.Text = ReadyText;
        SetButtonText(RestartText);
    }

    /// <summary>Checks the package, unpacks it and records it for the next start; the folder, or null with the refusal.</summary>
    internal static (string? Folder, UpdateRefusal Refusal) CheckAndInstall(byte[] package, UpdateManifest manifest, AppSettings settings)
    {
        using var key = UpdateKeys.Load(settings.UpdatePublicKey);
        var refusal = UpdateCheck.Verify(package, manifest, key);
        if (refusal != UpdateRefusal.None) return (null, refusal);
        var root = UpdateState.Root(settings);
        var folder = UpdateInstaller.Install(package, manifest, root, out refusal);
        if (folder == null) return (null, refusal);
        var state = new UpdateState(manifest.Version, folder, Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), UpdateState.Installed);
        return state.Write(root) ? (folder, UpdateRefusal.None) : (null, UpdateRefusal.NotWritable);
    }
}
