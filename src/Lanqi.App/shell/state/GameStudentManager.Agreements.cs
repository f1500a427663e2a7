using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>The agreement pages on the media server and the operation that opens one in the web window.</summary>
public sealed partial class GameStudentManager
{
    /// <summary>Path and title of agreement <paramref name="index"/>: 1 user agreement, 2 privacy (Android has its own page), else children's protection.</summary>
    public static (string Path, string Title) AgreementPage(int index, PlatformKind platform) => index switch
    {
        2 when platform == PlatformKind.Android => ("/upload/js/other/UserPrivacyAgreement_and.html", "隐私协议"),
        2 => ("/upload/js/other/UserPrivacyAgreement.html", "隐私协议"),
        1 => ("/upload/js/other/UserRegistrationAgreement.html", "用户协议"),
        _ => ("/upload/js/other/ChildrensAgreement.html", "儿童保护政策"),
    };

    public void OpenAgreementPanelWindow(int index)
    {
        PlaySound(3);
        var (path, title) = AgreementPage(index, PlatformInfo.Kind);
        chooseOpenAgreementUrl = FeilServerPath + path;
        chooseAgreementName = title;
        OnPushPanel("windowPanel");
    }
}
