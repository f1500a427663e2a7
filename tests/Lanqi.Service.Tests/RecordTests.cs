/*
 * Exercises the record endpoints over HTTP: uploading a training record, paging and filtering the
 * report, and the stars shown on the lesson list. The tests sit in an abstract class and run once
 * for each sealed subclass at the end, whose fixture decides which database is underneath. A
 * typical test takes a new account, uploads records at offsets from Base and reads them back with
 * a page request. Tests that count records need that new account because the service is shared by
 * the whole class; those that only expect a refusal can use the demo account.
 */
using System.Text.Json;
using Lanqi.Service.Infrastructure;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Record upload and the training report: 5 a page, newest first, by date range and class.</summary>
public abstract class RecordTests(ServiceFixture service)
{
    /// <summary>
    /// Fixed, so that the date ranges in the test data can be written out as text:
    /// Base.AddDays(-4), for example, is 11 March at 09:00.
    /// </summary>
    private static readonly DateTime Base = new(2025, 3, 15, 9, 0, 0);

    /// <summary>
    /// Fails the test at once if the upload is refused. The defaults belong together: exercise
    /// 10401 is part of courseware 104, which is lesson 104 of class 1. A caller that changes the
    /// class must change the other three as well, or the service answers 404.
    /// </summary>
    private static async Task UploadAsync(ApiClient client, DateTime start, long classId = 1, long ware = 104, long lesson = 104, long[]? metas = null) =>
        (await client.PostAsync("game/user/record/create", RecordBodies.Lesson(classId, ware, lesson, start, metas ?? [10401]))).Ok();

    [Fact]
    public async Task Pages_hold_five_records_newest_first_with_class_and_courseware_names()
    {
        using var client = await service.NewAccountAsync();
        // Uploaded from the newest to the oldest, so sorting by order of arrival, latest first,
        // would give the reverse of what is expected below.
        for (var i = 0; i < 7; i++) await UploadAsync(client, Base.AddDays(-i));

        var first = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, "2025-02-15 00:00:00", "2025-03-15 23:59:59"))).Ok();
        Keys.Has(first, "records", "pageCount");
        // Seven records at five a page make two pages.
        Assert.Equal(2, first.GetProperty("pageCount").GetInt32());
        var rows = first.GetProperty("records").EnumerateArray().ToArray();
        Assert.Equal(5, rows.Length);
        Assert.Equal(RecordBodies.Time(Base), rows[0].GetProperty("startTime").GetString());
        // The fifth row is four days before Base; the two older records are left for page 2.
        Assert.Equal(RecordBodies.Time(Base.AddDays(-4)), rows[4].GetProperty("startTime").GetString());
        foreach (var r in rows) Keys.Has(r, "startTime", "endTime", "queryClassName", "queryCourseWareName");
        Assert.Equal("注意力启蒙班", rows[0].GetProperty("queryClassName").GetString());
        Assert.Equal("数独入门", rows[0].GetProperty("queryCourseWareName").GetString());

        var second = (await client.PostAsync("game/user/record/page", RecordBodies.Page(2, "2025-02-15 00:00:00", "2025-03-15 23:59:59"))).Ok();
        Assert.Equal(2, second.GetProperty("records").GetArrayLength());
        Assert.Equal(2, second.GetProperty("pageCount").GetInt32());
        var beyond = (await client.PostAsync("game/user/record/page", RecordBodies.Page(3, "2025-02-15 00:00:00", "2025-03-15 23:59:59"))).Ok();
        Assert.Equal(0, beyond.GetProperty("records").GetArrayLength());
        Assert.Equal(2, beyond.GetProperty("pageCount").GetInt32()); // past the end: still the range's count
    }

    [Fact]
    public async Task Pages_of_changing_sizes_walked_in_turn_show_every_record_once_in_order()
    {
        // One client's requests follow each other, so they reuse the page's compiled statements:
        // every page number and size must be bound anew, never planned in from an earlier request.
        using var client = await service.NewAccountAsync();
        // Twelve records, five hours apart, again sent newest first.
        for (var i = 0; i < 12; i++) await UploadAsync(client, Base.AddHours(-5 * i));
        var expected = Enumerable.Range(0, 12).Select(i => RecordBodies.Time(Base.AddHours(-5 * i))).ToArray();
        // The sizes go up and down, so a limit or offset kept from the request before would give a
        // wrong number of rows.
        foreach (var capacity in new[] { 5, 1, 7, 50, 3 })
        {
            var seen = new List<string>();
            // Division rounded up: size 5 gives 16 / 5 = 3 pages, size 50 gives 61 / 50 = 1.
            var pages = (12 + capacity - 1) / capacity;
            // Goes one page past the end, where the rows run out but the counts must stay the
            // same.
            for (var page = 1; page <= pages + 1; page++)
            {
                // The end of the range is the start time of the newest record, which counts
                // because bounds are inclusive; the start is left open.
                var answer = (await client.PostAsync("game/user/record/page", RecordBodies.Page(page, null, RecordBodies.Time(Base), capacity: capacity))).Ok();
                Assert.Equal(pages, answer.GetProperty("pageCount").GetInt32());
                Assert.Equal(12, answer.GetProperty("total").GetInt64());
                var rows = answer.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("startTime").GetString()!).ToArray();
                // With size 5 the pages hold 5, 5, 2 and then 0 rows; with size 7 they hold 7, 5
                // and 0.
                Assert.Equal(page <= pages ? Math.Min(capacity, 12 - (page - 1) * capacity) : 0, rows.Length);
                seen.AddRange(rows);
            }
            // Comparing the joined pages with the full list catches a record skipped, repeated or
            // out of place at a page border.
            Assert.Equal(expected, seen);
        }
        // The empty range's count and an unknown class also come from kept statements.
        var empty = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, "2030-01-01 00:00:00", null))).Ok();
        Assert.Equal(0, empty.GetProperty("total").GetInt64());
        (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, "2030-01-01 00:00:00", null, classId: 4242))).Refused(404);
        // No size is passed here, so five a page applies: page 3 skips ten records and holds the
        // last two.
        var ofClass = (await client.PostAsync("game/user/record/page", RecordBodies.Page(3, null, null, classId: 1))).Ok();
        Assert.Equal(12, ofClass.GetProperty("total").GetInt64());
        Assert.Equal(expected[10..], ofClass.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("startTime").GetString()!));
    }

    [Theory]
    [InlineData("2025-03-14 00:00:00", "2025-03-15 23:59:59", 2)]
    [InlineData("2025-03-15 09:00:00", "2025-03-15 09:00:00", 1)]   // bounds are inclusive
    [InlineData("2025-03-15 09:00:01", "2025-03-15 23:59:59", 0)]
    [InlineData("2025-03-20 00:00:00", "2025-03-01 00:00:00", 0)]   // start after end: nothing
    [InlineData(null, "2025-03-13 23:59:59", 3)]
    [InlineData("2025/3/14 0:00:00", "2025/3/15 23:59:59", 2)]      // culture form is read too
    public async Task The_date_range_filters_by_start_time(string? from, string to, int expected)
    {
        using var client = await service.NewAccountAsync();
        // One record a day at 09:00, from 15 March back to 11 March. The range ending on 13 March
        // with an open start thus finds the 13th, 12th and 11th.
        for (var i = 0; i < 5; i++) await UploadAsync(client, Base.AddDays(-i));
        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, from, to))).Ok();
        Assert.Equal(expected, page.GetProperty("records").GetArrayLength());
        // No case finds more than five records, so there is one page, or none when nothing
        // matches.
        Assert.Equal(expected == 0 ? 0 : 1, page.GetProperty("pageCount").GetInt32());
    }

    /// <summary>
    /// An unknown class is refused with 404 on page 2 as well as on page 1, not answered with an
    /// empty page.
    /// </summary>
    [Fact]
    public async Task The_class_filter_keeps_that_class_only()
    {
        using var client = await service.NewAccountAsync();
        await UploadAsync(client, Base);
        // Class, courseware, lesson and exercises change together, because the service refuses a
        // combination that is not in the catalogue.
        await UploadAsync(client, Base.AddHours(1), classId: 2, ware: 111, lesson: 201, metas: [11101, 11102, 11103]);
        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, classId: 2))).Ok();
        var row = Assert.Single(page.GetProperty("records").EnumerateArray());
        Assert.Equal("小小课堂体验班", row.GetProperty("queryClassName").GetString());
        Assert.Equal("数字小游戏", row.GetProperty("queryCourseWareName").GetString());
        Assert.Equal(1, page.GetProperty("pageCount").GetInt32());
        (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, classId: 4242))).Refused(404);
        (await client.PostAsync("game/user/record/page", RecordBodies.Page(2, null, null, classId: 4242))).Refused(404);
    }

    [Theory]
    [InlineData(1, "2025-03-14 00:00:00", "2025-03-15 23:59:59", 2)]
    [InlineData(2, "2025-03-14 00:00:00", "2025-03-15 23:59:59", 1)]
    [InlineData(2, "2025-03-15 09:00:00", null, 1)]
    [InlineData(2, null, "2025-03-13 23:59:59", 1)]
    [InlineData(1, "2025-03-16 00:00:00", null, 0)]
    public async Task Class_and_date_range_filter_together(long classId, string? from, string? to, int expected)
    {
        using var client = await service.NewAccountAsync();
        // Class 1 gets 15, 14 and 13 March at 09:00; class 2 gets 15 March at 10:00 and 12 March
        // at 09:00. For 14 to 15 March that makes two records of class 1 and one of class 2, where
        // a filter by date alone would find three.
        for (var i = 0; i < 3; i++) await UploadAsync(client, Base.AddDays(-i));
        await UploadAsync(client, Base.AddHours(1), classId: 2, ware: 111, lesson: 201, metas: [11101, 11102, 11103]);
        await UploadAsync(client, Base.AddDays(-3), classId: 2, ware: 111, lesson: 201, metas: [11101, 11102, 11103]);
        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, from, to, classId))).Ok();
        var rows = page.GetProperty("records").EnumerateArray().ToArray();
        // Checked before the class of each row, since Assert.All also passes on an empty list.
        Assert.Equal(expected, rows.Length);
        Assert.All(rows, r => Assert.Equal(classId, r.GetProperty("classId").GetInt64()));
        Assert.Equal(expected == 0 ? 0 : 1, page.GetProperty("pageCount").GetInt32());
    }

    [Fact]
    public async Task Report_records_carry_the_five_abilities_and_a_page_holds_up_to_fifty()
    {
        using var client = await service.NewAccountAsync();
        for (var i = 0; i < 7; i++) await UploadAsync(client, Base.AddDays(-i));
        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, capacity: 50))).Ok();
        // All seven fit on one page of 50; at the usual five there would be two pages.
        Assert.Equal(1, page.GetProperty("pageCount").GetInt32());
        var row = page.GetProperty("records").EnumerateArray().First();
        // The five values all differ, so two abilities swapped on the way in or out would show.
        Assert.Equal(0.8, row.GetProperty("attentionSpanWidth").GetDouble());
        Assert.Equal(0.9, row.GetProperty("distractionResistance").GetDouble());
        Assert.Equal(1.0, row.GetProperty("positiveAffect").GetDouble());
        Assert.Equal(0.7, row.GetProperty("impulseControl").GetDouble());
        Assert.Equal(0.5, row.GetProperty("attentionDepth").GetDouble());
        Assert.Equal(7, page.GetProperty("records").GetArrayLength());
        // A size above the limit is not refused but cut to 50, and the answer reports the size
        // really used.
        var capped = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, capacity: 500))).Ok();
        Assert.Equal(50, capped.GetProperty("capacity").GetInt32());
    }

    /// <summary>
    /// Each entry is a reason, a body and the expected code. The codes keep three cases apart: 403
    /// for a class the account does not own, 404 for ids that are unknown or do not belong
    /// together, 400 for a missing class or lesson. They hold only while the demo account owns
    /// class 1 and not class 4.
    /// </summary>
    public static TheoryData<string, object, int> BadRecords => new()
    {
        { "class not owned", RecordBodies.Lesson(4, 106, 401, Base, [10601]), 403 },
        { "unknown courseware", RecordBodies.Lesson(1, 7777, 104, Base, []), 404 },
        { "lesson of another class", RecordBodies.Lesson(1, 104, 201, Base, [10401]), 404 },
        { "exercise of another courseware", RecordBodies.Lesson(1, 104, 104, Base, [10101]), 404 },
        { "no class", RecordBodies.Lesson(0, 104, 104, Base, [10401]), 400 },
        // Without a lesson, courseware of a class not bought, or the questionnaire, would be
        // stored under the name of a class the user owns.
        { "no lesson, courseware of a class not bought", RecordBodies.Lesson(1, 112, 0, Base, [11201]), 400 },
        { "no lesson, the questionnaire", RecordBodies.Lesson(1, 900, 0, Base, [90001]), 400 },
        { "no lesson, the class's own courseware", RecordBodies.Lesson(1, 104, 0, Base, [10401]), 400 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task Records_that_do_not_fit_the_catalogue_are_refused(string why, object body, int code)
    {
        // The demo account will do, because a refused record leaves nothing behind for other tests
        // to count.
        using var client = await service.DemoAsync();
        using var answer = await client.PostAsync("game/user/record/create", body);
        // Checked first so that a record wrongly accepted is reported with its reason.
        Assert.False(answer.Success, why);
        answer.Refused(code);
    }

    [Theory]
    [InlineData("startTime", "\"yesterday\"")]
    [InlineData("startTime", "null")]
    [InlineData("endTime", "\"2025-13-01 00:00:00\"")]
    [InlineData("accuracy", "1.5")]
    [InlineData("attentionDepth", "-0.1")]
    [InlineData("totalQuantity", "1e9")]
    public async Task Records_with_impossible_values_are_refused(string key, string value)
    {
        using var client = await service.DemoAsync();
        // The valid body is turned into a JSON tree so that one field can be replaced by a value
        // its own type could not hold, such as text for a number.
        var node = System.Text.Json.Nodes.JsonNode.Parse(JsonSerializer.Serialize(RecordBodies.SudokuIntro(Base)))!;
        // The value is itself JSON, which is why texts in the test data carry their own quotes and
        // a bare null becomes a JSON null.
        node[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        (await client.PostRawAsync("game/user/record/create", node.ToJsonString())).Refused(400);
    }

    /// <summary>The stars of a record: kept and answered by the report, the best of a lesson's records
    /// on the lesson list; a record sent without them shows none and does not lower the best.</summary>
    [Theory]
    [InlineData(new[] { "2" }, "2", 2)]
    [InlineData(new[] { "0" }, "0", 0)]
    [InlineData(new[] { "3", "1" }, "1", 3)]
    [InlineData(new[] { "1", "null" }, null, 1)]
    [InlineData(new[] { "absent" }, null, null)]
    [InlineData(new[] { "absent", "null" }, null, null)]
    public async Task Stars_are_kept_with_the_record_and_the_lesson_list_shows_the_best(string[] sent, string? newest, int? best)
    {
        using var client = await service.NewAccountAsync();
        for (var i = 0; i < sent.Length; i++)
        {
            // Each record starts an hour after the one before, so the last one sent is the newest,
            // and equal bodies are not taken for one record sent twice.
            var node = System.Text.Json.Nodes.JsonNode.Parse(JsonSerializer.Serialize(RecordBodies.SudokuIntro(Base.AddHours(i))))!;
            // Tells a missing key from an explicit null: "absent" adds no key, while "null" sends
            // the key with a null value.
            if (sent[i] != "absent") node["stars"] = System.Text.Json.Nodes.JsonNode.Parse(sent[i]);
            (await client.PostRawAsync("game/user/record/create", node.ToJsonString())).Ok();
        }

        // The first row is the newest record. For 3 and then 1 it shows 1, while the lesson list
        // below still shows 3.
        var row = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok()
            .GetProperty("records").EnumerateArray().First();
        // Having no stars may be answered by leaving the key out or by null; only a real value
        // fails.
        if (newest == null) Assert.False(row.TryGetProperty("stars", out var none) && none.ValueKind != JsonValueKind.Null);
        else Assert.Equal(int.Parse(newest), row.GetProperty("stars").GetInt32());

        var chapters = (await client.GetAsync("game/class/hour?classId=1")).Ok();
        // The answer lists chapters with their lessons as children; they are flattened to find a
        // lesson whatever its chapter.
        var lessons = chapters.EnumerateArray().SelectMany(ch => ch.GetProperty("children").EnumerateArray()).ToArray();
        // Lesson 104 is the one the uploaded records belong to; Single also fails if it were
        // listed twice.
        var played = lessons.Single(l => l.GetProperty("id").GetInt64() == 104);
        if (best == null) Assert.False(played.TryGetProperty("bestStars", out var no) && no.ValueKind != JsonValueKind.Null);
        else Assert.Equal(best, played.GetProperty("bestStars").GetInt32());
        // Stricter than the check above: lessons without a record must not have the key at all,
        // not even as null.
        Assert.All(lessons.Where(l => l.GetProperty("id").GetInt64() != 104), l => Assert.False(l.TryGetProperty("bestStars", out _)));
    }

    [Theory]
    [InlineData("4")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("\"3\"")]
    public async Task Stars_outside_nought_to_three_are_refused(string value)
    {
        // A new account has no records, so the total of 0 at the end shows that the refused one
        // was not stored.
        using var client = await service.NewAccountAsync();
        var node = System.Text.Json.Nodes.JsonNode.Parse(JsonSerializer.Serialize(RecordBodies.SudokuIntro(Base)))!;
        node["stars"] = System.Text.Json.Nodes.JsonNode.Parse(value);
        // Out of range: the service's refusal; not a whole number: a body the service cannot read.
        using var answer = await client.PostRawAsync("game/user/record/create", node.ToJsonString());
        // Checks only that the upload failed, without a code, because the values are refused at
        // two different stages.
        Assert.False(answer.Success);
        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null))).Ok();
        Assert.Equal(0, page.GetProperty("total").GetInt32());
    }

    [Theory]
    [InlineData("\"15.03.2025\"")]
    [InlineData("\"2025-03-15'; DROP TABLE records; --\"")]
    public async Task A_date_in_an_unknown_form_is_refused(string text)
    {
        using var client = await service.DemoAsync();
        // Written as raw text so that the date reaches the service exactly as given, quotes
        // included. With two dollar signs only double braces insert a value, and single ones stay
        // part of the JSON. The second date begins in a known form, so its refusal shows that the
        // whole text has to fit.
        var body = $$"""{"capacity":5,"model":{"queryEndTime":{{text}},"queryStartTime":null,"classId":null},"page":1,"sorts":null}""";
        (await client.PostRawAsync("game/user/record/page", body)).Refused(400);
    }

    [Fact]
    public async Task The_same_record_sent_again_is_stored_once_and_answers_the_first_id()
    {
        using var client = await service.NewAccountAsync();
        var body = RecordBodies.Lesson(1, 101, 101, Base, [10101, 10102]);
        // Also asserts success, so a repeat answered with an error fails here rather than in the
        // comparison.
        long Id(Answer a) => a.Ok().GetProperty("id").GetInt64();
        var first = Id(await client.PostAsync("game/user/record/create", body));
        // A retry after a lost answer, and two retries at once.
        Assert.Equal(first, Id(await client.PostAsync("game/user/record/create", body)));
        // Both requests are on their way before either is awaited, so the check for an existing
        // record can run twice at the same time.
        var together = await Task.WhenAll(Enumerable.Range(0, 2).Select(async _ => Id(await client.PostAsync("game/user/record/create", body))));
        Assert.All(together, id => Assert.Equal(first, id));

        // Another run of the lesson (other times, or other results) is another record.
        var later = Id(await client.PostAsync("game/user/record/create", RecordBodies.Lesson(1, 101, 101, Base.AddHours(1), [10101, 10102])));
        var node = System.Text.Json.Nodes.JsonNode.Parse(JsonSerializer.Serialize(body))!;
        // Changes one result of the second exercise and leaves the times as they were, so results
        // must count when records are compared, not only start times.
        node["detailsList"]![1]!["accuracy"] = 0.5;
        var otherResult = Id(await client.PostRawAsync("game/user/record/create", node.ToJsonString()));
        // Same lesson and start but one exercise fewer, which must not pass for the longer record.
        var fewer = Id(await client.PostAsync("game/user/record/create", RecordBodies.Lesson(1, 101, 101, Base, [10101])));
        Assert.Equal(4, new[] { first, later, otherResult, fewer }.Distinct().Count());

        var page = (await client.PostAsync("game/user/record/page", RecordBodies.Page(1, null, null, capacity: 50))).Ok();
        // Seven uploads were sent: the first, three repeats of it and three that differ. Four are
        // stored.
        Assert.Equal(4, page.GetProperty("total").GetInt32());
    }

    [Fact]
    public async Task Every_exercise_of_a_record_is_stored()
    {
        using var client = await service.NewAccountAsync();
        var id = (await client.PostAsync("game/user/record/create", RecordBodies.Lesson(1, 101, 101, Base, [10101, 10102]))).Ok()
            .GetProperty("id").GetInt64();
        // Reads the table directly, to see the exercises as stored and not as an answer presents
        // them.
        var rows = await service.ReadStoreAsync(async c =>
        {
            // Sorted by seq because SQL promises no row order without it, and the comparison below
            // depends on the order.
            await using var cmd = c.Command("SELECT meta_id, start_time FROM record_details WHERE record_id=$r ORDER BY seq", null, ("$r", id));
            await using var r = await cmd.ExecuteReaderAsync();
            var list = new List<(long, string)>();
            while (await r.ReadAsync()) list.Add((r.GetInt64(0), r.GetString(1)));
            return list;
        });
        // The exercises must keep the order they were sent in, each with its own start time, the
        // second one minute after the first.
        Assert.Equal([(10101L, RecordBodies.Time(Base)), (10102L, RecordBodies.Time(Base.AddMinutes(1)))], rows);
    }
}

/// <summary>
/// The runner skips the abstract class and finds its tests through this subclass; the fixture, and
/// with it the service, is created once for all of them.
/// </summary>
public sealed class RecordTestsOnSqlite(ServiceFixture service) : RecordTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// Runs the same tests with a fixture of its own, so records uploaded in the class above are not
/// seen here. A test added to RecordTests therefore has to hold on both databases.
/// </summary>
public sealed class RecordTestsOnPostgres(PostgresServiceFixture service) : RecordTests(service), IClassFixture<PostgresServiceFixture>;
