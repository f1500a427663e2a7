using System.Text.Json;
using Lanqi.App.Session;
using Lanqi.App.Shell.Style;

namespace Lanqi.App.Tests.Session;

/// <summary>
/// The stars of a lesson and the praise that goes with them, both from the first tries: the rule on
/// a table of lessons, then the results panel after lessons played right first time, right only
/// after a retry, and all wrong.
/// </summary>
public sealed class LessonStarsTests
{
    // One question: "R" right first time, "r" right after a retry, "w" never right; then the time
    // and operation scores ("slow": both 0.5, "quick": both 1, "mid": 0.75).
    private static List<QuestionOutcome> Lesson(string marks, string pace)
    {
        var score = pace switch { "slow" => 0.5f, "quick" => 1f, _ => 0.75f };
        return marks.Select(m => new QuestionOutcome(m != 'w', m == 'R' ? 0 : 1, score, score)).ToList();
    }

    public static TheoryData<string, string, int, string> Lessons => new()
    {
        { "RRRR", "slow", 3, Praise.AllRight.Text },     // all right first time: 3 stars however slow
        { "R", "mid", 3, Praise.AllRight.Text },
        { "RRRr", "quick", 3, Praise.MostRight.Text },   // 0.875: quick work settles it up ...
        { "RRRr", "slow", 2, Praise.MostRight.Text },    // ... slow work down
        { "RRRw", "quick", 2, Praise.MostRight.Text },
        { "RRw", "slow", 2, Praise.MostRight.Text },
        { "rrrr", "quick", 1, Praise.KeptAtIt.Text },    // won only on retries: 1 star, praised for sticking with it
        { "rrrr", "slow", 1, Praise.KeptAtIt.Text },
        { "Rrrr", "mid", 2, Praise.MostRight.Text },     // 0.625: one first-time answer lifts it to "most"
        { "RRww", "mid", 1, Praise.KeepTrying.Text },
        { "Rwww", "quick", 1, Praise.KeepTrying.Text },  // 0.25 + 0.05
        { "Rwww", "slow", 0, Praise.KeepTrying.Text },   // 0.25 - 0.05
        { "wwww", "quick", 0, Praise.KeepTrying.Text },
        { "", "mid", 0, Praise.KeepTrying.Text },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Stars_and_praise_follow_the_first_tries(string marks, string pace, int stars, string praise)
    {
        var lesson = Lesson(marks, pace);
        Assert.Equal(stars, LessonStars.For(lesson));
        Assert.Equal(praise, Praise.For(lesson).Text);
    }

    [Theory]
    [InlineData(float.NaN, float.PositiveInfinity, 3)]
    [InlineData(-4f, 9f, 3)]
    public void Scores_outside_their_range_never_change_a_band_by_more_than_the_tie_break(float time, float operations, int stars) =>
        Assert.Equal(stars, LessonStars.For([new QuestionOutcome(true, 0, time, operations)]));

    /// <summary>How each of two questions is played: "R" right first time, "r" wrong then right, "w" wrong twice.</summary>
    [Theory]
    [InlineData("RR", 3, "表扬_全对")]
    [InlineData("rr", 1, "表扬_坚持")]
    [InlineData("ww", 0, "表扬_加油")]
    [InlineData("Rw", 1, "表扬_加油")]
    public async Task The_results_panel_pops_the_stars_with_a_chime_and_sends_them_with_the_record(string plays, int stars, string clip)
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 1, correctTimes: 1), Courseware.Sudoku4(id: 2, correctTimes: 1));
        run.App.Sounds.Clear();
        for (var i = 0; i < 2; i++)
        {
            var s = run.Sudoku(i);
            if (plays[i] == 'R') s.Fill();
            else
            {
                s.Fill(wrongAt: s.FillableCells.First());
                s.Submit();
                s.Retry();
                if (plays[i] == 'r') s.Fill(); else s.Fill(wrongAt: s.FillableCells.First());
            }
            s.Submit();
            s.Next();
        }
        var panel = run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
        var shown = panel.resultStars!;
        Assert.Equal(stars, panel.lessonStars);
        Assert.Equal(clip, panel.praiseAudio!.Clip!.Name);
        run.App.WaitUntil(() => shown.Done, "the stars to settle");
        Assert.Equal(stars, shown.popped);
        Assert.Equal(Enumerable.Repeat("音效_星星", stars), run.App.Sounds.Where(n => n == "音效_星星"));
        Assert.All(shown.row!.stars, s => Assert.Equal(System.Numerics.Vector2.One, s.Owner.LocalScale));
        Assert.Equal(stars, shown.row.stars.Count(s => s.Color == StarArt.Earned));
        Assert.True(shown.Owner.ActiveInHierarchy);

        run.App.WaitUntil(() => run.Uploads.Count == 1, "the upload");
        using var body = JsonDocument.Parse(run.Uploads[0].BodyText);
        Assert.Equal(stars, body.RootElement.GetProperty("stars").GetInt32());
    }
}
