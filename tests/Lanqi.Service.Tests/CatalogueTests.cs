/*
 * Checks the class, lesson and courseware answers of the service over HTTP, with one set of tests
 * that runs against two stores. The abstract class holds the tests and the two sealed classes at
 * the end supply the fixture, so a test added here runs once for each. The tests of one class
 * share a running service, so those that claim a class or upload a record do it on a new account,
 * while the demo account is only read from. Expected ids such as 1, 2 and 6 come from the seeded
 * content, and changing that content means changing them here.
 */
using System.Text.Json;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>Class lists, claims, lesson lists and courseware as the study room reads them.</summary>
public abstract class CatalogueTests(ServiceFixture service)
{
    /// <summary>
    /// The order matters as well as the names, because the list is handed to Keys.InOrder. The shop
    /// test adds isHave behind the last key, so a key the service writes after isHave cannot simply
    /// be appended here.
    /// </summary>
    private static readonly string[] ClassKeys =
    [
        "id", "name", "classHour", "startTime", "endTime", "coverUrl", "remark", "createBy", "createTime", "updateBy",
        "updateTime", "deleted", "synopsis", "introducePcUrl", "introduceMUrl", "price",
    ];

    /// <summary>
    /// Keeps the order of the answer and any duplicates, so callers can test both; a caller that
    /// doesn't care about order sorts the result itself.
    /// </summary>
    private static long[] Ids(JsonElement list) => list.EnumerateArray().Select(c => c.GetProperty("id").GetInt64()).ToArray();

    [Fact]
    public async Task A_free_class_claimed_many_times_at_once_is_claimed_once()
    {
        // A new account starts with classes 1 and 2, so class 6 can only come from the claims
        // below.
        using var client = await service.NewAccountAsync();
        // The ten requests are started without waiting for one another, so they can meet between
        // the service's check for ownership and its write.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => client.GetAsync("game/class/classReceive/6")));
        Assert.All(answers, x => x.Ok());
        // All ten answers succeed, but only the claim that really added the class may carry this
        // message; the other nine must say something else.
        Assert.Equal(1, answers.Count(x => x.Message == "领取成功"));
        // Sorting removes the order but not duplicates: a class stored twice would give 1, 2, 6, 6
        // and fail.
        Assert.Equal(new long[] { 1L, 2L, 6L }, Ids((await client.GetAsync("game/class/all/v2/0")).Ok()).Order().ToArray());
    }

    [Fact]
    public async Task Owned_classes_by_type_with_type_0_meaning_all()
    {
        using var client = await service.NewAccountAsync();
        var all = (await client.GetAsync("game/class/all/v2/0")).Ok();
        foreach (var c in all.EnumerateArray()) Keys.InOrder(c, ClassKeys);
        // Types 1 and 2 below split this list into one class each, which shows that 0 joins the
        // types rather than being a type of its own.
        Assert.Equal(new long[] { 1L, 2L }, Ids(all));
        Assert.Equal(new long[] { 1L }, Ids((await client.GetAsync("game/class/all/v2/1")).Ok()));
        Assert.Equal(new long[] { 2L }, Ids((await client.GetAsync("game/class/all/v2/2")).Ok()));
        // Type 3 is known but this account owns nothing of it, so the answer is an empty list; the
        // unknown type 77 is refused instead.
        Assert.Empty(Ids((await client.GetAsync("game/class/all/v2/3")).Ok()));
        (await client.GetAsync("game/class/all/v2/77")).Refused(404);
    }

    [Fact]
    public async Task The_shop_lists_free_owned_free_claimable_and_priced_classes()
    {
        using var client = await service.NewAccountAsync();
        var shop = (await client.GetAsync("game/class/findClassByA/0")).Ok().EnumerateArray().ToArray();
        foreach (var c in shop) Keys.InOrder(c, [.. ClassKeys, "isHave"]);
        // A lower bound only, so classes can be added to the seed without breaking this test.
        Assert.True(shop.Length >= 5);
        // The three checks ask for one example of each state and name no ids: free and owned, free
        // and not owned, priced and not owned.
        Assert.Contains(shop, c => c.GetProperty("price").GetDouble() == 0 && c.GetProperty("isHave").GetBoolean());
        Assert.Contains(shop, c => c.GetProperty("price").GetDouble() == 0 && !c.GetProperty("isHave").GetBoolean());
        Assert.Contains(shop, c => c.GetProperty("price").GetDouble() > 0 && !c.GetProperty("isHave").GetBoolean());
        var types = (await client.GetAsync("game/class/findClassByA/3")).Ok();
        // Compared unsorted, so the shop has to list class 4 before class 6. Any class of type 3
        // added to the seed must be added here too.
        Assert.Equal(new long[] { 4L, 6L }, Ids(types));
    }

    [Fact]
    public async Task A_free_class_can_be_claimed_a_priced_one_cannot()
    {
        // The lessons of class 3 are asked for before and after the claim; the change from 403 to
        // success is what proves that the claim opens them.
        using var client = await service.NewAccountAsync();
        (await client.GetAsync("game/class/hour?classId=3")).Refused(403);
        (await client.GetAsync("game/class/classReceive/3")).Ok();
        (await client.GetAsync("game/class/classReceive/3")).Ok(); // claiming again is harmless
        Assert.Contains(3L, Ids((await client.GetAsync("game/class/all/v2/0")).Ok()));
        var shop = (await client.GetAsync("game/class/findClassByA/2")).Ok();
        // Single also fails when the shop lists class 3 twice or not at all, so a claim may change
        // the flag but not the entries.
        Assert.True(shop.EnumerateArray().Single(c => c.GetProperty("id").GetInt64() == 3).GetProperty("isHave").GetBoolean());
        (await client.GetAsync("game/class/hour?classId=3")).Ok();

        (await client.GetAsync("game/class/classReceive/4")).Refused(403);
        // The refusal alone would not show that nothing was stored, so the owned list is read
        // again.
        Assert.DoesNotContain(4L, Ids((await client.GetAsync("game/class/all/v2/0")).Ok()));
        (await client.GetAsync("game/class/classReceive/4040")).Refused(404);
    }

    [Fact]
    public async Task Two_chapters_of_three_lessons_list_as_2_headings_and_5_lessons()
    {
        using var client = await service.DemoAsync();
        var chapters = (await client.GetAsync("game/class/hour?classId=2")).Ok().EnumerateArray().ToArray();
        Assert.Equal(2, chapters.Length);
        var lessons = chapters.SelectMany(ch => ch.GetProperty("children").EnumerateArray()).ToArray();
        Assert.Equal(6, lessons.Length);
        // A lesson without courseware has coursewareId 0. Here 2 chapters of 3 give 6 entries, one
        // of them with 0, which leaves 5.
        Assert.Equal(5, lessons.Count(l => l.GetProperty("coursewareId").GetInt64() != 0));
        foreach (var l in lessons) Keys.Has(l, "name", "coursewareId", "id", "isOver");
        var owned = (await client.GetAsync("game/class/all/v2/0")).Ok();
        // The classHour of the class must follow the same count, 5 and not 6, so the two answers
        // agree.
        Assert.Equal(5, owned.EnumerateArray().Single(c => c.GetProperty("id").GetInt64() == 2).GetProperty("classHour").GetInt32());
    }

    /// <summary>Each lesson names the distinct ability tags of its exercises, so the app can suggest lessons by them.</summary>
    [Fact]
    public async Task Each_lesson_lists_the_ability_tags_of_its_exercises()
    {
        using var client = await service.DemoAsync();
        // ToDictionary throws on a repeated key, so a lesson id listed under two chapters fails
        // here.
        var lessons = (await client.GetAsync("game/class/hour?classId=2")).Ok().EnumerateArray()
            .SelectMany(ch => ch.GetProperty("children").EnumerateArray())
            .ToDictionary(l => l.GetProperty("id").GetInt64(), l => l.GetProperty("abilityTags").EnumerateArray().Select(t => t.GetInt32()).ToArray());
        // A quick mix of sudoku (2) and focus work (1); listening (1); memory (3); a lesson without courseware.
        Assert.Equal([1, 2], lessons[201]);
        Assert.Equal([1], lessons[202]);
        // A lesson without tags still has to carry an empty array; a missing key would already
        // throw while the dictionary is built.
        Assert.Equal([], lessons[203]);
        Assert.Equal([3], lessons[205]);
    }

    [Fact]
    public async Task A_lesson_is_over_once_its_record_was_uploaded()
    {
        using var client = await service.NewAccountAsync();
        // Searches all chapters, so callers need only the lesson id; an id that is missing or
        // listed twice throws.
        bool IsOver(JsonElement chapters, long lessonId) => chapters.EnumerateArray()
            .SelectMany(ch => ch.GetProperty("children").EnumerateArray())
            .Single(l => l.GetProperty("id").GetInt64() == lessonId).GetProperty("isOver").GetBoolean();

        // Read before the upload, so the later true is known to come from the record.
        Assert.False(IsOver((await client.GetAsync("game/class/hour?classId=1")).Ok(), 104));
        (await client.PostAsync("game/user/record/create", RecordBodies.SudokuIntro(DateTime.Now))).Ok();
        // Lessons 104 and 105 are judged from one answer: the record must finish its own lesson
        // and leave its neighbour open.
        var after = (await client.GetAsync("game/class/hour?classId=1")).Ok();
        Assert.True(IsOver(after, 104));
        Assert.False(IsOver(after, 105));
        // The same courseware in another class is a different lesson.
        (await client.GetAsync("game/class/classReceive/3")).Ok();
        Assert.False(IsOver((await client.GetAsync("game/class/hour?classId=3")).Ok(), 301));
    }

    [Fact]
    public async Task Courseware_records_carry_the_keys_the_driver_reads()
    {
        using var client = await service.DemoAsync();
        var records = (await client.GetAsync("game/class/courseware?coursewareId=101")).Ok().EnumerateArray().ToArray();
        // The sequence is compared as well as the types, since the records of a courseware have a
        // fixed order.
        Assert.Equal(new[] { "t1103", "t1104" }, records.Select(r => r.GetProperty("type").GetString()!).ToArray());
        foreach (var r in records)
        {
            Keys.InOrder(r, "id", "type", "data", "correctTimes", "operateTimes", "completionRateMin", "duration", "durationMin",
                "difficultyLevel", "difficultyLevelMin", "studyCoin", "studyCoinMin", "abilityTag", "ageGroup");
            // The data is JSON text inside a JSON string, not a nested object, so it has to be
            // parsed a second time below.
            Assert.Equal(JsonValueKind.String, r.GetProperty("data").ValueKind);
            using var content = JsonDocument.Parse(r.GetProperty("data").GetString()!);
            Keys.Has(content.RootElement, "ucw_startRemarks_text", "ucw_startRemarks_audioPath", "ucw_stem", "ucw_correctTimes_standard", "ucw_startRemarks_exist");
        }
    }

    [Fact]
    public async Task A_courseware_of_a_class_the_user_does_not_own_is_refused()
    {
        // Needs an account without class 5. The four kinds of answer are kept apart: 403 for a
        // courseware that exists but isn't owned, success, 404 for an unknown id and 400 for 0.
        using var client = await service.NewAccountAsync();
        // Courseware 112 is only in the priced class 5.
        (await client.GetAsync("game/class/courseware?coursewareId=112")).Refused(403);
        (await client.GetAsync("game/class/courseware?coursewareId=104")).Ok();
        (await client.GetAsync("game/class/courseware?coursewareId=900")).Ok(); // the questionnaire is open to all
        (await client.GetAsync("game/class/courseware?coursewareId=999999")).Refused(404);
        (await client.GetAsync("game/class/courseware?coursewareId=0")).Refused(400);
    }
}

/// <summary>
/// xUnit makes one fixture for this class and hands it to each test, so the service starts once and
/// its data lasts from test to test.
/// </summary>
public sealed class CatalogueTestsOnSqlite(ServiceFixture service) : CatalogueTests(service), IClassFixture<ServiceFixture>;

public sealed class CatalogueTestsOnPostgres(PostgresServiceFixture service) : CatalogueTests(service), IClassFixture<PostgresServiceFixture>;
