/*
 * Plays the first-visit questionnaire through the service's HTTP interface and checks the
 * recommended classes, the stored state and the refusal of bad answers. OpenAsync fetches the
 * questions as a client would, Read unpacks a question record and Body builds the request that
 * submits the answers. The tests sit in an abstract class and run once for each of the two sealed
 * classes at the end, on SQLite and on PostgreSQL. Tests that submit answers use accounts of their
 * own, since finishing the questionnaire changes the account's state for good and the service is
 * shared within a class.
 */
using System.Text.Json;
using Lanqi.Service.Seed;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The first-visit questionnaire: state, dictionary, question set, recommendation.</summary>
public abstract class AssessmentTests(ServiceFixture service)
{
    /// <summary>Walks the study room's steps: state 0, the "first" code, its courseware.</summary>
    private static async Task<(long Code, JsonElement[] Questions)> OpenAsync(ApiClient client)
    {
        // Call this only for an account that is not assessed yet; any other state fails here.
        Assert.Equal(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
        var dict = (await client.GetAsync("xl/dictData/courseEvaluation")).Ok().EnumerateArray().ToArray();
        // The key is spelled "lable" in the service's answer, so correcting it here would break
        // the lookup.
        var first = dict.First(e => e.GetProperty("lable").GetString() == "first");
        var code = first.GetProperty("code").GetInt64();
        // The code is not the courseware id: it is first exchanged for one, and that id then gives
        // the questions.
        var ware = (await client.GetAsync("game/class/cePingWare/" + code)).Ok().GetInt64();
        var questions = (await client.GetAsync("game/class/courseware?coursewareId=" + ware)).Ok().EnumerateArray().ToArray();
        return (code, questions);
    }

    private static (string Stem, string[] Options) Read(JsonElement record)
    {
        // The record's data field is a string that holds JSON itself, so it is parsed a second
        // time.
        using var content = JsonDocument.Parse(record.GetProperty("data").GetString()!);
        // Each option is an array with its text at index 1. ToArray reads the texts now, because
        // the document is disposed when the method returns.
        var options = content.RootElement.GetProperty("ucw_option").EnumerateArray().Select(o => o[1].GetString()!).ToArray();
        return (content.RootElement.GetProperty("ucw_stem").GetString()!, options);
    }

    /// <summary>
    /// An answer is sent as the option's text, not as its index, and couId takes the assessment
    /// code, not the courseware id.
    /// </summary>
    private static object Body(long code, IEnumerable<(long Id, string Answer)> answers) =>
        new { answers = answers.Select(a => new { id = a.Id, answer = a.Answer }).ToArray(), couId = code, type = 1 };

    /// <summary>
    /// The written rule on a new account (which owns classes 1 and 2): the option chosen for the
    /// questions of each class type (注意力 1, 记忆力 2, 思维力 3; 0 = 从不 … 3 = 总是) and the
    /// classes recommended, in order. Priced classes (4, 5) are never offered.
    /// </summary>
    public static TheoryData<int, int, int, long[]> RuleCases => new()
    {
        { 0, 3, 0, [3, 2] },        // memory only: the free memory class before the owned one
        { 2, 0, 3, [6, 1] },        // thinking first, then attention (class 5 is priced)
        { 0, 0, 0, [1] },           // no worry at all: the first type of the tie still gives a class
        { 3, 3, 3, [1, 3, 2, 6] },  // worried about everything: every type, four classes
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public async Task The_answers_choose_the_class_types_and_only_claimable_or_owned_classes_come_back(
        int attention, int memory, int thinking, long[] expected)
    {
        using var client = await service.NewAccountAsync();
        var (code, questions) = await OpenAsync(client);
        Assert.Equal(DemoCatalogue.AssessmentItems.Length, questions.Length);
        // This query is lazy: the stem checks inside it run only when Body turns the answers into
        // an array.
        var answers = questions.Select((q, i) =>
        {
            var (stem, options) = Read(q);
            // The class type is looked up by position, so the questions must arrive in the
            // catalogue's order; otherwise the answers would go to the wrong types.
            Assert.Equal(DemoCatalogue.AssessmentItems[i].Stem, stem);
            // The number is an index into the options. In the case 0, 3, 0 a question of type 2
            // gets options[3] and the others get options[0].
            var chosen = DemoCatalogue.AssessmentItems[i].ClassType switch { 1 => attention, 2 => memory, _ => thinking };
            return (q.GetProperty("id").GetInt64(), options[chosen]);
        });

        var recommended = (await client.PostAsync("game/course/findClassByCePing", Body(code, answers))).Ok().EnumerateArray().ToArray();
        // The order counts as well: 3 before 2 is a different result from 2 before 3.
        Assert.Equal(expected, recommended.Select(c => c.GetProperty("id").GetInt64()).ToArray());
        foreach (var c in recommended)
        {
            Keys.Has(c, "id", "name", "coverUrl", "isHave");
            var owned = c.GetProperty("isHave").GetBoolean();
            Assert.Equal(c.GetProperty("id").GetInt64() is 1 or 2, owned);
            // The price is read only for a class that is not owned, so an owned class need not
            // carry that key, which is also missing from the required ones above.
            Assert.True(owned || c.GetProperty("price").GetDouble() == 0);
        }
        // Every card that is not owned yet can be claimed.
        foreach (var c in recommended.Where(c => !c.GetProperty("isHave").GetBoolean()))
            (await client.GetAsync("game/class/classReceive/" + c.GetProperty("id").GetInt64())).Ok();
    }

    [Fact]
    public async Task A_finished_assessment_marks_the_user_assessed()
    {
        using var client = await service.NewAccountAsync();
        var (code, questions) = await OpenAsync(client);
        var answers = questions.Select(q => (q.GetProperty("id").GetInt64(), Read(q).Options[0]));
        (await client.PostAsync("game/course/findClassByCePing", Body(code, answers))).Ok();
        var first = (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64();
        // Only the difference from 0 is checked, because 0 is what marks an account as not
        // assessed.
        Assert.NotEqual(0, first);
        // Another account is not touched by it.
        using var other = await service.NewAccountAsync();
        Assert.Equal(0, (await other.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
    }

    [Fact]
    public async Task The_second_demo_account_is_already_assessed_and_the_first_is_not()
    {
        using var first = await service.DemoAsync();
        using var second = await service.Client().LoggedInAsync(Demo.Phone2, Demo.Password);
        Assert.NotEqual(0, (await second.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
        // Answer nothing for the first account here: other tests rely on its state 0.
        Assert.Equal(0, (await first.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
    }

    [Fact]
    public async Task Incomplete_or_foreign_answers_are_refused_and_nothing_is_stored()
    {
        using var client = await service.NewAccountAsync();
        var (code, questions) = await OpenAsync(client);
        // The requests below each break one thing: a single answer only, a text that is no option,
        // the first question answered twice, unknown question ids, an unknown code. Wrong answers
        // to known questions give 400, while ids or codes that are not found give 404.
        var ids = questions.Select(q => q.GetProperty("id").GetInt64()).ToArray();
        var firstOption = Read(questions[0]).Options[0];

        (await client.PostAsync("game/course/findClassByCePing", Body(code, [(ids[0], firstOption)]))).Refused(400);
        (await client.PostAsync("game/course/findClassByCePing", Body(code, ids.Select(id => (id, "随便"))))).Refused(400);
        (await client.PostAsync("game/course/findClassByCePing", Body(code, ids.Concat([ids[0]]).Select(id => (id, firstOption))))).Refused(400);
        (await client.PostAsync("game/course/findClassByCePing", Body(code, ids.Select(id => (id + 1000, firstOption))))).Refused(404);
        (await client.PostAsync("game/course/findClassByCePing", Body(4321, ids.Select(id => (id, firstOption))))).Refused(404);
        (await client.GetAsync("game/class/cePingWare/4321")).Refused(404);
        // All refused requests used the same account, so a single stored one would show here.
        Assert.Equal(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
    }

    /// <summary>
    /// Bodies that cannot be read as the request are checked with Fault: cut off, text in place of
    /// the list, a number as the answer, an array at the top. A readable body that merely lacks the
    /// answers is checked with Refused instead.
    /// </summary>
    [Fact]
    public async Task Answers_of_another_courseware_or_a_malformed_body_are_refused_and_the_user_stays_unassessed()
    {
        using var client = await service.NewAccountAsync();
        var (code, questions) = await OpenAsync(client);
        var firstOption = Read(questions[0]).Options[0];

        // The questions of a lesson ("看图选择", courseware 110), answered with their own options.
        var lesson = (await client.GetAsync("game/class/courseware?coursewareId=110")).Ok().EnumerateArray()
            .Select(q => (q.GetProperty("id").GetInt64(), Read(q).Options[0])).ToArray();
        // An empty list would make the next request a test of missing answers instead of foreign
        // ones.
        Assert.NotEmpty(lesson);
        (await client.PostAsync("game/course/findClassByCePing", Body(code, lesson))).Refused(404);
        // This assessment's questions mixed with a lesson's.
        var mixed = questions.Skip(1).Select(q => (q.GetProperty("id").GetInt64(), firstOption)).Append(lesson[0]);
        (await client.PostAsync("game/course/findClassByCePing", Body(code, mixed))).Refused(404);

        (await client.PostRawAsync("game/course/findClassByCePing", "{\"answers\":[{\"id\":")).Fault(System.Net.HttpStatusCode.BadRequest);
        (await client.PostRawAsync("game/course/findClassByCePing", "{\"answers\":\"从不\",\"couId\":1,\"type\":1}")).Fault(System.Net.HttpStatusCode.BadRequest);
        (await client.PostRawAsync("game/course/findClassByCePing", "{\"answers\":[{\"id\":90001,\"answer\":0}],\"couId\":1,\"type\":1}")).Fault(System.Net.HttpStatusCode.BadRequest);
        (await client.PostRawAsync("game/course/findClassByCePing", "{\"couId\":1,\"type\":1}")).Refused(400);
        (await client.PostRawAsync("game/course/findClassByCePing", "[]")).Fault(System.Net.HttpStatusCode.BadRequest);

        Assert.Equal(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
    }
}

/// <summary>
/// The inherited tests run here against a fixture that xUnit creates once for this class and shares
/// among its tests.
/// </summary>
public sealed class AssessmentTestsOnSqlite(ServiceFixture service) : AssessmentTests(service), IClassFixture<ServiceFixture>;

/// <summary>
/// Runs the same tests with the PostgreSQL fixture, which the base class accepts as a
/// ServiceFixture, so a new test in the base covers both databases.
/// </summary>
public sealed class AssessmentTestsOnPostgres(PostgresServiceFixture service) : AssessmentTests(service), IClassFixture<PostgresServiceFixture>;
