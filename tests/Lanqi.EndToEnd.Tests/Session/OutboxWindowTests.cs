using System.Globalization;
using Lanqi.EndToEnd.Tests.Shell;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Session;

/// <summary>
/// A lesson finished while the service is gone: the service (run on its own, the app pointed at it)
/// is stopped during the lesson, the results panel says the lesson is saved, the app is closed;
/// then the service comes back, the app starts again, the child logs in, and the training report
/// shows that lesson exactly once.
/// </summary>
public sealed class OutboxWindowTests
{
    private const string Phone = "13800138001";
    private const string SavedLine = "成绩已保存，联网后会自动上传";
    private static readonly Dictionary<string, string?> ServiceSettings = new() { ["Storage:FullSync"] = "false" };

    [Fact]
    public async Task A_lesson_finished_while_the_service_is_away_reaches_the_report_once_after_a_restart()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        var shots = LessonWalk.ShotDir("outbox");
        var serviceDir = Path.Combine(Path.GetTempPath(), "lanqi-outbox-svc-" + Guid.NewGuid().ToString("N")[..8]);
        var appDir = new DirectoryInfo(Path.Combine(Path.GetTempPath(), "lanqi-outbox-app-" + Guid.NewGuid().ToString("N")[..8]));
        var service = await EmbeddedService.StartAsync(serviceDir, 0, ServiceSettings);
        var port = service.BaseAddress.Port;
        string[] args = ["--api-base-url", $"http://127.0.0.1:{port}/"];
        try
        {
            using (var app = new AppWindowProcess(shots, appDir, args))
            {
                Guard(app, () =>
                {
                    LessonWalk.LogIn(app, Phone);
                    LessonWalk.OpenLesson(app, "注意力启蒙班", "数独入门");
                    app.Click(LessonWalk.Panel, "startBtn");
                    app.Find(LessonWalk.Panel, "submitBtn");
                });
                // The lesson is on screen: the service goes away.
                await service.DisposeAsync();
                Guard(app, () =>
                {
                    app.Click(LessonWalk.Panel, "submitBtn");
                    app.Find(LessonWalk.Panel, "nextQuestionBtn");
                    app.Click(LessonWalk.Panel, "nextQuestionBtn");
                    app.WaitForPanel("questionOverPanel");
                    app.WaitFor(d => d.Nodes.Any(n => n.Name == "uploadNotice" && n.Text == SavedLine), "the saved line on the results panel");
                    app.Screenshot("results-saved");
                    // The report cannot load without the service, but says the lesson is safe.
                    app.Click("questionOverPanel", "returnBtn");
                    app.WaitForPanel("chooseStudyCoursePanel");
                    app.Click("chooseStudyCoursePanel", "returnBtn");
                    app.WaitForPanel("gameRoomPanel");
                    app.Click("gameRoomPanel", "mainTog2");
                    app.WaitFor(d => d.Nodes.Any(n => n.Name == "uploadNotice" && n.Text == SavedLine), "the saved line on the report");
                    app.Screenshot("report-saved");
                });
                Assert.Single(Waiting(appDir));
            }   // the app is closed with its lesson unsent

            // The remembered login would be typed over by the login walk: the child types it afresh.
            File.Delete(Path.Combine(appDir.FullName, "settings.json"));
            service = await EmbeddedService.StartAsync(serviceDir, port, ServiceSettings);
            using (var app = new AppWindowProcess(shots, appDir, args))
            {
                Guard(app, () =>
                {
                    LessonWalk.LogIn(app, Phone);
                    app.WaitFor(_ => Waiting(appDir).Length == 0, "the outbox emptied");
                    app.Click("gameRoomPanel", "mainTog2");
                    var today = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                    var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "courseTypeText" && !string.IsNullOrEmpty(n.Text)), "the report's rows");
                    var rows = dump.Nodes.Where(n => n.Name == "startTimeText" && n.Path.Contains("/courseReport_") && n.Text?.StartsWith(today) == true).ToList();
                    Assert.Single(rows);
                    Assert.DoesNotContain(dump.Nodes, n => n.Name == "uploadNotice" && !string.IsNullOrEmpty(n.Text));
                    app.Screenshot("report-after-restart");
                });
            }
        }
        finally
        {
            await service.DisposeAsync();
            foreach (var dir in new[] { serviceDir, appDir.FullName })
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The lesson records waiting in the app's outbox.</summary>
    private static string[] Waiting(DirectoryInfo appDir)
    {
        var outbox = Path.Combine(appDir.FullName, "outbox");
        return Directory.Exists(outbox)
            ? Directory.GetFiles(outbox, "*.json", SearchOption.AllDirectories).Where(f => !f.Contains("set-aside")).ToArray()
            : [];
    }

    private static void Guard(AppWindowProcess app, Action step)
    {
        try { step(); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }
}
