/*
 * Exercises the shared session flow with the probe module, from linking a module's panels to
 * filing a finished question. A test starts a run from probe records, takes a player for question
 * 0 and moves it through start, optional memorising, submit, retry and next. The manager holds the
 * state under test: timer, operation count, chances and accuracy. The probe panels count builds,
 * resets and memorise starts, which shows how often the base calls each hook.
 */
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

/// <summary>What every module gets from the session base, seen through the probe module.</summary>
public sealed class ModuleKitTests
{
    [Fact]
    public async Task The_template_links_the_parts_and_the_common_keys_reach_their_texts()
    {
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(memorise: true));
        var m = run.Manager<ProbeManager>(0);
        // The typed fields must hold the very objects in the base fields; a second instance would
        // let module code and base code work on different panels.
        Assert.Same(m.questionPanel, m.probeQuestionPanel);
        Assert.Same(m.startPanel, m.probeStartPanel);
        Assert.Same(m.memorisePanel, m.probeMemorisePanel);
        Assert.Same(m, m.probeQuestionPanel!.probeManager);
        Assert.Same(m.answerPanel!.Owner, m.probeQuestionPanel.answerPanel);
        Assert.Equal("探针说明", m.startPanelStemText!.Text);
        Assert.Equal("探针题干", m.questionPanelStemText!.Text);
        Assert.Equal("探针题干", m.probeMemorisePanel!.stemText!.Text);
        // The record's chances replace the content's copy.
        Assert.Equal(2, m.canAnswerNum);
    }

    [Fact]
    public async Task Submit_plays_its_sound_then_the_verdict_with_the_checks_accuracy_and_locks_the_board()
    {
        var verdicts = new List<string>();
        QuestionManager.VerdictPlayed += verdicts.Add;
        try
        {
            await using var run = await SessionRun.StartAsync(ProbeModule.Record());
            var p = run.Probe(0);
            p.Start();
            run.App.Host.RunFor(1f);
            // Clearing here drops whatever start-up played, so the next check sees only the
            // submit's own sound. The verdict is announced through VerdictPlayed and does not
            // appear in this list.
            run.App.Sounds.Clear();
            p.SubmitAs(right: false, accuracy: 0.25f);
            Assert.Equal(["音效_1"], run.App.Sounds);
            Assert.Equal(["失败再试试"], verdicts);
            Assert.Equal((false, 0.25f), (p.Manager.isAnswerIsSure, p.Manager.accuracy));
            Assert.False(p.Manager.isStartTime);
            Assert.True(p.AnswerShown);
            Assert.True(p.BoardLocked);
            var time = p.Manager.userTimer;
            run.App.Host.RunFor(1f);
            // Exact equality holds because a submit stops the timer, so a further second of host
            // time adds nothing.
            Assert.Equal(time, p.Manager.userTimer);
        }
        finally { QuestionManager.VerdictPlayed -= verdicts.Add; }
    }

    /// <summary>
    /// NaN needs its own case: it compares false with both bounds, so a plain range clamp would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public async Task An_accuracy_outside_0_to_1_is_kept_inside(float given, float kept)
    {
        await using var run = await SessionRun.StartAsync(ProbeModule.Record());
        var p = run.Probe(0);
        p.Start();
        p.SubmitAs(right: false, accuracy: given);
        Assert.Equal(kept, p.Manager.accuracy);
    }

    /// <summary>
    /// One retry takes the chances from 2 to 1 and studyNum from 0 to 1. Resets rises to 1 while
    /// Builds stays at 1, so the board is reset in place and its key listeners are not added twice.
    /// </summary>
    [Fact]
    public async Task Retry_hands_the_board_its_reset_once_unlocks_it_and_keeps_operations_and_time()
    {
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(correctTimes: 2));
        var p = run.Probe(0);
        p.Start();
        p.Operate();
        p.Operate();
        run.App.Host.RunFor(1f);
        p.SubmitAs(right: false, accuracy: 0.5f);
        var time = p.Manager.userTimer;
        p.Retry();
        Assert.Equal(1, p.Panel.Resets);
        Assert.Equal(1, p.Panel.Builds);
        Assert.False(p.BoardLocked);
        Assert.False(p.AnswerShown);
        Assert.Equal((1, 1), (p.Manager.canAnswerNum, p.Manager.studyNum));
        Assert.Equal(2f, p.Manager.clickNum);
        Assert.True(p.Manager.isStartTime);
        run.App.Host.RunFor(0.5f);
        // The timer carries on from the value it had at the submit rather than restarting from
        // zero.
        Assert.True(p.Manager.userTimer > time);
    }

    [Fact]
    public async Task A_memorise_panel_comes_between_the_start_key_and_the_board_whose_timer_starts_only_then()
    {
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(memorise: true));
        var p = run.Probe(0);
        var m = p.Manager;
        Assert.True(m.startPanel!.Owner.ActiveSelf);
        Assert.True(m.memorisePanel!.Owner.ActiveSelf);
        Assert.False(m.questionPanel!.Owner.ActiveSelf);
        // The start panel lies over the material.
        Assert.True(m.startPanel.Owner.SiblingIndex > m.memorisePanel.Owner.SiblingIndex);
        Assert.True(m.memorisePanel.Owner.SiblingIndex > m.questionPanel.Owner.SiblingIndex);

        p.Start();
        Assert.Equal(1, m.probeMemorisePanel!.Begun);
        // Time spent memorising does not count as answer time: a full second passes below and
        // userTimer stays at 0.
        Assert.False(m.isStartTime);
        run.App.Host.RunFor(1f);
        Assert.Equal(0f, m.userTimer);

        p.EndMemorise();
        Assert.False(m.memorisePanel.Owner.ActiveSelf);
        Assert.True(m.questionPanel.Owner.ActiveSelf);
        Assert.True(m.isStartTime);
        // The board is built by the time memorising ends, and the count must still be 1 after the
        // second visit below.
        Assert.Equal(1, p.Panel.Builds);

        // Going back to the material keeps the answer timer running; the board is built only once.
        p.Operate();
        var time = m.userTimer;
        m.memorisePanel.ShowAgain();
        Assert.Equal(2, m.probeMemorisePanel.Begun);
        Assert.False(m.questionPanel.Owner.ActiveSelf);
        run.App.Host.RunFor(0.5f);
        Assert.True(m.userTimer > time);
        p.EndMemorise();
        Assert.Equal(1, p.Panel.Builds);
        Assert.Equal(1f, m.clickNum);
    }

    /// <summary>
    /// The second record gives the next key a question to show. A right first answer files 1 as its
    /// retry score, and ability tag 3 puts the accuracy in the Sw list alone.
    /// </summary>
    [Fact]
    public async Task The_next_question_key_files_the_question_once_into_every_list()
    {
        await using var run = await SessionRun.StartAsync(ProbeModule.Record(id: 7, abilityTag: 3), ProbeModule.Record(id: 8));
        var p = run.Probe(0);
        p.Start();
        p.SubmitAs(right: true, accuracy: 1f);
        p.Next();
        var d = run.Driver;
        Assert.Equal([true], d.GetAnswerIsTrueList);
        Assert.Equal([1f], d.isResetPlayList);
        Assert.Single(d.questionUseTimeList);
        Assert.Single(d.clickNumList);
        Assert.Equal([1f], d.questionTypeSwAccuracyList);
        Assert.Empty(d.questionTypeSjAndTjAccuracyList);
        Assert.Equal(7, Assert.Single(d.newSendStudyRecord).metaId);
        Assert.True(d.questionList[1].Owner.ActiveSelf);
    }
}
