using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Builds envelope answers. Business refusals travel with HTTP 200 so that the app, which
/// treats any HTTP error status as a failed transfer, can still read their message; only
/// protocol faults (a body that is not the expected JSON, too large, wrong content type,
/// unknown path, internal fault) use an HTTP error status.
/// </summary>
internal static class Api
{
    public static readonly JsonSerializerOptions Json = CreateJsonOptions();

    private static JsonSerializerOptions CreateJsonOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            // Chinese texts are written as they are, not as \uXXXX escapes.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = 32,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public const string OkMessage = "操作成功";

    public static IResult Ok(object? data = null, string message = OkMessage) =>
        Results.Json(new Envelope(ResultCodes.Ok, data, null, message, true), Json, statusCode: 200);

    /// <summary>A refusal the app reads: HTTP 200, success false.</summary>
    public static IResult Refuse(int code, string message) =>
        Results.Json(new Envelope(code, null, null, message, false), Json, statusCode: 200);

    /// <summary>A protocol fault: an HTTP error status with an envelope body.</summary>
    public static IResult Fault(int httpStatus, string message) =>
        Results.Json(new Envelope(httpStatus, null, null, message, false), Json, statusCode: httpStatus);

    public static Task WriteFaultAsync(HttpContext context, int httpStatus, string message)
    {
        context.Response.StatusCode = httpStatus;
        context.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(context.Response.Body,
            new Envelope(httpStatus, null, null, message, false), Json, context.RequestAborted);
    }
}

/// <summary>Texts of refusals, written for a child's parent.</summary>
internal static class Messages
{
    public const string NotLoggedIn = "请先登录后再使用";
    public const string BadBody = "提交的内容格式不正确，请更新应用后重试";
    public const string TooLarge = "提交的内容太大了，请减少后重试";
    public const string NotJson = "提交的内容类型不正确，请更新应用后重试";
    public const string NotFoundPath = "没有找到要访问的内容";
    public const string MethodNotAllowed = "不支持这种访问方式";
    public const string ServerError = "服务暂时出了点问题，请稍后再试";
    public const string BadNumber = "参数不正确，请返回后重试";
}
