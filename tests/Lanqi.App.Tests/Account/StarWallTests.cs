/*
 * Checks the two calculations in StarWallFigures on plain data, the longest run of days and the
 * stars of a class, and then the StarWall component in a running app. For the latter a proxy
 * scripts one class's lessons and a two-page practice history, and the test waits for Loaded
 * before it reads any figure. The scripted numbers are chosen so that a skipped page or a wrongly
 * counted lesson changes the result.
 */
using Lanqi.App.Account;
using Lanqi.App.Tests.Catalogue;

namespace Lanqi.App.Tests.Account;

/// <summary>The star wall of the personal centre: its figures on tables, then the wall over a scripted history.</summary>
public sealed class StarWallTests
{
    private static DateTime D(int day, int hour = 9) => new(2026, 3, day, hour, 0, 0);

    /// <summary>
    /// The first value is shown when a row fails. In the row with the newest days, 20 and 21 give a
    /// run of 2 while 10 to 13 give 4, so 4 is expected; 2026 is no leap year, so 28 February is
    /// followed by 1 March.
    /// </summary>
    public static TheoryData<string, DateTime[], int> Runs => new()
    {
        { "no lesson yet", [], 0 },
        { "one lesson", [D(5)], 1 },
        { "two lessons on one day are one day", [D(5, 8), D(5, 20)], 1 },
        { "three days in a row, then a gap, then two", [D(1), D(2), D(3), D(5), D(6)], 3 },
        { "the longest run need not be the newest", [D(20), D(10), D(11), D(12), D(13), D(21)], 4 },
        { "across a month's end", [new DateTime(2026, 2, 28), D(1), D(2)], 3 },
        { "order does not matter", [D(3), D(1), D(2)], 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_longest_run_counts_calendar_days_in_a_row(string why, DateTime[] starts, int run) =>
        Assert.True(run == StarWallFigures.LongestRun(starts), why);

    [Theory]
    [InlineData(new[] { 3, 2 }, 5, 6)]
    [InlineData(new[] { -1, 0, 9 }, 0, 9)]       // no stars known, none, and an impossible count add nothing
    [InlineData(new int[0], 0, 0)]
    public void A_class_adds_up_the_best_stars_of_its_lessons(int[] best, int stars, int most)
    {
        // Attribute arguments cannot hold int? values, so -1 is turned into null here. Each lesson
        // adds 3 to the maximum whatever its stars: three lessons give 9 even when none of them
        // adds a star.
        var figures = StarWallFigures.Of(1, "班", best.Select(b => b < 0 ? (int?)null : b).ToList());
        Assert.Equal((stars, most), (figures.Stars, figures.Most));
    }

    [Fact]
    public async Task The_wall_shows_stars_per_class_the_total_and_the_longest_run_and_Escape_closes_it()
    {
        const string hour = """
            [{"name":"一","children":[
                {"name":"甲","id":1,"coursewareId":1,"isOver":true,"bestStars":3},
                {"name":"乙","id":2,"coursewareId":2,"isOver":true,"bestStars":1},
                {"name":"丙","id":3,"coursewareId":0}]},
             {"name":"二","children":[{"name":"丁","id":4,"coursewareId":4,"isOver":false}]}]
            """;
        // The page count is 2, so the wall has to ask again. The days 9 and 8 are on page 1 and 7
        // on page 2: reading the first page alone would give a run of 2, not 3.
        string Page(int page, params string[] days) => CountingProxy.Ok(
            $$"""{"records":[{{string.Join(",", days.Select(d => $$"""{"startTime":"{{d}} 10:00:00"}"""))}}],"pageCount":2,"total":4,"page":{{page}},"capacity":50}""");
        await using var run = await CatalogueRun.StartAsync(p =>
        {
            p.Script("game/class/hour?classId=1", 200, CountingProxy.Ok(hour));
            // The commas in the search texts keep 50 from matching 500 and page 1 from matching
            // page 10; they also need another key to follow in the body.
            p.ScriptBy(r => r.Target.EndsWith("game/user/record/page") && r.BodyText.Contains("\"capacity\":50,")
                ? new CountingProxy.Scripted(200, r.BodyText.Contains("\"page\":1,") ? Page(1, "2026-03-09", "2026-03-08") : Page(2, "2026-03-07", "2026-03-01"))
                : null);
        });
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown, "content area");
        run.SelectMainTab(3);
        var wall = run.TabBar.togOpenPanelList[3].FindDeep("starWall")!.GetComponent<StarWall>()!;
        run.App.WaitUntil(() => wall.Loaded, "the star wall's figures");

        var starter = wall.classes.Single(c => c.ClassId == 1);
        // The unfinished lesson still counts towards the 9, while the one with coursewareId 0 does
        // not.
        Assert.Equal((4, 9), (starter.Stars, starter.Most));   // 3 + 1 of three lessons with courseware
        Assert.Equal(wall.classes.Sum(c => c.Stars), wall.total);
        Assert.Equal(3, wall.longestRun);                     // 7, 8 and 9 March; 1 March alone
        Assert.Equal(wall.total.ToString(), wall.totalPillText!.Text);

        run.App.Host.Click(wall.openBtn!.Owner);
        Assert.True(wall.wall!.ActiveInHierarchy);
        Assert.Equal($"一共收集了 {wall.total} 颗星", wall.totalText!.Text);
        Assert.Equal("最长连续练习 3 天", wall.runText!.Text);
        // Inactive rows are left out, so the count compares the classes with the rows that are
        // really shown.
        var rows = wall.classRows.Where(r => r.Owner.ActiveSelf).Select(r => r.Text).ToList();
        Assert.Equal(wall.classes.Count, rows.Count);
        Assert.Contains(rows, r => r.EndsWith("4 / 9"));
        run.App.Host.Key(Key.Escape);
        Assert.False(wall.wall.ActiveInHierarchy);
    }
}
