/*
 * Handles the requests through which a person gets, enters and leaves an account. Each handler
 * reads its input, spends attempt budgets, asks the account, code or session stores, and answers a
 * refusal at the first check that fails. Registration runs over separate requests: an optional
 * phone check, a request for a code, then the sign-up that presents that code. The handlers keep
 * no state of their own, so what links those steps lives in the stores and in the attempt counter,
 * under keys built from the client address or the phone.
 */
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>Login (the password travels under "phone", the account under "stuName").</summary>
internal sealed record StudentLoginInfo(string? Phone, string? StuName);

internal sealed record GetCodeData(string? Phone, int Type);

internal sealed record SendRegisterInfo(string? Code, string? Password, string? Phone);

/// <summary>The login answer's data. The app parses it but uses none of it; the session
/// itself travels only in the HttpOnly cookie, so the token fields stay empty.</summary>
internal sealed record LoginBackData(
    string IsLogin, string LoginDevice, string LoginId, string LoginType, int SessionTimeout, string? Tag,
    int TokenActiveTimeout, string TokenName, int TokenSessionTimeout, int TokenTimeout, string TokenValue);

/// <summary>Login, sign-up check, SMS code, sign-up and logout. None needs a session.</summary>
internal static class AuthEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("xl/auth/login/pwd", LoginAsync);
        app.MapPost("xl/auth/logout", LogoutAsync);
        var auth = app.MapGroup("game/auth");
        auth.MapGet("signUp/phone", CheckPhoneAsync);
        auth.MapPost("captcha", CaptchaAsync);
        auth.MapPost("signUp", SignUpAsync);
    }

    /// <summary>
    /// One text for an overlong name, an unknown account and a wrong password, so the answer does
    /// not tell which it was.
    /// </summary>
    private const string WrongLogin = "账号不存在或密码错误";

    /// <summary>
    /// Part of every per-client counter key. Connections without a remote address all share the key
    /// part "unknown", and so one budget.
    /// </summary>
    private static string Client(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// Order matters here: name length, client budget, failure reservation, lookup, hash check, and
    /// only then a session and its cookie.
    /// </summary>
    private static async Task<IResult> LoginAsync(HttpContext http, AccountStore accounts, SessionStore sessions,
        IAttemptCounter limiter, LoginAttempts attempts, PasswordHashing hashing, ServiceSettings settings, ILogger<AccountStore> log)
    {
        var body = await JsonBody.ReadAsync<StudentLoginInfo>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        // A missing name becomes an empty string, which still spends the client budget but skips
        // the lookup further down.
        var account = body.Value!.StuName?.Trim() ?? "";
        var password = body.Value.Phone ?? "";
        // No account has such a name: refused before it can take a limiter key or a lookup.
        if (account.Length > AccountRules.MaxAccountLength) return Api.Refuse(ResultCodes.Unauthorized, WrongLogin);

        if (!await limiter.TryTakeAsync("login-client:" + Client(http), settings.LoginMaxPerClientPerMinute, TimeSpan.FromMinutes(1), http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, "登录太频繁了，请稍等一分钟再试");
        // The attempt takes its place in the failure count before the lookup and the hash, so a burst of
        // guesses sent at once cannot all pass the check; a success clears the account's failures.
        await using var attempt = await attempts.ReserveAsync(account, http.RequestAborted);
        // Null means no place was left in the failure count. Otherwise the reservation is held
        // until the method returns, on refusals too.
        if (attempt is null)
            return Api.Refuse(ResultCodes.TooManyRequests, $"密码错误次数太多，请{settings.LoginFailureWindowMinutes}分钟后再试");

        var found = account.Length > 0 && password.Length <= AccountRules.MaxPasswordInput
            ? await accounts.FindActiveAsync(account, http.RequestAborted)
            : null;
        // Runs even when no account was found, with a null hash, instead of returning early; the
        // refusal then follows the same path as a wrong password.
        var (matches, rehash) = await hashing.VerifyAsync(found?.PasswordHash, password, http.RequestAborted);
        if (!matches || found is null) return Api.Refuse(ResultCodes.Unauthorized, WrongLogin);
        // Reached only after a match. The refusal above leaves without this call, so its attempt
        // is not reported as a success.
        await attempt.SucceededAsync(http.RequestAborted);
        // The plain password is at hand only during a login, so a stored hash that needs renewing
        // is replaced here.
        if (rehash)
            await accounts.UpdatePasswordHashAsync(found.Id, await hashing.HashAsync(password, http.RequestAborted), http.RequestAborted);

        var (token, expires) = await sessions.CreateAsync(found.Id, http.RequestAborted);
        // The token leaves the server only in this cookie. Secure follows the request's scheme,
        // because browsers discard a Secure cookie that is set over plain HTTP. Expires takes the
        // session's own end, so both lapse together.
        http.Response.Cookies.Append(settings.SessionCookieName, token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = "/",
            Expires = expires,
            IsEssential = true,
        });
        log.LogInformation("Account {Account} logged in", AccountRules.Mask(account));
        var seconds = (int)sessions.Lifetime.TotalSeconds;
        return Api.Ok(new LoginBackData("true", "app", found.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "pwd", seconds, null, -1, settings.SessionCookieName, seconds, seconds, ""), "登录成功");
    }

    private static async Task<IResult> LogoutAsync(HttpContext http, SessionStore sessions, ServiceSettings settings)
    {
        // Without a cookie this passes null, and the answer is still a success, so logging out
        // twice is harmless to the caller.
        await sessions.EndAsync(http.Request.Cookies[settings.SessionCookieName], http.RequestAborted);
        // The path must equal the one used at login, or the browser keeps the old cookie.
        http.Response.Cookies.Delete(settings.SessionCookieName, new CookieOptions { Path = "/", HttpOnly = true, SameSite = SameSiteMode.Strict });
        return Api.Ok(null, "已退出登录");
    }

    private const string TooManyChecks = "操作太频繁了，请稍等一分钟再试";

    /// <summary>
    /// Shared by the phone check and the code request: with a limit of 10, six checks leave four
    /// code requests in that minute.
    /// </summary>
    private static string CheckKey(HttpContext http) => "signup-check:" + Client(http);

    private static async Task<IResult> CheckPhoneAsync(HttpContext http, string? phone, AccountStore accounts,
        IAttemptCounter limiter, ServiceSettings settings)
    {
        // Taken before the format check, so malformed numbers spend budget as well; the code
        // request checks the format first.
        if (!await limiter.TryTakeAsync(CheckKey(http), settings.SignUpCheckMaxPerClientPerMinute, TimeSpan.FromMinutes(1), http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, TooManyChecks);
        // Also refuses null, which is why the phone can be used as non-null below. The text is not
        // trimmed here, so a leading space is refused.
        if (!AccountRules.IsPhone(phone))
            return Api.Refuse(ResultCodes.Invalid, "请输入正确的11位手机号");
        if (await accounts.PhoneTakenAsync(phone!, http.RequestAborted))
            return Api.Refuse(ResultCodes.Conflict, "该手机号已注册，请直接登录");
        return Api.Ok(null, "该手机号可以注册");
    }

    private static async Task<IResult> CaptchaAsync(HttpContext http, AccountStore accounts, CaptchaService captcha,
        IAttemptCounter limiter, ServiceSettings settings)
    {
        var body = await JsonBody.ReadAsync<GetCodeData>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        var phone = body.Value!.Phone?.Trim();
        if (body.Value.Type != CaptchaService.SignUpPurpose)
            return Api.Refuse(ResultCodes.Invalid, "暂不支持这种验证码，请更新应用后重试");
        if (!AccountRules.IsPhone(phone))
            return Api.Refuse(ResultCodes.Invalid, "请输入正确的11位手机号");
        // The answer tells whether the phone is registered, as the sign-up check does: the same
        // per-address budget covers both.
        if (!await limiter.TryTakeAsync(CheckKey(http), settings.SignUpCheckMaxPerClientPerMinute, TimeSpan.FromMinutes(1), http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, TooManyChecks);
        if (await accounts.PhoneTakenAsync(phone!, http.RequestAborted))
            return Api.Refuse(ResultCodes.Conflict, "该手机号已注册，请直接登录");

        var cooldownKey = "sms-cooldown:" + phone;
        var phoneKey = "sms-phone:" + phone;
        var clientKey = "sms-client:" + Client(http);
        var hour = TimeSpan.FromHours(1);
        // Taking the resend slot first makes simultaneous requests for one phone send one code.
        if (!await limiter.TryTakeAsync(cooldownKey, 1, TimeSpan.FromSeconds(settings.SmsResendSeconds), http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, $"验证码已发送，请{settings.SmsResendSeconds}秒后再重新获取");
        // Both hourly limits are checked before either is recorded, so a refusal by one does not
        // add to the other. The resend slot is already taken by then.
        if (!await limiter.AllowsAsync(phoneKey, settings.SmsMaxPerPhonePerHour, hour, http.RequestAborted)
            || !await limiter.AllowsAsync(clientKey, settings.SmsMaxPerClientPerHour, hour, http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, "获取验证码太频繁了，请一小时后再试");

        // Counted before the code is issued, so an issue that fails still uses up hourly budget.
        await limiter.RecordAsync(phoneKey, http.RequestAborted);
        await limiter.RecordAsync(clientKey, http.RequestAborted);
        await captcha.IssueAsync(phone!, CaptchaService.SignUpPurpose, http.RequestAborted);
        return Api.Ok(null, "验证码已发送，请注意查收短信");
    }

    private static async Task<IResult> SignUpAsync(HttpContext http, AccountStore accounts, CaptchaService captcha,
        IAttemptCounter limiter, PasswordHashing hashing, Database db, ServiceSettings settings, ILogger<AccountStore> log)
    {
        var body = await JsonBody.ReadAsync<SendRegisterInfo>(http.Request, settings.MaxBodyBytes);
        if (!body.Ok) return body.Refusal!;
        // Code and phone are trimmed, the password is not: spaces in it count towards its length
        // and become part of what is hashed.
        var (code, password, phone) = (body.Value!.Code?.Trim(), body.Value.Password, body.Value.Phone?.Trim());
        if (!AccountRules.IsPhone(phone)) return Api.Refuse(ResultCodes.Invalid, "请输入正确的11位手机号");
        if (!AccountRules.IsPassword(password)) return Api.Refuse(ResultCodes.Invalid, "密码需要6到20位，不能包含汉字");
        if (!AccountRules.IsCode(code)) return Api.Refuse(ResultCodes.Invalid, "请输入短信里的6位验证码");
        // The client budget comes first and stops the test when it is spent, so such a request
        // takes nothing from the phone's hourly budget.
        if (!await limiter.TryTakeAsync("signup-client:" + Client(http), settings.SignUpMaxPerClientPerMinute, TimeSpan.FromMinutes(1), http.RequestAborted)
            || !await limiter.TryTakeAsync("signup-phone:" + phone, settings.SignUpMaxPerPhonePerHour, TimeSpan.FromHours(1), http.RequestAborted))
            return Api.Refuse(ResultCodes.TooManyRequests, "注册太频繁了，请稍后再试");

        // The code is checked (a wrong one counted) before the slow hash, so guesses cost no hash;
        // it is used up only together with the account's creation below.
        var first = await db.WriteAsync((c, tx) => captcha.ConsumeAsync(c, tx, phone!, CaptchaService.SignUpPurpose, code!, useUp: false),
            http.RequestAborted);
        if (first != CodeCheck.Accepted) return CodeRefusal(first);
        // Spares the hash for a phone already taken. It does not settle the matter: CreateAsync
        // looks again inside its transaction.
        if (await accounts.PhoneTakenAsync(phone!, http.RequestAborted)) return Api.Refuse(ResultCodes.Conflict, Registered);

        // Hashed outside the write gate: the hash is deliberately slow.
        var hash = await hashing.HashAsync(password!, http.RequestAborted);
        // The code is checked again because it may have expired or been used while the hash was
        // computed. Check and creation share one transaction, so two sign-ups that both passed the
        // first check cannot both create the account.
        var outcome = await db.WriteAsync(async (c, tx) =>
        {
            var check = await captcha.ConsumeAsync(c, tx, phone!, CaptchaService.SignUpPurpose, code!);
            if (check != CodeCheck.Accepted) return (check, (long?)null);
            return (check, await accounts.CreateAsync(c, tx, phone!, hash));
        }, http.RequestAborted);

        // The arms depend on their order, since a refused code also carries a null id. (Expired,
        // null) gives the code's refusal, (Accepted, null) means the phone was taken, and
        // (Accepted, 42) is a success.
        return outcome switch
        {
            (not CodeCheck.Accepted, _) => CodeRefusal(outcome.Item1),
            (_, null) => Api.Refuse(ResultCodes.Conflict, Registered),
            _ => LogAndAccept(log, phone!),
        };
    }

    private const string Registered = "该手机号已注册，请直接登录";

    /// <summary>
    /// Callers pass only results other than Accepted; any result not named here asks the user to
    /// request a code first.
    /// </summary>
    private static IResult CodeRefusal(CodeCheck check) => check switch
    {
        CodeCheck.Expired => Api.Refuse(ResultCodes.Invalid, "验证码已过期，请重新获取"),
        CodeCheck.Wrong => Api.Refuse(ResultCodes.Invalid, "验证码不正确，请检查后重新输入"),
        CodeCheck.TooManyAttempts => Api.Refuse(ResultCodes.TooManyRequests, "验证码错误次数太多，请重新获取"),
        _ => Api.Refuse(ResultCodes.Invalid, "请先获取验证码"),
    };

    private static IResult LogAndAccept(ILogger log, string phone)
    {
        // Only the masked phone is logged: 13812345678 appears as 138****5678. No session is
        // created, so the user still has to log in.
        log.LogInformation("Account {Account} registered", AccountRules.Mask(phone));
        return Api.Ok(null, "注册成功");
    }
}
