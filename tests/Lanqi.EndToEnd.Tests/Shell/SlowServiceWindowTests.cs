using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The real window against a service 2 s slow: every wait (start-up, login, the study room's entry
/// check and class list, the lesson list, the courseware) shows the wait sign within 0.5 s of its
/// start, and each is screenshotted while it shows.
/// </summary>
public sealed class SlowServiceWindowTests
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(0.5);

    private static string ShotDir(string size) => Path.Combine(Session.LessonWalk.ShotDir("waits"), size);

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1024, 768)]
    public async Task Every_wait_shows_the_wait_sign_within_half_a_second(int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-slow-" + Guid.NewGuid().ToString("N")[..8]);
        await using var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["Storage:FullSync"] = "false" });
        using var proxy = new DelayingProxy(service.BaseAddress, TimeSpan.FromSeconds(2));
        using var app = new AppWindowProcess(ShotDir($"{width}x{height}"), "--api-base-url", proxy.BaseUrl,
            "--window-width", width.ToString(), "--window-height", height.ToString());
        try
        {
            // Start-up: from the first drawn frame (the first dump) to the sign of the version check.
            var firstDump = WaitUntil(() => File.Exists(app.DumpFile), "the first frame", 60);
            Assert.InRange(SignShown(app, "startLoading", firstDump), TimeSpan.Zero, Within);
            app.Screenshot("01-start-up");

            app.WaitForPanel("loginPanel");
            app.Click("loginPanel", "userInput");
            app.Type("13800138001");
            app.Click("loginPanel", "passwordInput");
            app.Type("lanqi123");
            app.Click("loginPanel", "privateTextToggle");
            app.WaitForPanel("chooseAgreementPanel");
            app.Click("chooseAgreementPanel", "agreeBtn");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "privateTextToggle" && n.IsOn == true), "the agreement to be ticked");

            app.Click("loginPanel", "loginBtn");
            Assert.InRange(SignShown(app, "loginLoading", app.LastReleaseAt), TimeSpan.Zero, Within);
            Assert.False(app.Find("loginPanel", "loginBtn").Interactable);
            app.Screenshot("02-login");

            // The study room: its entry check, then the owned classes once the content shows.
            app.WaitForPanel("gameRoomPanel");
            var roomUp = DateTime.UtcNow;
            Assert.InRange(SignShown(app, "contentLoading", roomUp), TimeSpan.Zero, Within);
            Assert.True(Visible(app, "nameLoading"), "the name waits for the user record");
            Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "stundentNameText" && n.Text == "13800138001");
            app.Screenshot("03-study-room-entry");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "typeTog0"), "the content area", 20);
            Assert.InRange(SignShown(app, "listLoading", DateTime.UtcNow), TimeSpan.Zero, Within);
            app.Screenshot("04-class-list");

            var card = app.WaitFor(d => d.Nodes.Any(n => n.Name == "intoCourseBtn"), "a class card", 20).Nodes.First(n => n.Name == "intoCourseBtn");
            app.Click(card);
            Assert.InRange(SignShown(app, "lessonLoading", app.LastReleaseAt), TimeSpan.Zero, Within);
            Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "totalCourseNumText");
            app.Screenshot("05-lesson-list");

            var lesson = app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/courseBox/") && n.Name == "myBtn"), "a lesson row", 20)
                .Nodes.First(n => n.Path.Contains("/courseBox/") && n.Name == "myBtn");
            Assert.Matches(@"^总课时:\d+$", app.Find("chooseStudyCoursePanel", "totalCourseNumText").Text);
            app.Click(lesson);
            Assert.InRange(SignShown(app, "questionLoading", app.LastReleaseAt), TimeSpan.Zero, Within);
            app.Screenshot("06-courseware");
            app.WaitFor(d => !Visible(d, "questionLoading") && d.Nodes.Any(n => n.Path.Contains("/Question_")), "the first exercise", 20);
        }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Visible((string? Top, List<AppWindowProcess.Element> Nodes) dump, string sign) =>
        dump.Nodes.Any(n => n.Name == "loadingText" && n.Path.Contains("/" + sign + "/"));

    private static bool Visible(AppWindowProcess app, string sign) => Visible(app.ReadDump(), sign);

    /// <summary>How long after <paramref name="since"/> the dump first shows the sign (polled every 20 ms, at most 5 s).</summary>
    private static TimeSpan SignShown(AppWindowProcess app, string sign, DateTime since)
    {
        var seen = WaitUntil(() => Visible(app, sign), "the wait sign " + sign, 5);
        return seen - since;
    }

    private static DateTime WaitUntil(Func<bool> condition, string what, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            Thread.Sleep(20);
        }
        return DateTime.UtcNow;
    }
}
