using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The real window against a service 2 s slow: every wait (start-up, login, the study room's entry
/// check and class list, the lesson list, the courseware) shows the wait sign within 0.5 s of its
/// start, counted in the window's frames (30 at its 60 a second), so a machine under load slows the
/// window and the count alike; and each is screenshotted while it shows.
/// </summary>
public sealed class SlowServiceWindowTests
{
    private const long Within = 30;

    /// <summary>
    /// One folder per window size, so the two theory cases do not overwrite each other's equally
    /// named pictures.
    /// </summary>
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
            // Start-up: from the first frame to the sign of the version check.
            Assert.InRange(SignShown(app, "startLoading", 1), 0, Within);
            app.Screenshot("01-start-up");

            Session.LessonWalk.FillLoginForm(app, "13800138001");
            Session.LessonWalk.AgreeAndLogIn(app);
            Assert.InRange(SignShown(app, "loginLoading", app.LastReleaseFrame), 0, Within);
            Assert.False(app.Find("loginPanel", "loginBtn").Interactable);
            app.Screenshot("02-login");

            // The study room: its entry check, then the owned classes once the content shows.
            app.WaitForPanel("gameRoomPanel");
            var roomUp = app.LastDumpFrame;
            Assert.InRange(SignShown(app, "contentLoading", roomUp), 0, Within);
            Assert.True(Visible(app, "nameLoading"), "the name waits for the user record");
            Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "stundentNameText" && n.Text == "13800138001");
            app.Screenshot("03-study-room-entry");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "typeTog0"), "the content area", 20);
            Assert.InRange(SignShown(app, "listLoading", app.LastDumpFrame), 0, Within);
            app.Screenshot("04-class-list");

            var card = app.WaitFor(d => d.Nodes.Any(n => n.Name == "intoCourseBtn"), "a class card", 20).Nodes.First(n => n.Name == "intoCourseBtn");
            app.Click(card);
            Assert.InRange(SignShown(app, "lessonLoading", app.LastReleaseFrame), 0, Within);
            Assert.DoesNotContain(app.ReadDump().Nodes, n => n.Name == "totalCourseNumText");
            app.Screenshot("05-lesson-list");

            var lesson = app.WaitFor(d => d.Nodes.Any(n => n.Path.Contains("/courseBox/") && n.Name == "myBtn"), "a lesson row", 20)
                .Nodes.First(n => n.Path.Contains("/courseBox/") && n.Name == "myBtn");
            Assert.Matches(@"^总课时:\d+$", app.Find("chooseStudyCoursePanel", "totalCourseNumText").Text);
            app.Click(lesson);
            Assert.InRange(SignShown(app, "questionLoading", app.LastReleaseFrame), 0, Within);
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

    /// <summary>
    /// A sign counts as shown when a loadingText element lies below a node of that name. The
    /// slashes on both sides make the whole path segment match, as in
    /// ".../listLoading/loadingText".
    /// </summary>
    private static bool Visible((string? Top, List<AppWindowProcess.Element> Nodes) dump, string sign) =>
        dump.Nodes.Any(n => n.Name == "loadingText" && n.Path.Contains("/" + sign + "/"));

    private static bool Visible(AppWindowProcess app, string sign) => Visible(app.ReadDump(), sign);

    /// <summary>How many frames after frame <paramref name="since"/> the dump first shows the sign (a dump of every frame, at most 5 s).</summary>
    private static long SignShown(AppWindowProcess app, string sign, long since)
    {
        app.WaitFor(d => Visible(d, sign), "the wait sign " + sign, 5);
        return app.LastDumpFrame - since;
    }
}
