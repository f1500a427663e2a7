/*
 * Plays whole scripted lessons on the exercise panel and checks which question modules it builds,
 * what its progress, time and message texts show, and what is left after it is closed. Most tests
 * start a SessionRun with records or a raw answer string and read the driver's state once the
 * lesson is up. The tests about slow or late answers hold the server's reply behind a gate, so
 * that the test itself fixes the order of request, leaving and reply.
 */
using System.Text.Json.Nodes;
using Lanqi.App.Modules.ClassicSudoku;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

public sealed class SessionDriverTests
{
    [Fact]
    public async Task Modules_are_named_by_record_and_the_progress_follows_the_question_on_screen()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 11), Courseware.Sudoku4(id: 12));
        var d = run.Driver;
        Assert.Equal(2, d.questionList.Count);
        Assert.Equal(["Question_1", "Question_2"], d.questionList.Select(q => q.Owner.Name));
        Assert.True(d.questionList[0].Owner.ActiveSelf);
        // Both modules are built at the start under the same parent; only the one on screen is
        // active.
        Assert.False(d.questionList[1].Owner.ActiveSelf);
        Assert.Equal("1/2", d.sliderText!.Text);
        // The bar is the question's position divided by the total: 1 / 2 = 0.5 here, and 2 / 2 = 1
        // after the move to the second question.
        Assert.Equal(0.5f, d.sliderImage!.FillAmount);
        Assert.Same(d.questionBoxTrans, d.questionList[1].Owner.Parent);

        var s = run.Sudoku(0);
        // Fill writes the solution into the open cells, so the submit is judged on a full, right
        // board before the key to the next question is pressed.
        s.Fill();
        s.Submit();
        s.Next();
        run.App.Host.Step();
        Assert.False(d.questionList[0].Owner.ActiveSelf);
        Assert.True(d.questionList[1].Owner.ActiveSelf);
        Assert.Equal("2/2", d.sliderText.Text);
        Assert.Equal(1f, d.sliderImage.FillAmount);
        Assert.Equal("00:00:00", d.timeShowText!.Text);
    }

    [Fact]
    public async Task A_record_without_a_module_is_skipped_and_the_rest_of_the_lesson_runs()
    {
        // Neither code is served: "t0000" is unknown, and "T1201" differs from the served "t1201"
        // only in its capital letter, so the lookup of a type is case-sensitive.
        var other = Courseware.Record(20, "t0000", new JsonObject { ["ucw_stem"] = "没有这种题" });
        var unknown = Courseware.Record(21, "T1201", new JsonObject());
        await using var run = await SessionRun.StartAsync(other, Courseware.Sudoku4(id: 22), unknown);
        var d = run.Driver;
        Assert.Single(d.questionList);
        Assert.Equal(22, d.questionList[0].questionId);
        // The name keeps the record's position in the answer, second of three, while the total and
        // the progress text count only the modules that were built. Hence "Question_2" next to
        // "1/1".
        Assert.Equal("Question_2", d.questionList[0].Owner.Name);
        Assert.Equal(1f, d.totleQuestionNum);
        Assert.Equal("1/1", d.sliderText!.Text);
        Assert.Single(d.questionBoxTrans!.Children);
    }

    [Fact]
    public async Task A_record_that_names_a_key_twice_does_not_stop_the_lesson()
    {
        // The service's own reader takes the last value of a repeated key; so does the app.
        var answer = Courseware.Envelope(Courseware.Sudoku4(id: 31), Courseware.Sudoku4(id: 32), Courseware.Sudoku4(id: 33))
            .Replace("{\"id\":32,", "{\"id\":32,\"id\":34,", StringComparison.Ordinal);
        // A JsonObject cannot hold a key twice, so the repeated id is put into the serialized
        // text, and the string overload passes that text on as it is. The second record now
        // carries 32 and then 34, and 34 must win.
        await using var run = await SessionRun.StartAsync(answer);
        var d = run.Driver;
        Assert.Equal([31, 34, 33], d.questionList.Select(q => q.questionId));
        Assert.Equal(3f, d.totleQuestionNum);
        Assert.Equal("1/3", d.sliderText!.Text);
    }

    [Fact]
    public async Task An_answer_with_more_records_than_a_lesson_holds_builds_the_first_200()
    {
        // This gives 250 records whose ids equal their positions. A last id of 200 therefore shows
        // that the first 200 were kept in order, which the count alone would not.
        var records = Enumerable.Range(1, CourseQuestionManager.MaxQuestions + 50).Select(i => Courseware.Sudoku4(id: i)).ToArray();
        await using var run = await SessionRun.StartAsync(records);
        var d = run.Driver;
        Assert.Equal(CourseQuestionManager.MaxQuestions, d.questionList.Count);
        Assert.Equal(CourseQuestionManager.MaxQuestions, d.questionList[^1].questionId);
        Assert.Equal("1/200", d.sliderText!.Text);
    }

    [Fact]
    public async Task The_records_standards_reach_the_manager_and_correctTimes_overrides_the_content()
    {
        // The record says 2 and its content says 5, so canAnswerNum shows which of the two was
        // used.
        var record = Courseware.Sudoku4(id: 31, correctTimes: 2, contentCorrectTimes: 5, abilityTag: 3, startPanel: true);
        // The value itself contains quotation marks. They must be gone before the type is matched
        // to a module, or no manager would be built for it.
        record["type"] = "\"t1201\"";
        await using var run = await SessionRun.StartAsync(record);
        var m = run.Manager<NormalSudokuManager>(0);
        Assert.Equal("t1201", m.myQuestionType);
        Assert.Equal(2, m.canAnswerNum);
        Assert.Equal(31, m.questionId);
        // From here to ageGroup the expected numbers are those Courseware.Record writes into each
        // record, except abilityTag, which this test sets to 3 and reads back as
        // questionTypeIndex.
        Assert.Equal(12f, m.operateTimes_Standrad);
        Assert.Equal(0.6f, m.minAccuracy);
        Assert.Equal(2f, m.learnDuration_standard);
        Assert.Equal(1f, m.learnDuration_min);
        Assert.Equal(10f, m.learnCoin_standard);
        Assert.Equal(5f, m.learnCoin_min);
        Assert.Equal(3, m.questionTypeIndex);
        Assert.Equal(1, m.ageGroup);
        Assert.True(m.isHaveStartPanel);
        Assert.True((DateTime.Now - m.startTime).TotalSeconds < 30);
    }

    /// <summary>
    /// The four cases are a reported failure, an empty list, an object where the list belongs, and
    /// text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"code":500,"data":null,"exception":null,"message":"x","success":false}""")]
    [InlineData("""{"code":200,"data":[],"exception":null,"message":"","success":true}""")]
    [InlineData("""{"code":200,"data":{"id":1},"exception":null,"message":"","success":true}""")]
    [InlineData("not json")]
    public async Task A_failed_or_empty_answer_leaves_a_panel_without_questions_whose_return_key_still_works(string answer)
    {
        await using var run = await SessionRun.StartAsync(answer);
        var d = run.Driver;
        Assert.Empty(d.questionList);
        Assert.Equal(0f, d.totleQuestionNum);
        Assert.Equal("", d.sliderText!.Text);
        run.App.Host.Step(5);
        // Not an empty screen: a message that says why, with a key back.
        Assert.False(d.questionLoading!.IsShowing);
        Assert.True(d.noQuestionPanel!.ActiveInHierarchy);
        // Only the empty list counts as a lesson without questions. The last condition picks out
        // the answer whose data is an object: it reports success but is still treated as a failed
        // load.
        var failed = answer.Contains("\"success\":false") || answer == "not json" || answer.Contains("{\"id\"");
        Assert.Equal(failed ? CourseQuestionManager.LoadFailedTip : CourseQuestionManager.NoQuestionTip, d.noQuestionText!.Text);
        // The parity of the answer's length picks the key, so both return keys get used: "not
        // json" has 8 characters and takes returnBtn, while the other three answers have odd
        // lengths and take noQuestionReturnBtn.
        run.App.Click(UIPanelType.courseQuestionManagerPanel, answer.Length % 2 == 0 ? "returnBtn" : "noQuestionReturnBtn");
        Assert.False(d.IsShown);
        Assert.Equal(0, run.App.Gsm.choiceCourseNumIndex);
    }

    [Fact]
    public async Task A_lesson_of_unknown_codes_only_says_so_and_the_next_lesson_shows_none_of_the_last_ones_values()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(), Courseware.Sudoku4(id: 2));
        var d = run.Driver;
        var s = run.Sudoku(0);
        s.Start();
        // Runs the clock past a full second, so the first lesson leaves a time on the label that
        // the next one has to clear.
        run.App.Host.Step(90);
        Assert.Equal("1/2", d.sliderText!.Text);
        Assert.NotEqual("00:00:00", d.timeShowText!.Text);
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "returnBtn");

        // The next lesson holds only codes no module serves, and its answer is slow to come.
        var gate = new TaskCompletionSource();
        run.CoursewareAnswer = Courseware.Envelope(Courseware.Record(5, "t0000", new JsonObject()), Courseware.Record(6, "x", new JsonObject()));
        run.CoursewareGate = gate.Task;
        // Leaving the panel set this index back to 0, so the lesson must be chosen again before
        // the push.
        run.App.Gsm.choiceCourseNumIndex = SessionRun.CoursewareId;
        run.App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        run.App.Host.Step(3);
        // The old texts must be gone already while the answer is held back, not just once it has
        // come.
        Assert.Equal("", d.sliderText.Text);
        Assert.Equal(0f, d.sliderImage!.FillAmount);
        Assert.Equal("00:00:00", d.timeShowText.Text);
        // The wait sign, with the exercise panel's own line, once the wait has lasted 300 ms.
        Assert.True(d.questionLoading!.IsWaiting);
        Assert.False(d.questionLoading.IsShowing);
        run.App.Host.RunFor(LoadingIndicator.ShowAfter);
        Assert.True(d.questionLoading.IsShowing);
        Assert.Equal(CourseQuestionManager.LoadingTip, d.questionLoading.loadingText!.Text);
        Assert.False(d.noQuestionPanel!.ActiveInHierarchy);
        gate.SetResult();
        run.App.Host.RunUntil(() => d.noQuestionPanel.ActiveInHierarchy, 5);
        Assert.Equal(CourseQuestionManager.NoQuestionTip, d.noQuestionText!.Text);
        Assert.False(d.questionLoading.IsShowing);
        Assert.False(d.noQuestionRetryBtn!.Owner.ActiveSelf);
        Assert.Empty(d.questionList);
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "noQuestionReturnBtn");
        Assert.False(d.IsShown);
        Assert.Equal(UIPanelType.chooseStudyCoursePanel.ToString(), UIManager.Instance.Top?.Owner.Name);
    }

    [Fact]
    public async Task Leaving_with_the_return_key_pushes_the_lesson_list_uploads_nothing_and_destroys_the_modules()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(), Courseware.Sudoku4(id: 2));
        // ToList matters: leaving empties questionList, and a query evaluated only afterwards
        // would yield nothing, so Assert.All would pass without checking a single module.
        var modules = run.Driver.questionList.Select(q => q.Owner).ToList();
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "returnBtn");
        run.App.Host.Step(3);
        Assert.False(run.Driver.IsShown);
        Assert.All(modules, m => Assert.True(m.IsDestroyed));
        Assert.Empty(run.Driver.questionList);
        Assert.Equal(0, run.App.Gsm.choiceCourseNumIndex);
        Assert.Equal(UIPanelType.chooseStudyCoursePanel.ToString(), UIManager.Instance.Top?.Owner.Name);
        Assert.Empty(run.Uploads);
    }

    [Fact]
    public async Task A_courseware_answer_that_arrives_after_the_panel_was_left_is_dropped()
    {
        var gate = new ManualResetEventSlim(false);
        // The panel is not entered yet, because the server's answer function has to be replaced
        // before the first courseware request goes out.
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(Courseware.Sudoku4()), enter: false);
        // Keep the earlier function in a local. Calling run.Server.Answer from inside the new one
        // would call itself without end.
        var answer = run.Server.Answer;
        run.Server.Answer = r =>
        {
            if (r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal)) gate.Wait(TimeSpan.FromSeconds(10));
            return answer(r);
        };
        run.App.Gsm.choiceCourseNumIndex = SessionRun.CoursewareId;
        run.App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        // Leave only after the server has seen the request; otherwise the test could pass without
        // an answer ever being under way.
        run.App.WaitUntil(() => run.Server.Seen.Any(r => r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal)), "request");
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "returnBtn");
        gate.Set();
        // The late answer needs time to reach the app. Without this wait the empty list would
        // prove nothing.
        run.App.Settle(0.5);
        Assert.Empty(run.Driver.questionList);
        Assert.Empty(run.Driver.questionBoxTrans!.Children);
    }

    [Fact]
    public async Task An_older_sessions_answer_does_not_fill_a_newer_session()
    {
        var first = new ManualResetEventSlim(false);
        var calls = 0;
        await using var run = await SessionRun.StartAsync(Courseware.Envelope(Courseware.Sudoku4(id: 1)), enter: false);
        var answer = run.Server.Answer;
        run.Server.Answer = r =>
        {
            if (!r.Target.StartsWith("/game/class/courseware", StringComparison.Ordinal)) return answer(r);
            // The first request is held and will bring three questions; later ones get the single
            // question 9 at once. The differing counts and ids show whose answer filled the panel.
            // The counter is raised atomically because requests may be handled on other threads.
            if (Interlocked.Increment(ref calls) == 1)
            {
                first.Wait(TimeSpan.FromSeconds(10));
                return (200, Courseware.Envelope(Courseware.Sudoku4(id: 1), Courseware.Sudoku4(id: 2), Courseware.Sudoku4(id: 3)));
            }
            return (200, Courseware.Envelope(Courseware.Sudoku4(id: 9)));
        };
        run.App.Gsm.choiceCourseNumIndex = SessionRun.CoursewareId;
        run.App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        run.App.WaitUntil(() => calls == 1, "first request");
        run.App.Click(UIPanelType.courseQuestionManagerPanel, "returnBtn");
        run.App.Gsm.choiceCourseNumIndex = SessionRun.CoursewareId;
        run.App.Gsm.OnPushPanel("courseQuestionManagerPanel");
        // The newer session must be filled before the older answer is let go, so that the old one
        // really arrives last.
        run.App.WaitUntil(() => run.Driver.questionList.Count == 1, "second session");
        first.Set();
        run.App.Settle(0.5);
        Assert.Equal([9], run.Driver.questionList.Select(q => q.questionId));
    }

    [Fact]
    public async Task The_time_text_is_written_only_when_the_second_changes()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var label = run.Driver.timeShowText!;
        run.App.Host.RunFor(1.2f);
        var shown = label.Text;
        Assert.Equal("00:00:01", shown);
        run.App.Host.Step(5);
        // Same compares references, not characters: five frames later, within the same second, the
        // label must still hold the very same string object, so no new text was assigned.
        Assert.Same(shown, label.Text);
        // 3725.9 s is 3600 + 2 * 60 + 5.9, and the fraction is dropped, which gives 01:02:05. A
        // time that is not a number is shown as zero.
        run.Driver.ShowTime(3725.9f);
        Assert.Equal("01:02:05", label.Text);
        run.Driver.ShowTime(float.NaN);
        Assert.Equal("00:00:00", label.Text);
    }
}
