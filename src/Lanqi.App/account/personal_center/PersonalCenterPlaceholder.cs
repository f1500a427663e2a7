namespace Lanqi.App.Account;

/// <summary>A stand-in for the study room's personal-centre tab until its own screen registers the template.</summary>
internal static class PersonalCenterPlaceholder
{
    [TemplateBuilder("GameRoom/PersonalCenterPanel", IsPlaceholder = true)]
    private static UIObject PersonalCenter() =>
        ComingSoonCard.Build("PersonalCenterPanel", "个人中心", "个人中心正在布置中，很快就能用啦！");
}
