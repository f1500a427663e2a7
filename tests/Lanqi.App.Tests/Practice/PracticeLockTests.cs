/*
 * Plays one account's practice day over three app runs that share a data folder, so the lock and
 * the grant must survive in saved state. InLessonList brings each run to the lesson list under a
 * manual clock, and the test then spends time by ticking PracticeTime.Current. The runs must stay
 * in order, as each one starts from what the last left behind.
 */
using Lanqi.App.Catalogue;
using Lanqi.App.Session;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Practice;

/// <summary>The lesson list once today's time is used up: locked, across a restart, until a grant or the next day.</summary>
public sealed class PracticeLockTests
{
    private static readonly DateTime Morning = new(2027, 3, 8, 9, 0, 0);

    private static async Task<CatalogueRun> InLessonList(string dataDir, DateTime now)
    {
        // The clock is replaced after the start, which comes first, and before the login, so the
        // account's day is judged by the given time and not the machine's.
        var run = await CatalogueRun.StartAsync(dataDir: dataDir);
        PracticeTime.Current.Clock = new ManualClock(now);
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 1, "owned cards");
        run.Touch(run.OwnedCards[0].intoCourseBtn!.Owner);
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.App.WaitUntil(() => Lessons(run).Count > 0, "the lessons");
        return run;
    }

    /// <summary>
    /// Rows can include inactive ones; only those with an active button count as lessons.
    /// </summary>
    private static List<CourseManager> Lessons(CatalogueRun run) => run.Rows.Where(r => r.myBtn!.Owner.ActiveSelf).ToList();

    private static bool LockShown(CatalogueRun run) => run.Lessons.practiceLock!.lockText!.Owner.ActiveInHierarchy;

    /// <summary>
    /// Steps two frames instead of waiting for a panel, because under the lock no panel is expected
    /// to open.
    /// </summary>
    private static void TouchFirstLesson(CatalogueRun run)
    {
        run.App.Host.Click(Lessons(run)[0].myBtn!.Owner);
        run.App.Host.Step(2);
    }

    [Fact]
    public async Task The_lock_holds_across_a_restart_until_a_parent_grants_ten_minutes_or_the_next_day()
    {
        // The random suffix keeps saved time from other test runs out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-lock-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            await using (var run = await InLessonList(dir, Morning))
            {
                Assert.False(LockShown(run));
                PracticeTime.Current.SetLimit(15);
                // 15 × 60 ticks use up the 15-minute limit exactly; the lock is then given 1.1
                // seconds of frames to appear.
                for (var s = 0; s < 15 * 60; s++) PracticeTime.Current.Tick(1);
                run.App.Host.RunFor(1.1f);
                Assert.True(LockShown(run));
                Assert.Equal(PracticeRules.LockedText, run.Lessons.practiceLock!.lockText!.Text);
                TouchFirstLesson(run);
                Assert.True(run.App.IsShown(UIPanelType.chooseStudyCoursePanel));
                Assert.False(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
            }

            // A restart later the same day: still locked, and a wrong answer does not lift it.
            await using (var run = await InLessonList(dir, Morning.AddHours(5)))
            {
                Assert.True(LockShown(run));
                run.App.Host.Click(run.Lessons.practiceLock!.grantBtn!.Owner);
                run.App.FailGate();
                run.App.CancelGate();
                Assert.True(LockShown(run));
                run.App.Host.Click(run.Lessons.practiceLock.grantBtn.Owner);
                run.App.PassGate();
                Assert.False(LockShown(run));
                // The grant leaves ten minutes, 600 seconds, although the limit itself is already
                // spent.
                Assert.Equal(600, PracticeTime.Current.LeftToday, 3);
                TouchFirstLesson(run);
                run.App.WaitForPanel(UIPanelType.courseQuestionManagerPanel);
            }

            // Locked again at the end of the grant; the next morning opens the list by itself.
            await using (var run = await InLessonList(dir, Morning.AddHours(6)))
            {
                // An hour after the grant the list opens unlocked, so the unspent grant was saved
                // too.
                Assert.False(LockShown(run));
                for (var s = 0; s < 10 * 60; s++) PracticeTime.Current.Tick(1);
                run.App.Host.RunFor(1.1f);
                Assert.True(LockShown(run));
                ((ManualClock)PracticeTime.Current.Clock).LocalNow = Morning.AddDays(1).AddMinutes(1);
                run.App.Host.RunFor(1.1f);
                Assert.False(LockShown(run));
                Assert.Equal(0, PracticeTime.Current.PractisedToday);
            }
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or hide an earlier assertion.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
