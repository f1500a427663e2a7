using Lanqi.Service.Accounts;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Guards every user endpoint: resolves the session cookie to the logged-in user or refuses
/// the call. Handlers then read the user id from the context and never from the request.
/// </summary>
internal sealed class SessionFilter(SessionStore sessions, ServiceSettings settings) : IEndpointFilter
{
    private const string UserKey = "lanqi.user";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var token = http.Request.Cookies[settings.SessionCookieName];
        var userId = await sessions.ResolveAsync(token, http.RequestAborted);
        if (userId is null)
            return Api.Refuse(ResultCodes.Unauthorized, Messages.NotLoggedIn);
        http.Items[UserKey] = userId.Value;
        return await next(context);
    }

    public static long UserId(HttpContext context) =>
        context.Items.TryGetValue(UserKey, out var value) && value is long id
            ? id
            : throw new InvalidOperationException("user endpoint reached without a session");
}
