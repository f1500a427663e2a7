using System.Collections;
using System.Globalization;
using Lanqi.Engine.Net;
using Lanqi.Engine.Platform;

namespace Lanqi.App.Account;

/// <summary>
/// The update panel, the only screen of an app whose version the service does not expect. It shows
/// the installed version and a download key: on iOS the store page, on Android the download page;
/// on the desktop the announced package is installed in the app (ChangeVersionPanel.Desktop.cs),
/// or, when none is announced, the update file is saved. There is no way back into the app from here.
/// </summary>
public sealed partial class ChangeVersionPanel : BasePanel
{
    public const string UpdateFilePath = "/upload/xz/demo.html";
    public const string FileName = "澜启训练.apk";
    public const string FolderName = "ApkFile";
    public const string DoneText = "下载完成";
    public const string FailedText = "下载失败，请检查网络后重试";
    public const string DesktopNote = "点击下载后，新版本会保存到本机，请打开保存的文件手动安装。";
    public const string SavedText = "已保存到：";

    public Button? downloadButton;
    public Image? progressBar;
    public Label? progressBarText;
    public Label? versionText;
    public Label? ceshiText;
    /// <summary>What the download did, in words for the user (the failure, where the file went).</summary>
    public Label? downloadTipText;
    /// <summary>On the desktop: that installing is left to the user.</summary>
    public Label? desktopNoteText;

    /// <summary>The installer utility exists only on Android with the utility present.</summary>
    public bool installApkUtils;

    /// <summary>Where the last download was saved (null before one finished).</summary>
    public string? SavedPath { get; private set; }

    private bool _downloading;
    private bool _downloaded;

    protected override void Awake() => DownloadButtonAddListener();

    // Every way of this key leaves the app or fetches a program, so a grown-up opens it.
    private void DownloadButtonAddListener()
    {
        if (downloadButton == null) return;
        var settings = AppSettings.Current;
        switch (PlatformInfo.Kind)
        {
            case PlatformKind.IOS:
                ParentDoor.Guard(downloadButton, () => ExternalLinks.Open(settings.StorePageLink));
                break;
            case PlatformKind.Android:
                ParentDoor.Guard(downloadButton, () => ExternalLinks.Open(settings.DownloadPageLink));
                break;
            default:
                // The desktop is a platform of its own: it installs the announced package itself. The
                // download is a grown-up's door; 立即重启 afterwards only finishes what the gate let through.
                downloadButton?.OnClick.AddListener(() =>
                {
                    if (_downloading || _downloaded || _readyToRestart) ClickDesktopUpdate();
                    else ParentDoor.Ask(ClickDesktopUpdate);
                });
                break;
        }
    }

    protected override void Start()
    {
        installApkUtils = AndroidBridge.IsAvailable;
        if (installApkUtils) EngineLog.Debug("installer utility ready (registerBroadcast)");
    }

    protected override void OnDestroy()
    {
        if (installApkUtils) EngineLog.Debug("installer utility released (unregisterBroadcast)");
    }

    public override void OnEnter()
    {
        base.OnEnter();
        if (versionText != null) versionText.Text = PlatformInfo.AppVersion;
        desktopNoteText?.Owner.SetActive(PlatformInfo.Kind == PlatformKind.Other);
        // The diagnostic lines are the phone's; the desktop keeps them in the log.
        Owner.FindDeep("ceshiScroll")?.SetActive(PlatformInfo.Kind != PlatformKind.Other);
    }

    /// <summary>The in-app update: fetch the update file with its progress and save it.</summary>
    public void DownloadFileFromServer()
    {
        if (_downloading) return;
        _downloading = true;
        StartTask(Download(GameStudentManager._Instance.FeilServerPath + UpdateFilePath, FileName, InstallApk));
    }

    /// <summary>The progress as shown: percent rounded half to even to one decimal, no trailing zeros.</summary>
    public static string PercentText(double progress)
    {
        var tenths = Math.Round(Math.Clamp(progress, 0, 1) * 1000, MidpointRounding.ToEven) / 10;
        return tenths.ToString("0.#", CultureInfo.InvariantCulture) + "%";
    }

    private IEnumerator Download(string url, string fileName, Action<string> downloadCallBack)
    {
        var barBefore = progressBar?.FillAmount ?? 0;
        var textBefore = progressBarText?.Text ?? "";
        if (downloadTipText != null) downloadTipText.Text = "";
        var transfer = HttpTransport.Shared.StartDownload(url);
        while (!transfer.IsDone)
        {
            ShowProgress(transfer.Progress);
            yield return null;
        }
        var result = transfer.Result;
        _downloading = false;
        // Any failure, an HTTP error status included: an error page must never be saved as the update.
        if (result is not { IsSuccess: true, Body: { } results })
        {
            EngineLog.Warn("Download Error:" + (result?.Error ?? "transfer failed"));
            if (progressBar != null) progressBar.FillAmount = barBefore;
            if (progressBarText != null) progressBarText.Text = textBefore;
            if (downloadTipText != null) downloadTipText.Text = FailedText;
            yield break;
        }
        Append("下载完成......\n");
        ShowProgress(1);
        Append("results的长度:" + results.Length + "\n");
        var savePath = Path.Combine(AppSettings.Current.DataDir, FolderName);
        Append("pathUrl地址:" + savePath + "\n");
        if (!SavaFile(results, savePath, fileName, downloadCallBack))
        {
            if (downloadTipText != null) downloadTipText.Text = FailedText;
            yield break;
        }
        _downloaded = true;
        SetButtonText(DoneText);
        // The link opening and the download are done: the key has nothing more to do.
        downloadButton?.OnClick.RemoveAllListeners();
        if (downloadTipText != null) downloadTipText.Text = SavedText + SavedPath;
    }

    private void ShowProgress(float progress)
    {
        if (progressBar != null) progressBar.FillAmount = progress;
        if (progressBarText != null) progressBarText.Text = PercentText(progress);
    }

    /// <summary>Saves the bytes (replacing an earlier file of the name) and hands the full path on; false when it could not be written.</summary>
    public bool SavaFile(byte[] results, string savePath, string fileName, Action<string> downloadCallBack)
    {
        var filePath = Path.Combine(savePath, fileName);
        try
        {
            Directory.CreateDirectory(savePath);
            Append("创建新地址:::::\n");
            Append("新地址:::::" + filePath + "\n");
            // Written beside and then moved over the old file, so a broken write never leaves half an update.
            var temp = filePath + ".part";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                Append("创建stream:::::\n");
                stream.Write(results, 0, results.Length);
                Append("写入stream:::::\n");
            }
            Append("关闭stream:::::\n");
            File.Move(temp, filePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warn($"the update file could not be saved ({ex.GetType().Name})");
            return false;
        }
        SavedPath = filePath;
        Append("进行安装界面:::::\n");
        downloadCallBack(filePath);
        return true;
    }

    public void InstallApk(string filePath)
    {
        Append("开始安装+++++++++++");
        AndroidBridge.InstallApk(filePath);
    }

    private void Append(string line)
    {
        // The step lines are for whoever reads the log; only the phone's diagnostic screen shows them.
        EngineLog.Debug("update: " + line.TrimEnd('\n'));
        if (ceshiText == null || PlatformInfo.Kind == PlatformKind.Other) return;
        ceshiText.Text += line;
        // The lines grow inside their scroll box.
        var node = ceshiText.Owner;
        node.SizeDelta = new System.Numerics.Vector2(node.SizeDelta.X, MathF.Max(140, ceshiText.PreferredHeight + 8));
    }

    private void SetButtonText(string text)
    {
        var label = downloadButton?.Owner.FindDeep("Text")?.GetComponent<Label>();
        if (label != null) label.Text = text;
    }
}
