/*
 * Delivers a lesson's exercises to users allowed to see them, and translates an assessment code
 * into its courseware id. A client can pass that id to the courseware route, where assessment sets
 * are open without ownership.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Catalogue;

/// <summary>A lesson's exercises, and the question set of an assessment code.</summary>
internal static class CoursewareEndpoints
{
    public static void Map(RouteGroupBuilder game)
    {
        game.MapGet("class/courseware", CoursewareAsync);
        game.MapGet("class/cePingWare/{code?}", AssessmentWareAsync);
    }

    private static async Task<IResult> CoursewareAsync(HttpContext http, string? coursewareId, CatalogueStore store)
    {
        if (!Numbers.TryParseId(coursewareId, out var id) || id <= 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        // Allowed has no case and falls through to the answer; so would a new enum value, unless
        // it gets its own case.
        switch (await store.CoursewareAccessAsync(SessionFilter.UserId(http), id, http.RequestAborted))
        {
            case CoursewareAccess.NotFound: return Api.Refuse(ResultCodes.NotFound, "没有找到这节课的内容");
            case CoursewareAccess.NotOwned: return Api.Refuse(ResultCodes.Forbidden, "您还没有这个课程，请先领取或购买");
        }
        var answer = await store.CoursewareAnswerAsync(id, http.RequestAborted);
        // The bytes already hold the complete JSON envelope, so they are sent as they are; Api.Ok
        // would wrap them again.
        return Results.Bytes(answer, "application/json; charset=utf-8");
    }

    private static async Task<IResult> AssessmentWareAsync(HttpContext http, string? code, CatalogueStore store)
    {
        if (!Numbers.TryParseId(code, out var value)) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        var ware = await store.AssessmentCoursewareAsync(value, http.RequestAborted);
        return ware is null ? Api.Refuse(ResultCodes.NotFound, "没有找到这个测评") : Api.Ok(ware.Value);
    }
}
