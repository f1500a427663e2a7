using Lanqi.EndToEnd.Tests.Catalogue;
using Lanqi.EndToEnd.Tests.Session;
using Lanqi.EndToEnd.Tests.Shell;

namespace Lanqi.EndToEnd.Tests.Soak;

/// <summary>
/// One long run in the real window. The demo child claims 专注力进阶班 (made free in this run's own
/// copy of the demo courses, so that its courseware 112 is the child's too), then the study room,
/// each owned class's lesson list, the report and the personal centre are screenshotted; twenty
/// lessons are played through to their results (every courseware 101 to 112 at least once) and
/// left as a child leaves them; and the same screens are taken again. They must be the same pixel
/// for pixel outside what the lessons really changed: the today's suggestion above the class
/// cards (the cards themselves are compared wherever they moved), a lesson row's stars, 下一课
/// mark and 开始 / 已完成 badge, the report's record list and its dates, the personal centre's
/// star count, practice minutes and days. The title bars, side tabs, covers, cards, keys and the
/// texts of unchanged parts are compared, so a picture landing in another's place is caught.
/// A fresh run drawn in full every frame (--always-redraw) must show the first screens exactly.
/// Pictures uploaded while a frame is drawn, text-line pictures made again and again, cached
/// layers and freed covers all have to keep every picture in its own place for that.
/// </summary>
public sealed class SoakWindowTests
{
    private const string ClaimedClass = "专注力进阶班";
    private const int ClaimedClassId = 5;
    private const string EarnedStar = "#FFD04DFF";
    private static readonly string[] OwnedClasses = ["注意力启蒙班", "小小课堂体验班", ClaimedClass];

    // Class 1 holds one lesson of every courseware 101 to 111, class 5 the only lesson of 112; the
    // rest are lessons of other classes on the same coursewares and one lesson played twice.
    private static readonly (string Class, string Lesson, int Courseware)[] Lessons =
    [
        (ClaimedClass, "专注进阶", 112),
        ("注意力启蒙班", "位置记忆", 101), ("注意力启蒙班", "图片记忆", 102), ("注意力启蒙班", "听力小耳朵", 103),
        ("注意力启蒙班", "数独入门", 104), ("注意力启蒙班", "六宫数独", 105), ("注意力启蒙班", "九宫数独", 106),
        ("注意力启蒙班", "连线数独", 107), ("注意力启蒙班", "数字迷宫", 108), ("注意力启蒙班", "火眼金睛", 109),
        ("注意力启蒙班", "看图选择", 110), ("注意力启蒙班", "快速体验", 111),
        ("小小课堂体验班", "数字小游戏", 111), ("小小课堂体验班", "听一听", 103), ("小小课堂体验班", "找一找", 109),
        ("小小课堂体验班", "记一记", 101), ("小小课堂体验班", "选一选", 110),
        (ClaimedClass, "火眼金睛", 109), (ClaimedClass, "数字迷宫", 108), ("注意力启蒙班", "看图选择", 110),
    ];

    /// <summary>What each screen may show differently once the lessons are played.</summary>
    private static readonly Dictionary<string, ScreenRule> AfterLessons = new()
    {
        // The class list below the type tabs holds the new suggestion; the cards move down under it.
        ["study-room"] = new(n => n.Name is "scrollView" or "todaySuggestion", n => n.Name == "MyCourse"),
        // The record rows, their pages and the hint that there are none; the range's dates (they move at midnight).
        ["report"] = new(n => n.Name.StartsWith("courseReport_", StringComparison.Ordinal) || n.Name is "pageGrid" or "listHintText" or "startTimeText" or "overTimeText"),
        ["personal-centre"] = new(n => n.Name is "starTotalText" or "practiceTodayText" or "createDayText"),
    };

    private static readonly ScreenRule LessonList = new(n => n.Name is "bestStars" or "nextMark" or "finishImage" or "classFinishedText");

    [Fact]
    public void After_twenty_lessons_played_the_study_room_the_lists_the_report_and_the_personal_centre_change_only_where_they_should()
    {
        var shots = LessonWalk.ShotDir("soak");
        Dictionary<string, Screen>? before = null;
        WithClaimedClass(shots, app =>
        {
            before = Screens(app, "before");
            for (var i = 0; i < Lessons.Length; i++)
            {
                var (cls, lesson, courseware) = Lessons[i];
                LessonWalk.OpenLesson(app, cls, lesson);
                LessonPlayer.PlayToResults(app, courseware);
                // Every question right at the first try earns all three stars; they pop up one after another.
                app.WaitFor(d => d.Nodes.Count(n => n.Path.StartsWith("Canvas/questionOverPanel/", StringComparison.Ordinal)
                                                    && n.Name.StartsWith("star_", StringComparison.Ordinal) && n.Color == EarnedStar) == 3, lesson + "'s three stars");
                app.Screenshot($"lesson-{i + 1:00}-results", checkText: false);
                app.Click("questionOverPanel", "returnBtn");
                app.WaitForPanel("chooseStudyCoursePanel");
                BackToStudyRoom(app);
            }
            AssertSame(before, Screens(app, "after"), shots, "after", name => name.StartsWith("lessons-", StringComparison.Ordinal) ? LessonList : AfterLessons[name],
                "screens changed after the lessons beyond what the lessons changed");
        });

        // The same first screens drawn in full every frame, cached layers off, by a fresh run of its
        // own (its own service, so the report is as empty as right after the first login).
        WithClaimedClass(shots, app => AssertSame(before!, Screens(app, "redraw"), shots, "redraw", _ => ScreenRule.Unchanged,
            "screens differ from their full redraw"), "--always-redraw");
    }

    /// <summary>
    /// A fresh app whose child has claimed <see cref="ClaimedClass"/>: logged in, this run's copy of the
    /// demo courses (the class free) imported into the bundled service's store, the class claimed in
    /// the shop with its 领取 key, back in the study room.
    /// </summary>
    private static void WithClaimedClass(string shots, Action<AppWindowProcess> play, params string[] arguments) =>
        LessonWalk.WithApp(shots, app =>
        {
            LessonWalk.LogIn(app);
            var folder = CourseFolders.DemoWithFreeClass(ClaimedClassId, Path.Combine(app.DataDir, "courses"));
            var (status, output) = CourseFolders.Import(folder, Path.Combine(app.DataDir, "service"));
            Assert.True(status == 0, output);

            app.Click("gameRoomPanel", "mainTog1");
            var dump = app.WaitFor(d => d.Nodes.Any(n => n.Visible && n.Text == "注意力"), "the shop's type tabs");
            app.Click(dump.Nodes.Last(n => n.Visible && n.Text == "注意力"));
            // Cards share their node paths: a card's key is the first "myBtn" after its title, its label the text after that.
            AppWindowProcess.Element? Key((string? Top, List<AppWindowProcess.Element> Nodes) d)
            {
                var title = d.Nodes.FindIndex(n => n.Name == "myCourseNameLevelText" && n.Text?.Contains(ClaimedClass) == true);
                return title < 0 ? null : d.Nodes.Skip(title).FirstOrDefault(n => n.Name == "myBtn");
            }
            string? Label((string? Top, List<AppWindowProcess.Element> Nodes) d) =>
                Key(d) is { } key ? d.Nodes.Skip(d.Nodes.IndexOf(key)).FirstOrDefault(n => n.Name == "myBtnText")?.Text : null;
            // The list of the attention classes (1 and 5) has replaced the list of all classes and is laid out.
            app.WaitFor(d => Label(d) == "领取" && d.Nodes.Count(n => n.Name == "myBtnText") == 2, "the claim key of " + ClaimedClass);
            app.WaitUntilStill();
            app.Click(Key(app.ReadDump())!);
            app.WaitFor(d => Label(d) == "去学习", ClaimedClass + " claimed");

            app.Click("gameRoomPanel", "mainTog0");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= OwnedClasses.Length, "the study room with the claimed class");
            play(app);
        }, arguments);

    private static void AssertSame(Dictionary<string, Screen> expected, Dictionary<string, Screen> actual, string shots, string moment,
        Func<string, ScreenRule> rule, string what)
    {
        var changed = new List<string>();
        foreach (var (name, screen) in expected)
        {
            var (pixels, parts) = ScreenComparison.Differing(screen, actual[name], rule(name), Path.Combine(shots, $"diff-{moment}-{name}.png"));
            if (pixels > 0) changed.Add($"{name}: {pixels} pixels");
            changed.AddRange(parts.Select(p => $"{name}: {p}"));
        }
        Assert.True(changed.Count == 0, what + ": " + string.Join(", ", changed));
    }

    /// <summary>The study room, each owned class's lesson list, the report and the personal centre, as screenshots named by the moment.</summary>
    private static Dictionary<string, Screen> Screens(AppWindowProcess app, string moment)
    {
        var screens = new Dictionary<string, Screen>();
        Screen Take(string name)
        {
            var png = app.Screenshot($"{moment}-{name}", checkText: false);
            var screen = new Screen(png, app.ReadDump().Nodes);
            File.Copy(app.DumpFile, Path.ChangeExtension(png, ".json"), overwrite: true);
            return screen;
        }
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= OwnedClasses.Length && d.Nodes.Any(n => n.Name == "headImage"), "owned cards");
        screens["study-room"] = Take("study-room");
        for (var i = 0; i < OwnedClasses.Length; i++)
        {
            LessonWalk.OpenClass(app, OwnedClasses[i]);
            app.WaitFor(d => d.Nodes.Any(n => n.Name == "myCourseNameText"), "the lessons of " + OwnedClasses[i]);
            screens[$"lessons-{i + 1}"] = Take($"lessons-{i + 1}");
            BackToStudyRoom(app);
        }
        // The report (the records of the default range, or the hint that there are none) and the personal centre.
        app.Click("gameRoomPanel", "mainTog2");
        app.WaitFor(d => d.Nodes.Any(n => n.Name.StartsWith("courseReport_", StringComparison.Ordinal)) ||
                         d.Nodes.Any(n => n.Name == "listHintText" && n.Text?.Length > 0), "the report");
        screens["report"] = Take("report");
        app.Click("gameRoomPanel", "mainTog3");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "quitBtn") && d.Nodes.Any(n => n.Name == "myHeadImage"), "the personal centre");
        screens["personal-centre"] = Take("personal-centre");
        app.Click("gameRoomPanel", "mainTog0");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= OwnedClasses.Length, "the study room");
        return screens;
    }

    private static void BackToStudyRoom(AppWindowProcess app)
    {
        var back = app.ReadDump().Nodes.First(n => n.Path.Contains("chooseStudyCoursePanel") && n.Name == "returnBtn");
        app.Click(back);
        app.WaitForPanel("gameRoomPanel");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= OwnedClasses.Length, "the study room");
    }
}
