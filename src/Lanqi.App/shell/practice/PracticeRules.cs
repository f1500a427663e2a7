namespace Lanqi.App.Shell;

/// <summary>The choices and words of practice time.</summary>
public static class PracticeRules
{
    /// <summary>Daily limits in minutes a parent can choose (0: no limit, the default).</summary>
    public static readonly int[] LimitChoices = [0, 15, 20, 30, 45, 60];
    /// <summary>Break reminders in minutes of practice (0: none).</summary>
    public static readonly int[] BreakChoices = [0, 10, 15, 20];
    public const int DefaultLimit = 0;
    public const int DefaultBreak = 20;
    /// <summary>What one grant of the parent adds to today.</summary>
    public const int GrantMinutes = 10;
    /// <summary>How long the break card asks the child to rest.</summary>
    public const int BreakSeconds = 60;

    public const string LockedText = "今天的练习时间到啦，明天再来吧";
    public const string BreakText = "休息一下吧！看看远处，活动活动";
    public const string BreakClip = "休息提醒";

    /// <summary>"25分钟" — whole minutes practised, rounded down.</summary>
    public static string MinutesText(double seconds) => (long)Math.Max(0, seconds / 60) + "分钟";

    public static string ChoiceText(int minutes, string offText = "关闭") => minutes == 0 ? offText : minutes + "分钟";
}

/// <summary>What the session may do before its next question.</summary>
public enum PracticeVerdict { Go, Break, Limit }
