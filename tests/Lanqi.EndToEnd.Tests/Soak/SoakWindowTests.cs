using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Soak;

/// <summary>
/// One long run in the real window: the study room, each owned class's lesson list, the report and
/// the personal centre are screenshotted right after login, then twenty lessons are opened and started (every type code of
/// the demo classes at least once) and left again, and the same screens must come back pixel for
/// pixel, and so must the same screens of a fresh run drawn in full every frame (--always-redraw).
/// Pictures uploaded while a frame is drawn, text-line pictures made again and again, cached layers
/// and freed covers all have to keep every picture in its own place for that.
/// </summary>
[Collection("desktop pointer")]
public sealed class SoakWindowTests
{
    private static readonly string[] OwnedClasses = ["注意力启蒙班", "小小课堂体验班"];

    // Class 1 holds one lesson of every type code (101 to 111); class 2 adds lessons shared with it.
    private static readonly (string Class, string Lesson)[] Lessons =
    [
        ("注意力启蒙班", "位置记忆"), ("注意力启蒙班", "图片记忆"), ("注意力启蒙班", "听力小耳朵"), ("注意力启蒙班", "数独入门"),
        ("注意力启蒙班", "六宫数独"), ("注意力启蒙班", "九宫数独"), ("注意力启蒙班", "连线数独"), ("注意力启蒙班", "数字迷宫"),
        ("注意力启蒙班", "火眼金睛"), ("注意力启蒙班", "看图选择"), ("注意力启蒙班", "快速体验"),
        ("小小课堂体验班", "数字小游戏"), ("小小课堂体验班", "听一听"), ("小小课堂体验班", "找一找"),
        ("小小课堂体验班", "记一记"), ("小小课堂体验班", "选一选"),
        ("注意力启蒙班", "位置记忆"), ("注意力启蒙班", "数独入门"), ("注意力启蒙班", "看图选择"), ("小小课堂体验班", "找一找"),
    ];

    [Fact]
    public void After_twenty_lessons_the_study_room_the_lists_the_report_and_the_personal_centre_look_as_right_after_login()
    {
        var shots = LessonWalk.ShotDir("soak");
        Dictionary<string, string>? before = null;
        LessonWalk.WithApp(shots, app =>
        {
            LessonWalk.LogIn(app);
            before = Screens(app, "before");

            for (var i = 0; i < Lessons.Length; i++)
            {
                var (cls, lesson) = Lessons[i];
                LessonWalk.OpenLesson(app, cls, lesson);
                var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable) ||
                                            d.Nodes.Any(n => n.Name == "returnBtn" && n.Path.Contains(LessonWalk.Panel) && n.Interactable), lesson + " opened");
                if (dump.Nodes.Any(n => n.Name == "startBtn" && n.Interactable))
                {
                    app.Click(LessonWalk.Panel, "startBtn");
                    app.WaitFor(d => !d.Nodes.Any(n => n.Name == "startBtn" && n.Interactable), lesson + " started");
                }
                app.Screenshot($"lesson-{i + 1:00}", checkText: false);
                app.Click(LessonWalk.Panel, "returnBtn");
                app.WaitForPanel("chooseStudyCoursePanel");
                BackToStudyRoom(app);
            }

            var after = Screens(app, "after");
            AssertSame(before, after, shots, "after", "screens changed after the lessons");
        });

        // The same screens drawn in full every frame, cached layers off, by a fresh run of its own
        // (its own service, so the report is as empty as right after the first login).
        LessonWalk.WithApp(shots, app =>
        {
            LessonWalk.LogIn(app);
            AssertSame(before!, Screens(app, "redraw"), shots, "redraw", "screens differ from their full redraw");
        }, "--always-redraw");
    }

    private static void AssertSame(Dictionary<string, string> expected, Dictionary<string, string> actual, string shots, string moment, string what)
    {
        var changed = new List<string>();
        foreach (var (name, path) in expected)
        {
            var diff = Differing(path, actual[name], Path.Combine(shots, $"diff-{moment}-{name}.png"));
            if (diff != "0") changed.Add($"{name}: {diff} pixels");
        }
        Assert.True(changed.Count == 0, what + ": " + string.Join(", ", changed));
    }

    /// <summary>The study room and each owned class's lesson list, as screenshots named by the moment.</summary>
    private static Dictionary<string, string> Screens(AppWindowProcess app, string moment)
    {
        var shots = new Dictionary<string, string>();
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2 && d.Nodes.Any(n => n.Name == "headImage"), "owned cards");
        shots["study-room"] = app.Screenshot($"{moment}-study-room", checkText: false);
        for (var i = 0; i < OwnedClasses.Length; i++)
        {
            var cls = OwnedClasses[i];
            var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameLevelText" && n.Text?.Contains(cls) == true), "the card of " + cls);
            var title = dump.Nodes.FindIndex(n => n.Name == "myCourseNameLevelText" && n.Text!.Contains(cls));
            app.Click(dump.Nodes.Skip(title).First(n => n.Name == "intoCourseBtn"));
            app.WaitForPanel("chooseStudyCoursePanel");
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText"), "the lessons of " + cls);
            shots[$"lessons-{i + 1}"] = app.Screenshot($"{moment}-lessons-{i + 1}", checkText: false);
            BackToStudyRoom(app);
        }
        // The report (the records of the default range, or the hint that there are none) and the personal centre.
        app.Click("gameRoomPanel", "mainTog2");
        app.WaitFor(d => d.Nodes.Any(n => n.Name.StartsWith("courseReport_", StringComparison.Ordinal)) ||
                         d.Nodes.Any(n => n.Name == "listHintText" && n.Text?.Length > 0), "the report");
        shots["report"] = app.Screenshot($"{moment}-report", checkText: false);
        app.Click("gameRoomPanel", "mainTog3");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "quitBtn") && d.Nodes.Any(n => n.Name == "myHeadImage"), "the personal centre");
        shots["personal-centre"] = app.Screenshot($"{moment}-personal-centre", checkText: false);
        app.Click("gameRoomPanel", "mainTog0");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2, "the study room");
        return shots;
    }

    /// <summary>ImageMagick's count of clearly differing pixels (it writes the figure to stderr and exits 1 when they differ).</summary>
    private static string Differing(string a, string b, string diffImage)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("compare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Off by a step or two of 255 (a picture sampled at another atlas place) is the same picture.
        foreach (var arg in new[] { "-metric", "AE", "-fuzz", "2%", a, b, diffImage }) psi.ArgumentList.Add(arg);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var figure = p.StandardError.ReadToEnd().Trim();
        p.WaitForExit();
        return figure;
    }

    private static void BackToStudyRoom(AppWindowProcess app)
    {
        var back = app.ReadDump().Nodes.First(n => n.Path.Contains("chooseStudyCoursePanel") && n.Name == "returnBtn");
        app.Click(back);
        app.WaitForPanel("gameRoomPanel");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2, "the study room");
    }
}
