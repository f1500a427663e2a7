/*
 * Checks the lesson record from its text to its storage. Two tests call the JSON writer and the
 * time formatter directly and need no app. The third runs the app harness, hands a lesson over
 * through the Gsm fields, plays its one sudoku with a wrong first try, and then reads the stored
 * record twice: through the paging request, and from the SQLite file for the detail row that
 * belongs to it.
 */
using System.Text.Json;
using Lanqi.App.Session;
using Microsoft.Data.Sqlite;

namespace Lanqi.App.Tests.Session;

public sealed class RecordUploadTests
{
    /// <summary>
    /// The whole text is compared, so key order, the ".0" on whole floats and the fields left unset
    /// all count: studentId comes out as 0 and createTime as null. Only stars is left out
    /// altogether while unset.
    /// </summary>
    [Fact]
    public void The_session_record_is_written_byte_for_byte_in_the_services_key_order()
    {
        var record = new SendRecordInfo
        {
            accuracy = 0.75f,
            attentionDepth = 0.5f,
            attentionSpanWidth = 1f,
            classId = 1,
            correctQuantity = 3f,
            coursewareId = 104,
            detailsList =
            [
                new StudyRecord
                {
                    // The two number kinds show in the output: the float 23 becomes 23.0, while
                    // the integers 2 and -1 stay bare. The negative total is written as it stands.
                    accuracy = 1f, correctQuantity = 23f, endTime = "2026-01-02 10:00:30", errorQuantity = 2, metaId = 41,
                    startTime = "2026-01-02 10:00:00", totalQuantity = -1, usageType = 3,
                },
            ],
            distractionResistance = 0.9967f,
            endTime = "2026-01-02 10:01:00",
            errorQuantity = 1f,
            impulseControl = 0.75f,
            positiveAffect = 1f,
            startTime = "2026-01-02 09:59:58",
            classCoursewareId = 104,
            totalQuantity = 4f,
        };
        const string expected =
            """
            {"accuracy":0.75,"attentionDepth":0.5,"attentionSpanWidth":1.0,"classId":1,"correctQuantity":3.0,"courseId":0,"coursewareId":104,"createTime":null,"detailsList":[{"accuracy":1.0,"classId":0,"correctQuantity":23.0,"courseId":0,"coursewareId":0,"createTime":null,"endTime":"2026-01-02 10:00:30","errorQuantity":2,"id":0,"metaId":41,"recordId":0,"startTime":"2026-01-02 10:00:00","studentId":0,"totalQuantity":-1,"usageType":3}],"distractionResistance":0.9967,"endTime":"2026-01-02 10:01:00","errorQuantity":1.0,"id":0,"impulseControl":0.75,"positiveAffect":1.0,"startTime":"2026-01-02 09:59:58","studentId":0,"classCoursewareId":104,"totalQuantity":4.0,"usageType":null}
            """;
        Assert.Equal(expected, RequestJson.Write(record));
        // The stars, once set, follow the service's own keys.
        record.stars = 2;
        // The range drops the closing brace so that the stars key can be added as the last one
        // before it.
        Assert.Equal(expected[..^1] + ",\"stars\":2}", RequestJson.Write(record));
    }

    /// <summary>
    /// The default calendar of ar-SA is not the Gregorian one, so formatting by the current culture
    /// would give another year than 2026. The old culture is put back in the finally block because
    /// later tests may run on the same thread.
    /// </summary>
    [Fact]
    public void Local_times_are_written_in_the_one_service_form_whatever_the_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("2026-03-04 05:06:07", SessionTime.Text(new DateTime(2026, 3, 4, 5, 6, 7)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public async Task The_bundled_service_stores_the_lesson_and_pages_it_back()
    {
        // Record times hold whole seconds, so the bound is taken one second early and before the
        // app starts; this lesson's start can't sort below it.
        var lessonStart = DateTime.Now.AddSeconds(-1).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        await using var app = await AppHarness.StartAsync(o => o.ServiceSettings = new());
        // The assessed demo account: for the other one the study room opens the assessment on top.
        app.LoginDemo("13800138001");
        LessonListStandIn.Use();
        // The lesson list's hand-over for "数独入门": class 1, lesson 104 with courseware 104.
        app.Gsm.choiceClassIndex = 1;
        app.Gsm.classCoursewareId = 104;
        app.Gsm.choiceCourseNumIndex = 104;
        app.Gsm.OnPushPanel("courseQuestionManagerPanel");
        var driver = app.Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
        app.WaitUntil(() => driver.questionList.Count > 0, "the sudoku lesson");
        app.Host.Step(2);
        Assert.Single(driver.questionList);
        var s = new SudokuPlayer(app, (Lanqi.App.Modules.ClassicSudoku.NormalSudokuManager)driver.questionList[0]);
        Assert.Equal("t1201", s.Manager.myQuestionType);
        // The start panel is passed only if it is showing, so the steps below work whether or not
        // the lesson opens with one.
        if (s.Manager.startPanel!.Owner.ActiveInHierarchy) s.Start();
        // One wrong cell, a retry and then a full right answer: the question ends as right but
        // carries one error, which the detail row must show below.
        s.Fill(wrongAt: s.FillableCells.First());
        s.Submit();
        s.Retry();
        s.Fill();
        s.Submit();
        Assert.True(s.Manager.isAnswerIsSure);
        s.Next();
        var results = app.Panel<QuestionOverPanel>(UIPanelType.questionOverPanel);
        Assert.True(results.IsShown);

        // Read it back the way the training report does.
        // The upload runs in the background: wait for this lesson's record, not the seeded history
        // the account already has (which also holds an older run of the same lesson).
        string? page = null;
        JNode? rec = null;
        var query = """{"capacity":5,"model":{"queryEndTime":null,"queryStartTime":null,"classId":1},"page":1,"sorts":null}""";
        // Each pass sends a fresh request. Null means no reply yet and an empty string means a
        // reply without text, so page must be reset first or the inner wait would end at once on
        // the previous reply.
        app.WaitUntil(() =>
        {
            page = null;
            results.StartTask(HttpReceive.Post("game/user/record/page", query, r => page = r ?? ""));
            app.Host.RunUntil(() => page != null, 2);
            if (string.IsNullOrEmpty(page)) return false;
            // Ordinal comparison gives time order because the text has a fixed width and runs from
            // year to second.
            foreach (var r in JNode.Parse(page)["data"]["records"].Elements)
                if (string.CompareOrdinal(r["startTime"].AsString, lessonStart) >= 0) { rec = r; return true; }
            return false;
        }, "the stored record");
        Assert.NotNull(rec);
        var stored = rec!.Value;
        Assert.Equal(104, stored["coursewareId"].AsInt);
        Assert.Equal(104, stored["classCoursewareId"].AsInt);
        // The final verdict counts here, not the first try: one question, right after its retry,
        // gives 1 of 1.
        Assert.Equal(1.0, stored["accuracy"].AsDouble);
        Assert.Equal(1.0, stored["totalQuantity"].AsDouble);

        // Read-only, as the service owns this file; without pooling, disposing the connection
        // really closes it.
        using var db = new SqliteConnection($"Data Source={Path.Combine(app.DataDir, "service", "lanqi.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT d.meta_id, d.error_quantity, d.total_quantity, d.accuracy FROM record_details d WHERE d.record_id = $id";
        cmd.Parameters.AddWithValue("$id", stored["id"].AsLong);
        using var reader = cmd.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(s.Manager.questionId, reader.GetInt32(0));
        Assert.Equal(1, reader.GetInt32(1));   // one retry
        Assert.Equal(1, reader.GetInt32(2));   // one chance left of two
        Assert.Equal(1.0, reader.GetDouble(3));
        // A lesson of one question has exactly one detail row.
        Assert.False(reader.Read());
    }
}
