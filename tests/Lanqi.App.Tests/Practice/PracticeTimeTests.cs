/*
 * Drives a PracticeTime by hand: a ManualClock gives the time of day, Tick feeds in frames, and
 * the tests read back the verdict, the lock and the counters. Open builds the service on one file
 * path per test instance, so a second call within a test plays a program restart. xUnit makes a
 * new instance for each case, so counters do not pass from one case to the next, and Dispose
 * removes the folder afterwards.
 */
namespace Lanqi.App.Tests.Practice;

/// <summary>The practice-time service on its own: counting, verdicts, days, grants and its file.</summary>
public sealed class PracticeTimeTests : IDisposable
{
    private static readonly DateTime Morning = new(2027, 3, 8, 9, 0, 0);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanqi-practice-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests below spell that type out in
    /// full.
    /// </summary>
    private string File => Path.Combine(_dir, PracticeStore.FileName);

    public void Dispose()
    {
        // A test that wrote nothing has no folder; the DirectoryNotFoundException this raises is
        // an IOException, so it is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private PracticeTime Open(ManualClock clock, string account = "13800138000")
    {
        var practice = new PracticeTime(File, clock) { Account = account };
        return practice;
    }

    /// <summary>Practises <paramref name="minutes"/> in frames of a second.</summary>
    private static void Practise(PracticeTime p, double minutes)
    {
        // Ticks are whole, so 19.9 minutes come to about 1194 of them, short of the 1200 at which
        // a 20-minute break falls due.
        for (var s = 0; s < minutes * 60; s++) p.Tick(1);
    }

    /// <summary>
    /// A limit or break of 0 switches that rule off, as the 300-minute row shows. Reaching the
    /// exact minute already counts: 20 gives Break where 19.9 gives Go.
    /// </summary>
    public static TheoryData<int, int, double, PracticeVerdict> Verdicts => new()
    {
        // limit, break, minutes practised, verdict before the next question
        { 0, 20, 19.9, PracticeVerdict.Go },
        { 0, 20, 20, PracticeVerdict.Break },
        { 0, 0, 300, PracticeVerdict.Go },
        { 15, 10, 10, PracticeVerdict.Break },
        { 15, 10, 15, PracticeVerdict.Limit },     // the limit wins over a due break
        { 60, 0, 59.9, PracticeVerdict.Go },
        { 60, 0, 60, PracticeVerdict.Limit },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Before_each_question_the_limit_comes_first_then_a_due_break(int limit, int rest, double minutes, PracticeVerdict verdict)
    {
        var p = Open(new ManualClock(Morning));
        p.SetLimit(limit);
        p.SetBreak(rest);
        Practise(p, minutes);
        Assert.Equal(verdict, p.BeforeQuestion());
        // A due break must not lock the day; the lock goes with the Limit verdict alone.
        Assert.Equal(verdict == PracticeVerdict.Limit, p.IsLocked);
    }

    [Fact]
    public void A_taken_break_starts_the_count_again_and_a_sped_up_clock_counts_faster()
    {
        var p = Open(new ManualClock(Morning, speed: 60));
        p.SetBreak(10);
        // 600 frames of 1/60 s at speed 60 make one practice second each, hence 600 s, the full
        // ten minutes.
        for (var i = 0; i < 10 * 60; i++) p.Tick(1f / 60);
        Assert.Equal(600, p.PractisedToday, 3);
        Assert.Equal(PracticeVerdict.Break, p.BeforeQuestion());
        p.BreakTaken();
        Assert.Equal(PracticeVerdict.Go, p.BeforeQuestion());
        // A stalled window's long frame counts as one second at most.
        p.Tick(120);
        // The cap applies before the speed-up: 1 s x 60 adds 60 to the 600. It also shows that
        // BreakTaken left the day's total alone.
        Assert.Equal(660, p.PractisedToday, 3);
    }

    [Fact]
    public void The_lock_holds_across_a_restart_lifts_the_next_day_and_a_clock_set_back_gives_nothing_twice()
    {
        var clock = new ManualClock(Morning);
        var p = Open(clock);
        p.SetLimit(15);
        Practise(p, 16);
        Assert.True(p.IsLocked);

        // A restart reads the same counters back.
        p = Open(clock);
        Assert.True(p.IsLocked);
        Assert.Equal(15, p.LimitMinutes);
        // No Save was called before reopening, so the check asks for at least the limit's 900 s
        // rather than the full 960.
        Assert.True(p.PractisedToday >= 15 * 60);

        // The next morning starts afresh with the same settings.
        clock.LocalNow = Morning.AddDays(1);
        Assert.False(p.IsLocked);
        Practise(p, 15);
        Assert.True(p.IsLocked);

        // Setting the clock back a day (also across a restart) keeps today's counters.
        clock.LocalNow = Morning;
        // The date is now earlier than the last day counted, which must not pass for a new day and
        // hand out fresh minutes.
        Assert.True(p.IsLocked);
        p = Open(clock);
        Assert.True(p.IsLocked);
        // Back on the last day counted, only later: still the same day, so its used-up limit
        // stands.
        clock.LocalNow = Morning.AddDays(1).AddHours(3);
        Assert.True(p.IsLocked);
    }

    [Fact]
    public void A_grant_gives_ten_minutes_from_now_once_per_press()
    {
        var p = Open(new ManualClock(Morning));
        p.SetLimit(15);
        Practise(p, 17);  // the last question ran two minutes over
        p.Grant();
        // Counted from the 17 minutes used, not from the limit; adding ten to the limit of 15
        // would leave just 480 s.
        Assert.Equal(600, p.LeftToday, 3);
        Practise(p, 9.9);
        Assert.False(p.IsLocked);
        // 9.9 and 0.2 minutes are some 606 s, just past the 600 granted.
        Practise(p, 0.2);
        Assert.True(p.IsLocked);
        // The grant is for today only.
        p.Clock = new ManualClock(Morning.AddDays(1));
        Assert.Equal(15 * 60, p.LeftToday, 3);
    }

    [Fact]
    public void Accounts_count_apart_and_the_file_names_no_phone()
    {
        var clock = new ManualClock(Morning);
        var p = Open(clock, "13800138000");
        p.SetLimit(20);
        Practise(p, 5);
        p.Account = "13800138001";
        Assert.Equal(0, p.PractisedToday);
        Assert.Equal(0, p.LimitMinutes);
        Assert.Equal(20, p.BreakMinutes);
        p.Save();
        // The second account was current at the save, yet the first one's 300 s must come back
        // from the file.
        p = Open(clock, "13800138000");
        Assert.Equal(300, p.PractisedToday, 3);
        // Both accounts begin with these ten digits, so one search covers the two.
        Assert.DoesNotContain("1380013800", System.IO.File.ReadAllText(File));
    }

    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{not json",
        """{"x":{"limit":7,"break":-3,"day":"2027-03-08","used":"lots","granted":-5}}""",
        """{"x":null}""",
        "[]",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_starts_afresh_without_a_crash(string content)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, content);
        var p = Open(new ManualClock(Morning));
        Assert.Equal(PracticeVerdict.Go, p.BeforeQuestion());
        Practise(p, 1);
        Assert.True(p.Save());
        Assert.Equal(60, Open(new ManualClock(Morning)).PractisedToday, 3);
        // The save must not leave its temporary file beside the real one.
        Assert.False(System.IO.File.Exists(File + ".tmp"));
    }

    [Fact]
    public void Bad_values_in_the_file_fall_back_to_the_defaults()
    {
        Directory.CreateDirectory(_dir);
        var key = PracticeStore.KeyOf("13800138000");
        // The day matches the clock's, so the negative count must be rejected for its value and
        // not dropped as an old day's. The entry sits under the account's real key, and 1e400 is
        // beyond the range of a double.
        System.IO.File.WriteAllText(File, $$$"""{"{{{key}}}":{"limit":7,"break":-3,"day":"2027-03-08","used":-50,"granted":1e400}}""");
        var p = Open(new ManualClock(Morning));
        Assert.Equal(PracticeRules.DefaultLimit, p.LimitMinutes);
        Assert.Equal(PracticeRules.DefaultBreak, p.BreakMinutes);
        Assert.Equal(0, p.PractisedToday);
    }
}
