using System.Text.Json;
using Lanqi.App.Session;
using Lanqi.App.Tests.Session;

namespace Lanqi.App.Tests.Practice;

/// <summary>
/// A lesson under practice time, its clock sped up 60 times (a frame second is a practice minute):
/// the break card and the daily limit come between questions, never inside one.
/// </summary>
public sealed class PracticeSessionTests
{
    private static readonly DateTime Morning = new(2027, 3, 8, 9, 0, 0);

    private static async Task<SessionRun> Lesson(int limit, int rest, int questions = 3)
    {
        var records = Enumerable.Range(1, questions).Select(i => ProbeModule.Record(id: i)).ToArray();
        var run = await SessionRun.StartAsync(Courseware.Envelope(records), enter: false);
        var practice = PracticeTime.Current;
        practice.Clock = new ManualClock(Morning, speed: 60);
        practice.SetLimit(limit);
        practice.SetBreak(rest);
        run.Enter();
        return run;
    }

    private static int SecondsLeft(BreakCard card) => int.Parse(card.countDownText!.Text.TrimEnd('秒'));

    private static bool Open(SessionRun run, int i) => run.Driver.questionList[i].Owner.ActiveInHierarchy;

    private static void Finish(SessionRun run, int i)
    {
        var p = run.Probe(i);
        if (p.Manager.startPanel!.Owner.ActiveInHierarchy) p.Start();
        p.SubmitAs(right: true, accuracy: 1f);
        p.Next();
    }

    [Fact]
    public async Task A_due_break_waits_for_the_question_then_a_minute_card_stops_the_count_and_blocks_the_lesson()
    {
        await using var run = await Lesson(limit: 0, rest: 10);
        var card = run.Driver.breakCard!;
        run.App.Host.RunFor(10.5f);
        Assert.False(card.IsShowing);
        Assert.True(Open(run, 0));

        Finish(run, 0);
        Assert.True(card.IsShowing);
        Assert.False(Open(run, 1));
        Assert.Equal(PracticeRules.BreakText, card.breakText!.Text);
        Assert.InRange(SecondsLeft(card), 58, 60);
        Assert.Equal(PracticeRules.BreakClip, card.breakAudio!.Clip?.Name);
        Assert.True(card.breakAudio.IsPlaying);

        // The card covers the lesson: its back key cannot be reached, and resting is not practising.
        var used = PracticeTime.Current.PractisedToday;
        run.App.Host.Click(run.Driver.returnBtn!.Owner);
        run.App.Host.RunFor(0.5f);
        Assert.True(run.Driver.IsShown);
        Assert.InRange(SecondsLeft(card), 28, 30);
        Assert.Equal(used, PracticeTime.Current.PractisedToday);

        run.App.Host.RunFor(0.55f);
        Assert.False(card.IsShowing);
        Assert.True(Open(run, 1));
        // The next break is ten practice minutes later.
        run.App.Host.RunFor(5);
        Finish(run, 1);
        Assert.False(card.IsShowing);
        Assert.True(Open(run, 2));
    }

    [Fact]
    public async Task At_the_limit_the_lesson_ends_after_the_question_and_its_record_is_uploaded()
    {
        await using var run = await Lesson(limit: 15, rest: 0);
        run.App.Host.RunFor(7);
        Finish(run, 0);
        Assert.True(Open(run, 1));
        run.App.Host.RunFor(9);
        // Over the limit, the question on screen still runs to its end.
        Assert.True(Open(run, 1));
        Finish(run, 1);

        var results = run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
        Assert.True(results.IsShown);
        Assert.False(run.Driver.IsShown);
        run.App.WaitUntil(() => run.Uploads.Count == 1, "the upload");
        using var doc = JsonDocument.Parse(run.Uploads[0].BodyText);
        Assert.Equal(2, doc.RootElement.GetProperty("totalQuantity").GetDouble());
        Assert.Equal([1, 2], doc.RootElement.GetProperty("detailsList").EnumerateArray().Select(d => d.GetProperty("metaId").GetInt32()));
        Assert.Equal(SessionRun.CoursewareId, doc.RootElement.GetProperty("coursewareId").GetInt32());

        // A lesson opened after the limit (by any way in) says so and opens no question.
        run.Enter();
        Assert.True(run.Driver.noQuestionPanel!.ActiveInHierarchy);
        Assert.Equal(PracticeRules.LockedText, run.Driver.noQuestionText!.Text);
        Assert.All(run.Driver.questionList, q => Assert.False(q.Owner.ActiveInHierarchy));
        Assert.False(run.Driver.noQuestionRetryBtn!.Owner.ActiveInHierarchy);
    }

    [Fact]
    public async Task Time_counts_only_while_a_lesson_is_open()
    {
        await using var run = await Lesson(limit: 0, rest: 0, questions: 1);
        run.App.Host.RunFor(2);
        Finish(run, 0);
        var used = PracticeTime.Current.PractisedToday;
        Assert.InRange(used, 118, 130);
        run.App.Host.RunFor(3);
        Assert.Equal(used, PracticeTime.Current.PractisedToday);
        // Saved when the lesson closed.
        Assert.Equal(used, new PracticeTime(Path.Combine(run.App.DataDir, PracticeStore.FileName), new ManualClock(Morning)).PractisedToday, 3);
    }
}
