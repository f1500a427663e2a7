/*
 * Serves the questionnaire state and turns submitted answers into recommended classes.
 * RecommendAsync loads the questions of the assessment code, checks each answer against them and
 * maps it to a weight, then saves the answers. AssessmentStore ranks the class types and picks
 * class ids, which CatalogueStore turns into full class records. A refusal before the save leaves
 * nothing stored.
 */
using Lanqi.Service.Catalogue;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Assessment;

/// <summary>Whether the user was assessed, and the recommendation from the questionnaire.</summary>
internal static class AssessmentEndpoints
{
    public static void Map(RouteGroupBuilder game)
    {
        game.MapGet("course/courseEvaluation", StateAsync);
        game.MapPost("course/findClassByCePing", RecommendAsync);
    }

    /// <summary>0 while the user has not answered the questionnaire, else the latest assessment's id.</summary>
    private static async Task<IResult> StateAsync(HttpContext http, AssessmentStore store) =>
        Api.Ok(await store.LatestAssessmentAsync(SessionFilter.UserId(http), http.RequestAborted));

    private static async Task<IResult> RecommendAsync(HttpContext http, AssessmentStore store, CatalogueStore catalogue, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<SendForTuiJian>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var request = body.Value!;
        var questions = await store.QuestionsAsync(request.CouId, http.RequestAborted);
        if (questions is null) return Api.Refuse(ResultCodes.NotFound, "没有找到这个测评");
        var answers = request.Answers ?? [];
        var byId = questions.ToDictionary(q => q.ItemId);
        var weights = new Dictionary<long, int>();
        foreach (var answer in answers)
        {
            if (answer is null || !byId.TryGetValue(answer.Id, out var question))
                return Api.Refuse(ResultCodes.NotFound, "答案里有不属于这个测评的题目");
            // The weight is the option's position: for options A, B, C the answer "B" weighs 1.
            // Text matching no option gives -1 and is refused; a null answer is compared as an
            // empty string.
            var weight = question.Options.ToList().IndexOf(answer.Answer ?? "");
            if (weight < 0) return Api.Refuse(ResultCodes.Invalid, "答案不在选项里，请重新作答");
            if (!weights.TryAdd(answer.Id, weight)) return Api.Refuse(ResultCodes.Invalid, "同一道题只能回答一次");
        }
        // Unknown and repeated ids were refused above, so equal counts prove that each question
        // has a weight. RankTypes looks weights up by question id and would throw on a gap.
        if (weights.Count != questions.Count) return Api.Refuse(ResultCodes.Invalid, "请回答全部题目后再提交");

        var userId = SessionFilter.UserId(http);
        await store.SaveAsync(userId, request.CouId, answers, http.RequestAborted);
        var ids = await store.RecommendAsync(userId, AssessmentStore.RankTypes(questions, weights), http.RequestAborted);
        return Api.Ok(await catalogue.ClassesByIdsAsync(userId, ids, http.RequestAborted), "测评完成");
    }
}
