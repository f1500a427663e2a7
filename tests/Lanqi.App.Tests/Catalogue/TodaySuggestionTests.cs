/*
 * Checks which lesson is suggested for today and why, at two levels. The table-driven tests call
 * `TodaySuggestion.For` directly with hand-made records and a fixed clock, so they need no app.
 * The others start the app through `CatalogueRun`, script the answer of the record request with
 * JSON built by `Page`, log in, and then look at the card above the owned classes. `InStudyRoom`
 * does that start-up for tests whose answer comes without an added delay; the slow-answer test
 * repeats the steps itself because it needs one.
 */
using Lanqi.App.Catalogue;

namespace Lanqi.App.Tests.Catalogue;

/// <summary>Today's suggestion: the rule on a table of record histories, then the card in the study room.</summary>
public sealed class TodaySuggestionTests
{
    /// <summary>
    /// Ages in the table count back from this fixed moment, which is also handed to the rule, so
    /// the 3-day limit gives the same result on any day. `Page` dates its records from the real
    /// clock instead.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0);

    // Two owned classes: lessons with exercises tagged 1 (span), 2 (span), 3 (depth).
    private static readonly OwnedLesson Look = new(1, 11, 101, "看一看", [1]);
    private static readonly OwnedLesson Remember = new(1, 12, 102, "记一记", [3]);
    private static readonly OwnedLesson Count = new(1, 13, 103, "数一数", [2]);
    private static readonly OwnedLesson Listen = new(2, 21, 201, "听一听", [1]);
    private static readonly OwnedLesson MemoryChallenge = new(2, 22, 202, "记忆大挑战", [3]);
    /// <summary>
    /// Three span lessons and two depth lessons, spread over both classes, so either ability leaves
    /// a choice between lessons and a pick may cross classes. No lesson here trains distraction,
    /// affect or impulse.
    /// </summary>
    private static readonly OwnedLesson[] Owned = [Look, Remember, Count, Listen, MemoryChallenge];

    /// <summary>A record of a lesson some days ago; abilities in ability order (span, distraction, affect, impulse, depth).</summary>
    private static PastRecord R(OwnedLesson l, double daysAgo, float span = 0.9f, float distraction = 0.9f,
        float affect = 0.9f, float impulse = 0.9f, float depth = 0.9f) =>
        new(l.ClassId, l.LessonId, Now.AddDays(-daysAgo), [span, distraction, affect, impulse, depth]);

    /// <summary>
    /// Each row holds the reason, the records, the owned lessons, the expected ability index (0
    /// span to 4 depth) and the expected lesson id; ability -1 expects no suggestion, and its
    /// lesson id is not compared. Ability and lesson are chosen separately. In the distraction row
    /// the averages are about 0.62 for distraction and 0.9 for the rest, giving ability 1. 数一数 has
    /// the lowest score, 0.55, but was played yesterday, so 看一看 with 0.6 wins (lesson 11). Playing
    /// 4 days ago no longer counts as lately.
    /// </summary>
    public static TheoryData<string, PastRecord[], OwnedLesson[], int, int> Histories => new()
    {
        { "no record yet: nothing to suggest", [], Owned, -1, 0 },
        { "depth weakest: the depth lesson not played lately, before one played yesterday",
            [R(Remember, 1, depth: 0.6f), R(Look, 2)], Owned, 4, 22 },
        { "depth weakest, both depth lessons played long ago: the lower past depth score",
            [R(Remember, 5, depth: 0.6f), R(MemoryChallenge, 4, depth: 0.7f)], Owned, 4, 12 },
        { "depth weakest, both played in the last 3 days: still the lower past score",
            [R(Remember, 1, depth: 0.6f), R(MemoryChallenge, 2, depth: 0.55f)], Owned, 4, 22 },
        { "distraction weakest: the lowest past score among lessons not played lately",
            [R(Look, 5, distraction: 0.6f), R(Count, 1, distraction: 0.55f), R(Listen, 6, distraction: 0.7f)], Owned, 1, 11 },
        { "impulse weakest, every played lesson recent: the lowest past score",
            [R(Look, 0.5, impulse: 0.7f), R(Listen, 1, impulse: 0.6f)], Owned, 3, 21 },
        { "only the newest 10 records choose the ability (an old low impulse score does not)",
            [.. Enumerable.Range(0, 10).Select(i => R(Listen, 4 + i, affect: 0.7f)), R(Look, 30, impulse: 0.5f)], Owned, 2, 21 },
        { "all equal: the first ability, 注意广度, and a span lesson never played first",
            [R(Look, 5), R(Count, 6)], Owned, 0, 21 },
        { "the only played lesson's class is no longer owned: nothing to suggest",
            [R(Look, 5, affect: 0.6f)], [Remember, Count], -1, 0 },
        { "depth weakest with no depth lesson owned: the played lesson lowest in depth",
            [R(Look, 5, depth: 0.6f), R(Listen, 6, depth: 0.55f)], [Look, Count, Listen], 4, 21 },
        { "a record from the future (a clock set wrong) is not 'lately'",
            [R(Remember, -2, depth: 0.6f), R(MemoryChallenge, 1, depth: 0.7f)], Owned, 4, 12 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_weakest_ability_of_the_newest_records_picks_a_lesson_that_trains_it(string why, PastRecord[] records,
        OwnedLesson[] owned, int ability, int lesson)
    {
        var s = TodaySuggestion.For(records, owned, Now);
        if (ability < 0)
        {
            Assert.True(s == null, why);
            return;
        }
        // The row's reason is the failure message, and the null check comes first so that the
        // comparison below can read the suggestion.
        Assert.True(s != null, why);
        Assert.Equal((ability, lesson), (s!.Ability, s.Lesson.LessonId));
    }

    [Fact]
    public void The_line_says_why_in_plain_words()
    {
        var s = TodaySuggestion.For([R(Remember, 1, depth: 0.6f), R(Look, 2, depth: 0.5f)], Owned, Now)!;
        // Depth averages (0.6 + 0.5) / 2 = 0.55, hence 55 points. 记一记 was played yesterday, which
        // leaves 记忆大挑战, the depth lesson without a record.
        Assert.Equal("最近2次练习里，「注意深度」最弱（55分）。《记忆大挑战》练习长时间专注、记得牢。", s.Why);
    }

    /// <summary>
    /// Builds the service's answer for one page of records. Every ability but depth is fixed at
    /// 0.9, so a lower depth makes depth the weakest; calling it without records gives a valid,
    /// empty page.
    /// </summary>
    private static string Page(params (int ClassId, int Lesson, double DaysAgo, double Depth)[] records)
    {
        // The depth is written in the invariant culture, because a decimal comma would break the
        // JSON.
        var rows = records.Select(r =>
            $$"""{"id":1,"classId":{{r.ClassId}},"coursewareId":1,"classCoursewareId":{{r.Lesson}},"startTime":"{{DateTime.Now.AddDays(-r.DaysAgo):yyyy-MM-dd HH:mm:ss}}","endTime":"2026-01-01 00:00:00","accuracy":1,"correctQuantity":1,"errorQuantity":0,"totalQuantity":1,"attentionSpanWidth":0.9,"distractionResistance":0.9,"positiveAffect":0.9,"impulseControl":0.9,"attentionDepth":{{r.Depth.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"createTime":"2026-01-01 00:00:00","queryClassName":"x","queryCourseWareName":"y"}""");
        return CountingProxy.Ok($$"""{"records":[{{string.Join(",", rows)}}],"pageCount":1,"total":{{records.Length}},"page":1,"capacity":50}""");
    }

    /// <summary>
    /// The answer is scripted before the login, so the first record request already meets it. The
    /// caller owns the returned run and must dispose of it.
    /// </summary>
    private static async Task<CatalogueRun> InStudyRoom(string page)
    {
        var run = await CatalogueRun.StartAsync(p => p.Script("game/user/record/page", 200, page));
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 3, "owned cards");
        return run;
    }

    [Fact]
    public async Task After_a_history_weak_in_depth_the_card_suggests_a_depth_lesson_not_played_lately_and_opens_it()
    {
        // 记一记 (a memory lesson of the starter class) was played yesterday with a low depth score.
        await using var run = await InStudyRoom(Page((2, 205, 1, 0.55), (2, 201, 2, 0.6)));
        // The class cards come with the suggestion already above them: nothing moves once they show.
        var card = run.Owned.todaySuggestion!;
        Assert.NotNull(card.shown);
        Assert.True(card.card!.ActiveInHierarchy);
        Assert.Equal(4, card.shown!.Ability);
        // The lessons come from the service, not from the table above, so the pick is checked by
        // its depth tag and by not being yesterday's lesson, rather than by a fixed id.
        Assert.Contains(3, card.shown.Lesson.AbilityTags);
        Assert.NotEqual(205, card.shown.Lesson.LessonId);
        // (0.55 + 0.6) / 2 = 0.575, shown as 58 points.
        Assert.StartsWith("最近2次练习里，「注意深度」最弱（58分）。", card.whyText!.Text);
        Assert.Contains(card.shown.Lesson.Name, card.lessonText!.Text);
        // The class cards move down below it.
        run.App.Stage.EnsureLayout();
        // The card's Y may not lie below the top of the scroll view; half a unit is allowed for
        // rounding.
        Assert.True(card.card.WorldRect.Y >= run.Owned.scrollView!.Owner.WorldRect.YMax - 0.5f);

        var lesson = card.shown.Lesson;
        run.App.Host.Click(card.goBtn!.Owner);
        run.WaitForRequest("game/class/courseware?coursewareId=" + lesson.CoursewareId);
        Assert.True(run.App.IsShown(UIPanelType.courseQuestionManagerPanel));
        // Both ids must match: the class id decides which lesson list the return key leads to.
        Assert.Equal((lesson.ClassId, lesson.LessonId), (run.App.Gsm.choiceClassIndex, run.App.Gsm.classCoursewareId));
        // Leaving the lesson lands on its class's lesson list.
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "returnBtn");
        run.App.WaitForPanel(UIPanelType.chooseStudyCoursePanel);
        run.WaitForRequest("game/class/hour?classId=" + lesson.ClassId);
    }

    [Fact]
    public async Task A_slow_history_does_not_hold_the_cards_long_nor_move_them_later()
    {
        // The answer comes 600 ms after the card's own waiting time has run out, so the class
        // cards have to appear without it.
        await using var run = await CatalogueRun.StartAsync(p => p.Script("game/user/record/page", 200, Page((2, 205, 1, 0.55)),
            delayMs: (int)(TodaySuggestionCard.WaitSeconds * 1000) + 600));
        run.Login(CatalogueRun.AssessedPhone);
        run.App.WaitUntil(() => run.ContentShown && run.OwnedCards.Count >= 3, "owned cards");
        var card = run.Owned.todaySuggestion!;
        Assert.False(card.card!.ActiveSelf);
        run.App.Stage.EnsureLayout();
        // Taken before the late answer is handled, as the position to compare with at the end.
        var first = run.OwnedCards[0].Owner.WorldRect;
        run.WaitForRequest("game/user/record/page");
        // Gives the late answer time to arrive; otherwise the checks below would only repeat the
        // state from before it.
        run.Settle(1.5);
        Assert.False(card.card.ActiveSelf);
        run.App.Stage.EnsureLayout();
        Assert.Equal(first, run.OwnedCards[0].Owner.WorldRect);
    }

    /// <summary>
    /// An empty page and a refused request must look the same to the player: no card, and no
    /// suggestion kept behind it.
    /// </summary>
    [Theory]
    [InlineData("none yet")]
    [InlineData("refused")]
    public async Task Without_a_record_the_card_stays_hidden(string answer)
    {
        await using var run = await InStudyRoom(answer == "none yet" ? Page() : CountingProxy.Refused);
        // The card is hidden before any answer too, so the request has to be seen before its
        // absence proves anything.
        run.WaitForRequest("game/user/record/page");
        run.Settle();
        Assert.False(run.Owned.todaySuggestion!.card!.ActiveSelf);
        Assert.Null(run.Owned.todaySuggestion.shown);
    }
}
