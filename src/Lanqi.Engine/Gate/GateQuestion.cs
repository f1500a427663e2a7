namespace Lanqi.Engine.Gate;

/// <summary>
/// One question of a grown-up check: the text shown and the test of a typed answer (digits only).
/// The app that asks supplies these, so the gate itself knows nothing of what it guards.
/// </summary>
public sealed record GateQuestion(string Prompt, Func<string, bool> Check);

/// <summary>The words and limits of the gate; the defaults suit a Chinese app.</summary>
public sealed class GateOptions
{
    public string Title { get; init; } = "家长验证";
    public string Hint { get; init; } = "请家长完成下面的题目";
    public string ConfirmText { get; init; } = "确定";
    public string DeleteText { get; init; } = "删除";
    public string CancelText { get; init; } = "取消";
    /// <summary>Shown after a wrong answer, with the tries left filled in.</summary>
    public string WrongFormat { get; init; } = "答案不对，换一道题，还可以试 {0} 次";
    /// <summary>Shown during the pause, with the seconds left filled in.</summary>
    public string PausedFormat { get; init; } = "答错太多次了，请 {0} 秒后再试";
    public int MaxTries { get; init; } = 3;
    public float PauseSeconds { get; init; } = 30;
    public int MaxDigits { get; init; } = 3;
    public Color Accent { get; init; } = Color.Hex("#E4600A");
    public Color KeyFace { get; init; } = Color.Hex("#1F6FA8");
    public Color QuietKey { get; init; } = Color.Hex("#7C86A8");
    public Color Ink { get; init; } = Color.Hex("#3B3F5C");
    public Color Warning { get; init; } = Color.Hex("#D63039");
}
