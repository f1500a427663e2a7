using System.Text.Json;
using Lanqi.Service.Tests.Support;

namespace Lanqi.Service.Tests;

/// <summary>The first-visit questionnaire: state, dictionary, question set, recommendation.</summary>
public sealed class AssessmentTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    /// <summary>Walks the study room's steps: state 0, the "first" code, its courseware.</summary>
    private static async Task<(long Code, JsonElement[] Questions)> OpenAsync(ApiClient client)
    {
        Assert.Equal(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
        var dict = (await client.GetAsync("xl/dictData/courseEvaluation")).Ok().EnumerateArray().ToArray();
        var first = dict.First(e => e.GetProperty("lable").GetString() == "first");
        var code = first.GetProperty("code").GetInt64();
        var ware = (await client.GetAsync("game/class/cePingWare/" + code)).Ok().GetInt64();
        var questions = (await client.GetAsync("game/class/courseware?coursewareId=" + ware)).Ok().EnumerateArray().ToArray();
        return (code, questions);
    }

    private static (string Stem, string[] Options) Read(JsonElement record)
    {
        using var content = JsonDocument.Parse(record.GetProperty("data").GetString()!);
        var options = content.RootElement.GetProperty("ucw_option").EnumerateArray().Select(o => o[1].GetString()!).ToArray();
        return (content.RootElement.GetProperty("ucw_stem").GetString()!, options);
    }

    [Fact]
    public async Task A_new_user_answers_the_questionnaire_and_gets_classes_to_claim()
    {
        using var client = await service.NewAccountAsync();
        var (code, questions) = await OpenAsync(client);
        Assert.True(questions.Length >= 5);
        // Worried about memory: the last option for memory questions, the first for the rest.
        var answers = questions.Select((q, i) =>
        {
            var (stem, options) = Read(q);
            Assert.False(string.IsNullOrWhiteSpace(stem));
            return new { id = q.GetProperty("id").GetInt64(), answer = stem.Contains('记') || stem.Contains('忘') ? options[^1] : options[0] };
        }).ToArray();

        var recommended = (await client.PostAsync("game/course/findClassByCePing", new { answers, couId = code, type = 1 })).Ok()
            .EnumerateArray().ToArray();
        Assert.InRange(recommended.Length, 1, 4);
        foreach (var c in recommended) Keys.Has(c, "id", "name", "coverUrl", "isHave");
        // Memory classes come first; the claimable one can be claimed from the card.
        var memory = recommended.First();
        Assert.Contains("记忆", memory.GetProperty("name").GetString());
        Assert.Contains(recommended, c => c.GetProperty("isHave").GetBoolean() == false && c.GetProperty("price").GetDouble() == 0);
        var claimable = recommended.First(c => !c.GetProperty("isHave").GetBoolean() && c.GetProperty("price").GetDouble() == 0);
        (await client.GetAsync("game/class/classReceive/" + claimable.GetProperty("id").GetInt64())).Ok();

        Assert.NotEqual(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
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
        var ids = questions.Select(q => q.GetProperty("id").GetInt64()).ToArray();
        var firstOption = Read(questions[0]).Options[0];

        (await client.PostAsync("game/course/findClassByCePing", new { answers = new[] { new { id = ids[0], answer = firstOption } }, couId = code, type = 1 })).Refused(400);
        (await client.PostAsync("game/course/findClassByCePing", new { answers = ids.Select(id => new { id, answer = "随便" }), couId = code, type = 1 })).Refused(400);
        (await client.PostAsync("game/course/findClassByCePing", new { answers = ids.Select(id => new { id = id + 1000, answer = firstOption }), couId = code, type = 1 })).Refused(404);
        (await client.PostAsync("game/course/findClassByCePing", new { answers = ids.Select(id => new { id, answer = firstOption }), couId = 4321, type = 1 })).Refused(404);
        (await client.GetAsync("game/class/cePingWare/4321")).Refused(404);
        Assert.Equal(0, (await client.GetAsync("game/course/courseEvaluation")).Ok().GetInt64());
    }
}
