namespace Lanqi.App.Shell;

/// <summary>
/// The state that panels hand to one another for the whole run: the user's display data, the
/// chosen class and lesson, the assessment codes and the agreement page to show. It also holds the
/// media base address and offers the media helpers (GameStudentManager.Media.cs), sound effects
/// and the agreement table (GameStudentManager.Agreements.cs). Other subsystems add their own
/// operations in further partial files.
/// </summary>
public sealed partial class GameStudentManager : Component
{
    private static GameStudentManager? instance;

    public static GameStudentManager _Instance =>
        instance ?? throw new InvalidOperationException("GameStudentManager is not created yet");

    /// <summary>The instance when there is one (null before start-up).</summary>
    public static GameStudentManager? InstanceOrNull => instance;

    public int choiceClassIndex;
    public string choiceClassName = "";
    public int choiceCourseNumIndex;
    public string FeilServerPath = "";
    public string studentName = "";
    public int creData;
    public string headImageUrl = "";
    public int courseCode;
    public int tuiJianQuestionIndex;
    public int intoOpenChooseAgreementPanelIndex;
    public string chooseClassImageUrl = "";
    public string chooseClassTextStr = "";
    public string chooseOpenAgreementUrl = "";
    public string chooseAgreementName = "";
    public int intoGameRoomType;
    public int classCoursewareId;

    /// <summary>
    /// Counts the returns to the login panel. An answer asked for before a log-out compares it with
    /// the number it was asked under and drops itself, so the last child's name or picture never
    /// comes back after the fields were cleared.
    /// </summary>
    public int SignInNumber { get; private set; }

    /// <summary>Whether the child signed in now is still the one signed in when this was called (for an answer's callback).</summary>
    public Func<bool> StillSignedIn()
    {
        var number = SignInNumber;
        return () => SignInNumber == number;
    }

    protected override void Awake()
    {
        instance = this;
        InitInfo();
        FeilServerPath = AppSettings.Current.MediaBaseUrl;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset() => instance = null;

    /// <summary>Clears the user-facing fields; runs at creation and on every return to the login panel.</summary>
    public void InitInfo()
    {
        SignInNumber++;
        choiceClassIndex = 0;
        choiceClassName = "";
        studentName = "";
        creData = 0;
        headImageUrl = "";
    }

    /// <summary>Pushes a panel by its member name (exact match); an unknown name is logged and ignored.</summary>
    public void OnPushPanel(string panelTypeString)
    {
        if (!UIPanelTypeNames.TryParse(panelTypeString, out var type))
        {
            EngineLog.Error($"no panel named '{panelTypeString}'");
            return;
        }
        UIManager.Instance.PushPanel(type);
    }

    /// <summary>Back to the lesson list, when an exercise session or its results are left.</summary>
    public void QuitChangeShowPanel() => OnPushPanel("chooseStudyCoursePanel");

    /// <summary>Seconds as hours:minutes:seconds, at least two digits each; seconds are cut, not rounded.</summary>
    public string GetTime(float time) => TimeText(time);

    /// <summary>The formatting of <see cref="GetTime"/>, usable without an instance.</summary>
    public static string TimeText(float time)
    {
        double t = time;
        if (double.IsNaN(t) || t < 0) t = 0;
        var hours = Math.Floor(t / 3600);
        var minutes = Math.Floor(t / 60 - hours * 60);
        var seconds = Math.Floor(t - minutes * 60 - hours * 3600);
        if (seconds < 0) seconds = 0;
        return $"{(long)hours:00}:{(long)minutes:00}:{(long)seconds:00}";
    }

    private const int CachedTimeTexts = 3600;
    private static string[]? _timeTexts;

    /// <summary>
    /// <see cref="TimeText"/> of a whole number of seconds; the first hour comes from a table made once,
    /// so a running answer timer allocates nothing as its text changes each second.
    /// </summary>
    public static string TimeTextOfSeconds(long seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= CachedTimeTexts) return TimeText(seconds);
        var table = _timeTexts;
        if (table == null)
        {
            table = new string[CachedTimeTexts];
            for (var i = 0; i < table.Length; i++) table[i] = TimeText(i);
            _timeTexts = table;
        }
        return table[seconds];
    }
}
