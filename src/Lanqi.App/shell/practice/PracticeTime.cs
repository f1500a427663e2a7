namespace Lanqi.App.Shell;

/// <summary>
/// Practice time of the logged-in account: counts the seconds a lesson is open, per local day, and
/// tells the session before each question whether it may go on, should take a break, or has reached
/// the daily limit. A parent may grant more minutes for today. The day only ever moves forward: a
/// clock set back keeps counting into the latest day seen, so it never gives today's time again.
/// Counters are saved to the data folder every few practised seconds and whenever they matter.
/// </summary>
public sealed class PracticeTime
{
    /// <summary>Practised seconds between two saves while a lesson runs.</summary>
    public const double SaveEverySeconds = 5;
    /// <summary>Longest frame counted: a window stalled for minutes did not practise for minutes.</summary>
    public const double LongestFrame = 1;

    private static PracticeTime? _current;

    private readonly PracticeStore _store;
    private PracticeEntry _entry;
    private string _account = "";
    private double _sinceBreak;
    private double _unsaved;
    // The date last looked at, so a frame only compares dates (no text is made while the day stays).
    private DateTime _checkedDate;

    public PracticeTime(string filePath, IPracticeClock clock)
    {
        Clock = clock;
        _store = PracticeStore.Open(filePath);
        _entry = _store.For("");
    }

    /// <summary>The service of this run (made on first use with the run's data folder and the system clock).</summary>
    public static PracticeTime Current
    {
        get => _current ??= new PracticeTime(FileIn(AppSettings.Current.DataDir), new SystemPracticeClock());
        set => _current = value;
    }

    /// <summary>A fresh service for a new run with these settings' data folder and clock.</summary>
    public static void Start(AppSettings settings) =>
        _current = new PracticeTime(FileIn(settings.DataDir), new SystemPracticeClock(settings.PracticeClockSpeed, settings.PracticeClockStart));

    // Without a data folder (a module run on its own) nothing is written, least of all into the working folder.
    private static string FileIn(string dataDir) => dataDir.Length == 0 ? "" : Path.Combine(dataDir, PracticeStore.FileName);

    public IPracticeClock Clock
    {
        get => _clock;
        set
        {
            _clock = value;
            _checkedDate = default;
        }
    }
    private IPracticeClock _clock = null!;

    /// <summary>The login whose time is counted; a new login starts its own break count.</summary>
    public string Account
    {
        get => _account;
        set
        {
            value ??= "";
            if (value == _account) return;
            Save();
            _account = value;
            _entry = _store.For(value);
            _sinceBreak = 0;
            _checkedDate = default;
        }
    }

    public int LimitMinutes => _entry.LimitMinutes;
    public int BreakMinutes => _entry.BreakMinutes;

    /// <summary>Seconds practised today (after moving to a new day if the clock has passed midnight).</summary>
    public double PractisedToday
    {
        get
        {
            RollDay();
            return _entry.UsedSeconds;
        }
    }

    /// <summary>Seconds left today under the limit (infinite without one).</summary>
    public double LeftToday
    {
        get
        {
            RollDay();
            if (_entry.LimitMinutes == 0) return double.PositiveInfinity;
            return Math.Max(0, _entry.LimitMinutes * 60 + _entry.GrantedSeconds - _entry.UsedSeconds);
        }
    }

    /// <summary>Whether today's time is used up: the lesson list is locked.</summary>
    public bool IsLocked => LeftToday <= 0;

    /// <summary>Counts one frame of an open lesson (frame seconds at the clock's speed).</summary>
    public void Tick(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0) return;
        RollDay();
        var seconds = Math.Min(frameSeconds, LongestFrame) * Clock.Speed;
        _entry.UsedSeconds += seconds;
        _sinceBreak += seconds;
        _unsaved += seconds;
        if (_unsaved >= SaveEverySeconds) Save();
    }

    /// <summary>What the session does before its next question: the limit first, then a due break.</summary>
    public PracticeVerdict BeforeQuestion()
    {
        if (IsLocked)
        {
            Save();
            return PracticeVerdict.Limit;
        }
        if (_entry.BreakMinutes > 0 && _sinceBreak >= _entry.BreakMinutes * 60) return PracticeVerdict.Break;
        return PracticeVerdict.Go;
    }

    /// <summary>The break card was shown to its end: the break count starts again.</summary>
    public void BreakTaken() => _sinceBreak = 0;

    /// <summary>A parent gives today <see cref="PracticeRules.GrantMinutes"/> more minutes.</summary>
    public void Grant()
    {
        RollDay();
        // A grant lifts a reached limit by ten minutes from now, not from a limit long passed.
        var limit = _entry.LimitMinutes * 60 + _entry.GrantedSeconds;
        if (_entry.UsedSeconds > limit) _entry.GrantedSeconds += _entry.UsedSeconds - limit;
        _entry.GrantedSeconds += PracticeRules.GrantMinutes * 60;
        Save();
    }

    public void SetLimit(int minutes)
    {
        if (!PracticeRules.LimitChoices.Contains(minutes)) return;
        _entry.LimitMinutes = minutes;
        Save();
    }

    public void SetBreak(int minutes)
    {
        if (!PracticeRules.BreakChoices.Contains(minutes)) return;
        _entry.BreakMinutes = minutes;
        Save();
    }

    public bool Save()
    {
        _unsaved = 0;
        return _store.Save();
    }

    // A later day starts with nothing used or granted; an earlier one (clock set back) changes nothing.
    private void RollDay()
    {
        var date = Clock.LocalNow.Date;
        if (date == _checkedDate) return;
        _checkedDate = date;
        var today = PracticeStore.DayText(date);
        if (string.CompareOrdinal(today, _entry.Day) <= 0) return;
        var first = _entry.Day.Length == 0 && _entry.UsedSeconds == 0;
        _entry.Day = today;
        _entry.UsedSeconds = 0;
        _entry.GrantedSeconds = 0;
        if (!first) EngineLog.Debug("practice time: a new day");
        Save();
    }
}
