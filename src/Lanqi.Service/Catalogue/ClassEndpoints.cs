/*
 * Answers the class list, claim and lesson requests of the logged-in user. Each handler parses its
 * id, refuses a bad one before touching the database, calls CatalogueStore with the session's user
 * id, and translates the result into an Api answer or refusal. The rules on price and ownership
 * are decided in the store; the handlers only choose the code and message.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Catalogue;

/// <summary>Class lists by type (0 = all types), claim of free classes, and the lesson list.</summary>
internal static class ClassEndpoints
{
    public static void Map(RouteGroupBuilder game)
    {
        var classes = game.MapGroup("class");
        classes.MapGet("all/v2/{type?}", OwnedAsync);
        classes.MapGet("findClassByA/{type?}", ShopAsync);
        classes.MapGet("classReceive/{id?}", ClaimAsync);
        // This route has no id segment, so classId is bound from the query string.
        classes.MapGet("hour", LessonsAsync);
    }

    private static async Task<IResult> OwnedAsync(HttpContext http, string? type, CatalogueStore store)
    {
        // Zero is let through as "all types"; only negative or unreadable values are refused here.
        if (!Numbers.TryParseId(type, out var typeId) || typeId < 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        if (!await store.ClassTypeExistsAsync(typeId, http.RequestAborted)) return Api.Refuse(ResultCodes.NotFound, "没有这个课程分类");
        return Api.Ok(await store.OwnedClassesAsync(SessionFilter.UserId(http), typeId, http.RequestAborted));
    }

    private static async Task<IResult> ShopAsync(HttpContext http, string? type, CatalogueStore store)
    {
        if (!Numbers.TryParseId(type, out var typeId) || typeId < 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        if (!await store.ClassTypeExistsAsync(typeId, http.RequestAborted)) return Api.Refuse(ResultCodes.NotFound, "没有这个课程分类");
        return Api.Ok(await store.ShopClassesAsync(SessionFilter.UserId(http), typeId, http.RequestAborted));
    }

    private static async Task<IResult> ClaimAsync(HttpContext http, string? id, CatalogueStore store)
    {
        // Unlike a type, a class id has no "all" value, so 0 is refused too.
        if (!Numbers.TryParseId(id, out var classId) || classId <= 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        // A repeated claim also answers Ok, so a client may send it twice. The default arm carries
        // NotFound, and would catch any outcome added later.
        return await store.ClaimAsync(SessionFilter.UserId(http), classId, http.RequestAborted) switch
        {
            ClaimOutcome.Claimed => Api.Ok(null, "领取成功"),
            ClaimOutcome.AlreadyOwned => Api.Ok(null, "您已经拥有这个课程了"),
            ClaimOutcome.NotFree => Api.Refuse(ResultCodes.Forbidden, "这个课程需要购买，不能直接领取"),
            _ => Api.Refuse(ResultCodes.NotFound, "没有找到这个课程"),
        };
    }

    private static async Task<IResult> LessonsAsync(HttpContext http, string? classId, CatalogueStore store)
    {
        if (!Numbers.TryParseId(classId, out var id) || id <= 0) return Api.Refuse(ResultCodes.Invalid, Messages.BadNumber);
        var (exists, owned, chapters) = await store.LessonsAsync(SessionFilter.UserId(http), id, http.RequestAborted);
        // Must come before the owned test: an unknown class also has owned false and would
        // otherwise be answered as Forbidden.
        if (!exists) return Api.Refuse(ResultCodes.NotFound, "没有找到这个课程");
        if (!owned) return Api.Refuse(ResultCodes.Forbidden, "您还没有这个课程，请先领取或购买");
        return Api.Ok(chapters);
    }
}
