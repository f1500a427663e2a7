/*
 * Serves the logged-in user's own account under the "user" route group: reading the profile,
 * changing nickname and picture, sending feedback, and closing the account. Each handler takes the
 * user id from SessionFilter.UserId, not from the request's fields. The two handlers with a body
 * read it under the configured size limit, pass on the reader's refusal, and check the trimmed
 * fields before the store is called, so refused input changes nothing. Cancellation also removes
 * the user's pictures, remembered sessions and cookie.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

internal sealed record SendSetPersonalInfo(int CreDate, string? NikeName, string? PicURL);

/// <summary>
/// Only Content and Name are used by FeedbackAsync; the sender is the session's user, whatever
/// StudentId or CreateBy say.
/// </summary>
internal sealed record SendFeedBackInfo(
    string? Content, string? CreateBy, string? CreateTime, long Id, string? Name,
    string? ReBy, string? ReContent, string? ReTime, long StudentId, int Type);

/// <summary>The logged-in user's own record: profile, nickname, feedback, cancellation.</summary>
internal static class UserEndpoints
{
    public const int MaxNickname = 20;
    public const int MaxFeedback = 300;

    public static void Map(RouteGroupBuilder game)
    {
        var user = game.MapGroup("user");
        user.MapGet("getUser", GetUserAsync);
        user.MapPost("setUser", SetUserAsync);
        user.MapPost("feedback/create", FeedbackAsync);
        user.MapGet("applyForCancellation", CancelAsync);
    }

    private static async Task<IResult> GetUserAsync(HttpContext http, AccountStore accounts)
    {
        var profile = await accounts.GetProfileAsync(SessionFilter.UserId(http), http.RequestAborted);
        return profile is null ? Api.Refuse(ResultCodes.NotFound, "没有找到账号信息") : Api.Ok(profile);
    }

    private static async Task<IResult> SetUserAsync(HttpContext http, AccountStore accounts, HeadPictures pictures, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<SendSetPersonalInfo>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var nickname = body.Value!.NikeName?.Trim() ?? "";
        if (nickname.Length == 0) return Api.Refuse(ResultCodes.Invalid, "昵称不能为空");
        if (!AccountRules.IsNicknameLength(nickname, MaxNickname)) return Api.Refuse(ResultCodes.Invalid, $"昵称不能超过{MaxNickname}个字");
        if (!AccountRules.IsNicknameText(nickname)) return Api.Refuse(ResultCodes.Invalid, "昵称里有不能使用的字符");
        // A name can survive Trim and still show nothing on screen, so it gets the same answer as
        // an empty one.
        if (!AccountRules.HasVisibleCharacter(nickname)) return Api.Refuse(ResultCodes.Invalid, "昵称不能为空");
        var userId = SessionFilter.UserId(http);
        // A blank picture becomes null, which skips both the ownership check and the removal of
        // the previous picture.
        var pic = string.IsNullOrWhiteSpace(body.Value.PicURL) ? null : body.Value.PicURL.Trim();
        if (pic is not null && pic != AccountStore.DefaultPicture && !await pictures.IsStoredUploadOfAsync(pic, userId, http.RequestAborted))
            return Api.Refuse(ResultCodes.Invalid, "头像地址不正确");
        // The old picture is removed only after the new profile is stored; if storing throws, the
        // picture the profile still names is left in place.
        var previous = await accounts.SetProfileAsync(userId, nickname, pic, http.RequestAborted);
        if (pic is not null) await pictures.RemovePreviousAsync(previous, pic, userId);
        return Api.Ok(null, "修改成功");
    }

    private static async Task<IResult> FeedbackAsync(HttpContext http, AccountStore accounts, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<SendFeedBackInfo>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var content = body.Value!.Content?.Trim() ?? "";
        if (content.Length == 0 || !AccountRules.HasVisibleCharacter(content)) return Api.Refuse(ResultCodes.Invalid, "反馈内容不能为空");
        // Length counts UTF-16 units, so an emoji stored as a surrogate pair counts as two: 150 of
        // them reach the limit of 300.
        if (content.Length > MaxFeedback) return Api.Refuse(ResultCodes.Invalid, $"反馈内容不能超过{MaxFeedback}个字");
        if (!AccountRules.IsPlainText(content)) return Api.Refuse(ResultCodes.Invalid, "反馈内容里有不能使用的字符");
        var name = string.IsNullOrWhiteSpace(body.Value.Name) ? "意见与反馈" : body.Value.Name.Trim();
        if (name.Length > 50) return Api.Refuse(ResultCodes.Invalid, "反馈标题太长了");
        if (!AccountRules.IsPlainText(name) || !AccountRules.HasVisibleCharacter(name))
            return Api.Refuse(ResultCodes.Invalid, "反馈标题里有不能使用的字符");
        var id = await accounts.AddFeedbackAsync(SessionFilter.UserId(http), name, content, http.RequestAborted);
        return Api.Ok(new { id }, "提交成功");
    }

    private static async Task<IResult> CancelAsync(HttpContext http, AccountStore accounts, SessionStore sessions,
        HeadPictures pictures, ServiceSettings settings)
    {
        var userId = SessionFilter.UserId(http);
        // The account is cancelled before its sessions are forgotten. SessionStore's query refuses
        // cancelled users, but a remembered session is answered without that query, and forgetting
        // first would let a request in between remember it again.
        await accounts.CancelAsync(userId, http.RequestAborted);
        await pictures.RemoveAllOfAsync(userId);
        sessions.ForgetUser(userId);
        // Browsers match a cookie by name, domain and path, so Path must equal the one it was set
        // with or the cookie stays.
        http.Response.Cookies.Delete(settings.SessionCookieName, new CookieOptions { Path = "/", HttpOnly = true, SameSite = SameSiteMode.Strict });
        return Api.Ok(null, "账号已注销");
    }
}
