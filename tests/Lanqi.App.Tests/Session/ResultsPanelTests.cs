/*
 * Plays sudoku lessons to their end through SessionRun and checks the results panel that follows:
 * its icons, counts and time, the ability radar, and the upload with its retry and its notice.
 * PlayAll answers the questions in order, and the last Next brings up the panel that Results
 * fetches. The upload runs on in the background, so the tests wait for run.Uploads or the outbox
 * entry before they read a body. The last test calls GetListAvg on a bare panel, without a
 * session.
 */
using System.Numerics;
using System.Text.Json;
using Lanqi.App.Session;

namespace Lanqi.App.Tests.Session;

public sealed class ResultsPanelTests
{
    private static QuestionOverPanel Results(SessionRun run) => run.App.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);

    /// <summary>Plays every question of the session: right, or wrong where <paramref name="wrong"/> says so.</summary>
    private static void PlayAll(SessionRun run, params int[] wrong)
    {
        for (var i = 0; i < run.Driver.questionList.Count; i++)
        {
            var s = run.Sudoku(i);
            // A wrong question is submitted with its cells unfilled. It gets one submit and no
            // retry, so the tests that pass wrong indexes build their sudokus with correctTimes 0.
            // Indexes count from 0, icons from 1: wrong: 2 marks the icon "3".
            if (!wrong.Contains(i)) s.Fill();
            s.Submit();
            s.Next();
        }
    }

    /// <summary>
    /// Texts come in child order, so comparing them checks the order of the icons as well as their
    /// numbers.
    /// </summary>
    private static string[] IconTexts(QuestionOverPanel p) =>
        p.answerImageTrans!.Children.Select(c => c.GetComponent<AnswerImage>()!.GetMyText()!.Text).ToArray();

    [Fact]
    public async Task Four_questions_with_three_right_give_icons_counts_and_accuracy_and_are_uploaded_once()
    {
        await using var run = await SessionRun.StartAsync(
            Courseware.Sudoku4(id: 1, correctTimes: 0), Courseware.Sudoku4(id: 2, correctTimes: 0),
            Courseware.Sudoku4(id: 3, correctTimes: 0), Courseware.Sudoku4(id: 4, correctTimes: 0));
        PlayAll(run, wrong: 2);
        var p = Results(run);
        Assert.True(p.IsShown);
        Assert.False(run.Driver.IsShown);
        Assert.Equal(["1", "2", "3", "4"], IconTexts(p));
        Assert.Equal(["answerTrue", "answerTrue", "answerFalse", "answerTrue"], p.answerImageTrans!.Children.Select(c => c.Name));
        // Right, wrong and total; the accuracy in the upload follows as 3 / 4 = 0.75.
        Assert.Equal((3f, 1f, 4f), (p.sureNum, p.falseNum, p.totalNum));

        run.App.WaitUntil(() => run.Uploads.Count == 1, "the upload");
        var body = run.Uploads[0].BodyText;
        Assert.Equal(p.lastUploadJson, body);
        // The comma in each pattern pins the end of the number: 0.755 would not match.
        Assert.Contains("\"accuracy\":0.75,", body);
        Assert.Contains("\"correctQuantity\":3.0,", body);
        Assert.Contains("\"errorQuantity\":1.0,", body);
        Assert.Contains("\"totalQuantity\":4.0,", body);
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        // The results panel reads the session before the exercise panel exits: the lesson's ids are in.
        Assert.Equal(SessionRun.CoursewareId, root.GetProperty("coursewareId").GetInt32());
        Assert.Equal(7, root.GetProperty("classCoursewareId").GetInt32());
        Assert.Equal(1, root.GetProperty("classId").GetInt32());
        Assert.Equal([1, 2, 3, 4], root.GetProperty("detailsList").EnumerateArray().Select(d => d.GetProperty("metaId").GetInt32()));
        // The lesson's id is already cleared here, although the uploaded body still carries it.
        Assert.Equal(0, run.App.Gsm.choiceCourseNumIndex);
        // The lists were read and emptied.
        Assert.Empty(run.Driver.GetAnswerIsTrueList);
        Assert.Empty(run.Driver.clickNumList);
        // Gives a second upload time to show itself before the count is checked again.
        run.App.Settle(0.3);
        Assert.Single(run.Uploads);
    }

    [Fact]
    public async Task An_ability_without_questions_is_one_half_and_its_vertex_sits_halfway()
    {
        // Only tags 1 and 2 have questions, so the other abilities have no scores to average and
        // fall back to one half.
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 1, abilityTag: 1), Courseware.Sudoku4(id: 2, abilityTag: 2));
        PlayAll(run);
        var p = Results(run);
        Assert.Equal(0.5f, p.bfb[4]);
        Assert.Equal(1f, p.bfb[0]);
        Assert.Equal(1f, p.bfb[2]);
        var centre = p.startPointList!.WorldPosition;
        // A vertex lies at centre + value * (outer point - centre): 0.5 puts it halfway, and 1
        // puts it on the outer point itself.
        AssertNear(centre + 0.5f * (p.overPointList[4].WorldPosition - centre), p.starPosList[4].WorldPosition);
        AssertNear(p.overPointList[0].WorldPosition, p.starPosList[0].WorldPosition);
        run.App.WaitUntil(() => run.Uploads.Count == 1, "the upload");
        using var doc = JsonDocument.Parse(run.Uploads[0].BodyText);
        Assert.Equal(0.5, doc.RootElement.GetProperty("attentionDepth").GetDouble());
        Assert.Equal(1.0, doc.RootElement.GetProperty("attentionSpanWidth").GetDouble());
    }

    [Fact]
    public async Task The_radar_is_a_filled_pentagon_through_the_vertices_with_edges_to_the_next_vertex()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 1, abilityTag: 3));
        PlayAll(run);
        var p = Results(run);
        run.App.Host.Step();
        Assert.False(p.isStartShow); // the polygon took the request to redraw
        var star = p.Owner.FindDeep("attrStar")!.GetComponent<AttrStar>()!;
        var mesh = star.GetMesh();
        Assert.Equal(5, mesh.Vertices.Count);
        // A fan of three triangles, all starting at vertex 0, fills the five corners: (0,1,2),
        // (0,2,3), (0,3,4).
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4], mesh.Indices);
        for (var i = 0; i < 5; i++) AssertNear(p.starPosList[i].AnchoredPosition, mesh.Vertices[i].Position);

        var d = p.starPosList[1].GetComponent<DrawManager>()!;
        Assert.Same(p.starPosList[2], d.mTarget);
        var from = p.starPosList[1].AnchoredPosition;
        var to = p.starPosList[2].AnchoredPosition;
        Assert.Equal(2f, d.line!.Owner.Size.X, 3);
        Assert.Equal(Vector2.Distance(from, to), d.line.Owner.Size.Y, 2);
        // The line's far end lies on the target vertex.
        var tip = Vector2.Transform(new Vector2(0, d.line.Owner.Size.Y), d.line.Owner.LocalToWorld);
        AssertNear(p.starPosList[2].WorldPosition, tip);
    }

    [Fact]
    public async Task The_total_time_is_cut_to_whole_seconds()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        var s = run.Sudoku(0);
        s.Submit();
        // Set after the submit and just before Next, so that the time really played does not
        // count. Rounding would give 60s; cutting gives 59s. The driver's total is back at zero
        // once the panel has read it.
        s.Manager.userTimer = 59.9f;
        s.Next();
        Assert.Equal("59s", Results(run).useTimeText!.Text);
        Assert.Equal(0f, run.Driver.totalUseTime);
    }

    [Fact]
    public async Task Returning_removes_the_icons_and_the_next_session_shows_only_its_own()
    {
        // The same panel object serves both sessions, so icons left over from the first would show
        // up in the second.
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4(id: 1), Courseware.Sudoku4(id: 2), Courseware.Sudoku4(id: 3));
        PlayAll(run);
        var p = Results(run);
        Assert.Equal(3, p.answerImageTrans!.ChildCount);
        run.App.Click(UIPanelType.questionOverPanel, "returnBtn");
        Assert.False(p.IsShown);
        Assert.Equal(0, p.answerImageTrans.ChildCount);
        Assert.Equal(UIPanelType.chooseStudyCoursePanel.ToString(), UIManager.Instance.Top?.Owner.Name);

        // The new courseware must be in place before Enter, which loads it. The second lesson's
        // numbering starts again at 1, and its record holds only question 5.
        run.CoursewareAnswer = Courseware.Envelope(Courseware.Sudoku4(id: 5, correctTimes: 0));
        run.Enter();
        Assert.Empty(run.Driver.newSendStudyRecord);
        PlayAll(run, wrong: 0);
        Assert.Equal(["answerFalse"], p.answerImageTrans.Children.Select(c => c.Name));
        Assert.Equal(["1"], IconTexts(p));
        run.App.WaitUntil(() => run.Uploads.Count == 2, "the second upload");
        using var doc = JsonDocument.Parse(run.Uploads[1].BodyText);
        Assert.Equal([5], doc.RootElement.GetProperty("detailsList").EnumerateArray().Select(d => d.GetProperty("metaId").GetInt32()));
    }

    [Fact]
    public async Task A_failed_transfer_is_tried_again_and_a_refusal_is_not()
    {
        // A static setting, shortened so that the retry comes quickly and restored in the finally
        // block for the tests that follow.
        LessonOutbox.FirstRetrySeconds = 0.2f;
        try
        {
            await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
            var answer = run.Server.Answer;
            var attempts = 0;
            run.Server.Answer = r =>
            {
                if (r.Target != "/game/user/record/create") return answer(r);
                // The first attempt fails as a transfer, with status 503. The second arrives with
                // status 200, but its body says success false, which counts as a refusal and ends
                // the retries. The counter is interlocked because the server may answer on another
                // thread.
                return Interlocked.Increment(ref attempts) == 1 ? (503, "") : (200, """{"code":403,"data":null,"exception":null,"message":"no","success":false}""");
            };
            PlayAll(run);
            run.App.WaitUntil(() => run.Uploads.Count == 2, "the second attempt");
            Assert.Equal(run.Uploads[0].BodyText, run.Uploads[1].BodyText);
            // Four times the first retry delay, so a third attempt would have time to appear.
            run.App.Settle(0.8);
            Assert.Equal(2, run.Uploads.Count);
            // Refused for good: kept aside, out of the queue.
            Assert.Empty(LessonOutbox.Current!.Queue);
            // Exactly one JSON file may lie in the set-aside folder; the predicate ignores those
            // elsewhere.
            Assert.Single(Directory.GetFiles(Path.Combine(run.App.DataDir, LessonOutbox.FolderName), "*.json", SearchOption.AllDirectories),
                f => f.Contains(OutboxFolder.SetAsideFolder));
        }
        finally { LessonOutbox.FirstRetrySeconds = 2f; }
    }

    [Fact]
    public async Task The_results_say_the_lesson_is_saved_while_its_upload_is_slow_and_nothing_once_it_is_stored()
    {
        await using var run = await SessionRun.StartAsync(Courseware.Sudoku4());
        // Holds back the server's answer to the upload until the test opens it. The wait has a
        // limit, so a failed test does not block the server for good.
        using var gate = new ManualResetEventSlim();
        var answer = run.Server.Answer;
        run.Server.Answer = r =>
        {
            if (r.Target == "/game/user/record/create") gate.Wait(TimeSpan.FromSeconds(20));
            return answer(r);
        };
        PlayAll(run);
        var notice = Results(run).uploadNotice!;
        var entry = notice.Entry!;
        run.App.WaitUntil(() => entry.State == OutboxState.Sending, "the first upload on its way");
        run.App.Host.RunFor(1);
        Assert.Equal("", notice.Line);   // a quick upload shows nothing

        // Runs for the whole threshold on top of the time already passed, so the upload counts as
        // slow whatever the constant is.
        run.App.Host.RunFor(OutboxNotice.SlowAfterSeconds);
        Assert.True(entry.Durable);
        Assert.Equal(OutboxNotice.SavedLine, notice.Line);

        gate.Set();
        run.App.WaitUntil(() => entry.State == OutboxState.Stored, "the record stored");
        // One more step lets the notice take up the new state and clear its line.
        run.App.Host.Step();
        Assert.Equal("", notice.Line);
        Assert.Single(run.Uploads);
    }

    /// <summary>
    /// (1 + 0.5 + 0.75) / 3 = 0.75. The call empties the caller's own list, so the second call
    /// meets an empty one and must give 0.5 rather than divide by zero.
    /// </summary>
    [Fact]
    public void GetListAvg_is_the_mean_and_empties_the_list_or_one_half_for_none()
    {
        var p = new QuestionOverPanel();
        var list = new List<float> { 1f, 0.5f, 0.75f };
        Assert.Equal(0.75f, p.GetListAvg(list));
        Assert.Empty(list);
        Assert.Equal(0.5f, p.GetListAvg(list));
    }

    /// <summary>
    /// Two decimals are enough: the points pass through world transforms, which leave small float
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
