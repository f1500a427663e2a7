using Lanqi.App.Shell;
using Lanqi.EndToEnd.Tests.Account;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Practice;

/// <summary>
/// Practice time in the real window, its clock sped up through the test-only switch (a real second
/// is half a practice minute): a parent sets a 15-minute day with a break every 10 minutes behind
/// the gate; the break card comes after the question that ran past 10 minutes, the lesson's record
/// is stored, and the lesson list is locked at 15 minutes. Then restarts: the lock holds later that
/// day and lifts the next morning.
/// </summary>
public sealed class PracticeTimeWindowTests
{
    private const string Panel = LessonWalk.Panel;
    private const string Speed = "30";
    private const string Phone = "13800138000";
    private static readonly string ShotDir = LessonWalk.ShotDir("practice");

    private static string[] Arguments(string start, int width, int height) =>
        ["--practice-clock-speed", Speed, "--practice-clock-start", start, "--window-width", width.ToString(), "--window-height", height.ToString()];

    private static void WithApp(DirectoryInfo data, string size, string[] arguments, Action<AppWindowProcess> play)
    {
        using var app = new AppWindowProcess(Path.Combine(ShotDir, size), data, arguments);
        try { play(app); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }

    /// <summary>The answer time the question panel shows, in whole seconds of the app's frame clock.</summary>
    private static int ShownSeconds((string? Top, List<AppWindowProcess.Element> Nodes) d) =>
        d.Nodes.FirstOrDefault(n => n.Name == "timeShowText")?.Text is { Length: 8 } t
            ? int.Parse(t[..2]) * 3600 + int.Parse(t[3..5]) * 60 + int.Parse(t[6..])
            : -1;

    private static bool LockShown((string? Top, List<AppWindowProcess.Element> Nodes) d) =>
        d.Nodes.Any(n => n.Name == "lockText" && n.Visible && n.Text == PracticeRules.LockedText);

    private static void OpenClass(AppWindowProcess app)
    {
        LessonWalk.OpenClass(app, "注意力启蒙班");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText" && n.Text == "位置记忆"), "the lessons");
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public void The_break_card_and_the_daily_lock_come_at_the_set_times_and_the_lesson_is_stored(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("lanqi-e2e-practice-");
        var size = $"{width}x{height}";
        try
        {
            WithApp(data, size, Arguments("2027-03-08 09:00:00", width, height), app =>
            {
                LessonWalk.LogIn(app, Phone);
                AccountWalk.OpenPersonalCentre(app);
                app.Click("gameRoomPanel", "parentSettingsBtn");
                app.Find(GateWindowSteps.Root, "Prompt");
                app.Screenshot("39-parent-gate");
                app.PassGate();
                app.Click("gameRoomPanel", "limitBtn_15");
                app.Click("gameRoomPanel", "breakBtn_10");
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "todayText" && n.Text == ParentSettingsTextToday(0)), "today's time");
                app.Screenshot("40-parent-settings");
                app.Click("gameRoomPanel", "closeBtn");
                app.Click("gameRoomPanel", "mainTog0");

                LessonWalk.OpenLesson(app, "注意力启蒙班", "看图选择");
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable), "the first start panel");
                app.Click(Panel, "startBtn");
                // Ten and a half practice minutes into the first question: no card inside the question.
                app.WaitFor(d => ShownSeconds(d) >= 21, "ten practice minutes");
                Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "breakCard");
                SingleChoiceLessonTests.Tick(app, "B");
                app.Click(Panel, "finishBtn");
                app.Click(Panel, "nextQuestionBtn");
                var card = app.WaitFor(d => d.Nodes.Any(n => n.Name == "breakText" && n.Visible), "the break card");
                Assert.Equal(PracticeRules.BreakText, card.Nodes.First(n => n.Name == "breakText").Text);
                Assert.DoesNotContain(card.Nodes, n => n.Name == "startBtn" && n.Visible);
                app.Screenshot("41-break-card", checkText: false);

                // After the minute's rest the second question; at fifteen minutes the lesson ends with it.
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable), "the second start panel");
                app.Click(Panel, "startBtn");
                app.WaitFor(d => ShownSeconds(d) >= 10, "fifteen practice minutes");
                SingleChoiceLessonTests.Tick(app, "A");
                SingleChoiceLessonTests.Tick(app, "C");
                app.Click(Panel, "finishBtn");
                app.Click(Panel, "nextQuestionBtn");
                app.WaitForPanel("questionOverPanel");
                var stored = LessonWalk.WaitForRecord(app, 110);
                Assert.Equal(2, stored.Details.Count);
                app.Click("questionOverPanel", "returnBtn");
                app.WaitForPanel("chooseStudyCoursePanel");
                app.WaitFor(LockShown, "the lock");
                app.Screenshot("42-lesson-list-locked");
            });
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string ParentSettingsTextToday(int minutes) => Lanqi.App.Account.ParentSettingsPanel.TodayCaption + minutes + "分钟";

    [Fact]
    public void The_lock_holds_after_a_restart_that_day_and_lifts_the_next_morning()
    {
        var data = Directory.CreateTempSubdirectory("lanqi-e2e-practice-");
        try
        {
            // A day whose fifteen minutes were used up, as the app left it in the data folder.
            var practice = new PracticeTime(Path.Combine(data.FullName, PracticeStore.FileName), new SystemPracticeClock(1, new DateTime(2027, 3, 8, 9, 0, 0))) { Account = Phone };
            practice.SetLimit(15);
            for (var s = 0; s < 15 * 60; s++) practice.Tick(1);
            Assert.True(practice.Save());

            WithApp(data, "1600x900", Arguments("2027-03-08 18:00:00", 1600, 900), app =>
            {
                LessonWalk.LogIn(app, Phone);
                OpenClass(app);
                app.WaitFor(LockShown, "the lock after the restart");
                app.Screenshot("44-locked-after-restart");
            });
            WithApp(data, "1600x900", Arguments("2027-03-09 08:00:00", 1600, 900), app =>
            {
                // The login panel remembers the account of the earlier start.
                AccountWalk.LogInWith(app, Phone, "lanqi123");
                app.WaitForPanel("gameRoomPanel");
                AccountWalk.CloseQuestionnaire(app);
                OpenClass(app);
                app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText" && n.Text == "位置记忆") && !LockShown(d), "the open lessons");
                app.Screenshot("43-next-morning");
            });
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
