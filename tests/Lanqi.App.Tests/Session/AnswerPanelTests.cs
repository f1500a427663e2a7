/*
 * Checks what a player sees and what gets recorded after a submit: the verdict text, sound,
 * picture and keys of the answer panel, then the lists the next-question key fills in the session
 * driver. Four tests run the probe module, whose check answers what the test sets, and the last
 * plays a sudoku. Each starts a session run, drives it through a player's calls such as Submit,
 * Retry and Next, and compares panel and manager state. Where verdict sounds matter, a Verdicts
 * listener is opened before the run and gathers their names for AssertVerdict.
 */
using System.Numerics;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

public sealed class AnswerPanelTests
{
    /// <summary>
    /// Place of the next-question key when no retry key shows; with one, it stands at Beside, 155
    /// units further right at the same height.
    /// </summary>
    private static readonly Vector2 Alone = new(40, -240);
    private static readonly Vector2 Beside = new(195, -240);

    private static void AssertVerdict<T>(ModulePlayer<T> s, string text, bool retryShown, string? sound, List<string> played) where T : QuestionManager
    {
        var a = s.Answer;
        Assert.True(s.AnswerShown);
        Assert.Equal(text, a.askStudentText!.Text);
        Assert.True(a.nextQuestionBtn!.Owner.ActiveSelf);
        Assert.Equal(retryShown, a.againBtn!.Owner.ActiveSelf);
        Assert.Equal(retryShown ? Beside : Alone, a.nextQuestionBtn.Owner.AnchoredPosition);
        // Only the latest sound is compared, since the list still holds those of earlier submits
        // in the same test.
        Assert.Equal(sound, played.LastOrDefault());
        Assert.Same(s.Manager.isAnswerIsSure ? CourseQuestionManager.instance!.succeseSprite : CourseQuestionManager.instance!.failSprite,
            a.peopleImage!.Sprite);
        Assert.Equal(new Vector2(220, 220), a.peopleImage.Owner.Size);
    }

    private sealed class Verdicts : IDisposable
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// The event is static, so a listener left behind would go on collecting from other tests.
        /// Dispose can remove it because both delegates name the same method on the same list.
        /// </summary>
        public Verdicts() => QuestionManager.VerdictPlayed += Played.Add;
        public void Dispose() => QuestionManager.VerdictPlayed -= Played.Add;
    }

    [Fact]
    public async Task A_right_answer_offers_only_the_next_question_and_counts_as_retried()
    {
        using var v = new Verdicts();
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(correctTimes: 2));
        var s = run.Probe(0);
        s.Start();
        s.SubmitAs(right: true, accuracy: 1f);
        AssertVerdict(s, "恭喜你答对了！", retryShown: false, "答对", v.Played);
        Assert.True(s.Manager.isResetPlay);
        Assert.Equal(0.5f, s.Manager.Owner.FindDeep("answerPanel")!.GetComponent<Lanqi.Engine.Media.AudioPlayer>()!.Volume);
    }

    /// <summary>
    /// The retry, not the wrong answer, spends a chance: the first verdict still says 2, the second
    /// 1 and the third none, so two chances allow three submits.
    /// </summary>
    [Fact]
    public async Task Two_chances_count_down_through_two_retries_and_the_record_keeps_the_retries()
    {
        using var v = new Verdicts();
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(correctTimes: 2));
        var s = run.Probe(0);
        s.Start();
        s.Submit();
        AssertVerdict(s, "答错啦，你还有2次答题机会。", retryShown: true, "失败再试试", v.Played);
        Assert.False(s.Manager.isResetPlay);
        s.Retry();
        Assert.False(s.AnswerShown);
        Assert.True(s.Manager.isStartTime);
        s.Submit();
        AssertVerdict(s, "答错啦，你还有1次答题机会。", retryShown: true, "失败再试试", v.Played);
        s.Retry();
        s.Submit();
        AssertVerdict(s, "答错啦，没有答题机会了！", retryShown: false, "失败结束", v.Played);
        Assert.Equal(0, s.Manager.canAnswerNum);
        Assert.Equal(2, s.Manager.studyNum);

        s.Next();
        var record = Assert.Single(run.Driver.newSendStudyRecord);
        // errorQuantity matches the retries used (studyNum 2) and totalQuantity the chances left
        // (canAnswerNum 0).
        Assert.Equal(2, record.errorQuantity);
        Assert.Equal(0, record.totalQuantity);
        Assert.Equal(1, record.metaId);
        Assert.Equal(s.Manager.clickNum, record.correctQuantity);
    }

    [Fact]
    public async Task Unlimited_chances_always_offer_a_retry()
    {
        using var v = new Verdicts();
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(correctTimes: -1));
        var s = run.Probe(0);
        s.Start();
        for (var i = 0; i < 3; i++)
        {
            s.Submit();
            AssertVerdict(s, "答错了，再来一次加油吧！", retryShown: true, "失败再试试", v.Played);
            s.Retry();
            // -1 means no limit and is not counted down, while studyNum still grows with each
            // retry.
            Assert.Equal(-1, s.Manager.canAnswerNum);
        }
        Assert.Equal(3, s.Manager.studyNum);
    }

    [Fact]
    public async Task No_chances_end_the_question_at_the_first_wrong_answer()
    {
        using var v = new Verdicts();
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(correctTimes: 0), ProbeModule.Record(id: 2));
        var s = run.Probe(0);
        s.Start();
        s.Submit();
        AssertVerdict(s, "答错啦，没有答题机会了！", retryShown: false, "失败结束", v.Played);
        s.Next();
        // A wrong answer without a retry files 0.5 as its retry score.
        Assert.Equal([0.5f], run.Driver.isResetPlayList);
        Assert.Equal([false], run.Driver.GetAnswerIsTrueList);
        var record = Assert.Single(run.Driver.newSendStudyRecord);
        // errorQuantity counts retries, not wrong answers, so one failed submit without a retry
        // files 0.
        Assert.Equal(0, record.errorQuantity);
        Assert.Equal(0f, record.accuracy);
    }

    [Fact]
    public async Task The_next_question_key_files_scores_and_a_study_record_with_its_times()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 41, abilityTag: 3, operateTimes: 12), Courseware.Sudoku4(id: 42));
        var s = run.Sudoku(0);
        run.App.Host.RunFor(2f);
        s.Fill();
        s.Submit();
        s.Next();
        var d = run.Driver;
        Assert.Equal([true], d.GetAnswerIsTrueList);
        Assert.Equal([1f], d.isResetPlayList);
        // Ability tag 3 sends the accuracy to this list and leaves the next one empty; the record
        // carries the same tag as usageType.
        Assert.Equal([1f], d.questionTypeSwAccuracyList);
        Assert.Empty(d.questionTypeSjAndTjAccuracyList);
        Assert.Equal(GameStudentManager.OperationScore(0.6f, 1f, 12f, 23f), d.clickNumList.Single());
        var r = d.newSendStudyRecord.Single();
        Assert.Equal(41, r.metaId);
        Assert.Equal(1f, r.accuracy);
        Assert.Equal(23f, r.correctQuantity); // 11 changes of selection (the first cell starts selected) and 12 digits
        Assert.Equal(3, r.usageType);
        Assert.Equal(2, r.totalQuantity);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", r.startTime!);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", r.endTime!);
        // Fixed-width text with the largest unit first sorts in time order under ordinal
        // comparison. Equality is allowed because a quick run can start and end within one second.
        Assert.True(string.CompareOrdinal(r.startTime, r.endTime) <= 0);
    }
}
