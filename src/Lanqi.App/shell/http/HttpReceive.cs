using System.Collections;
using System.Text;
using Lanqi.Engine.Net;

namespace TaviService.utils;

/// <summary>
/// The app's only way to the JSON service. Each call returns a frame task for the calling component
/// to start; when the transfer ends the callback gets the body text, or null when the transfer
/// failed (no connection, an HTTP error status, a body that is not text). The service knows the
/// logged-in user by the cookies of the shared transport; no header of our own is ever added.
/// </summary>
public static class HttpReceive
{
    private const string JsonContentType = "application/json;charset=utf-8";

    /// <summary>Base address of the service, ending with "/"; endpoint paths are appended unchanged.</summary>
    public static string BaseUrl { get; set; } = "http://127.0.0.1/";

    // The transfer begins when the task is started, not when the call builds it.
    public static IEnumerator Get(string Url, Action<string?> callback)
    {
        var transfer = HttpTransport.Shared.GetAsync(BaseUrl + Url);
        yield return transfer;
        callback(BodyOf(transfer));
    }

    public static IEnumerator Post(string url, string json, Action<string?> callback) =>
        PostForResult(url, json, result => callback(result.IsSuccess ? result.Text : null));

    /// <summary>
    /// Posts JSON and hands over the whole result (status and error included), for a caller that must
    /// tell a refusal from a failed transfer (the lesson outbox).
    /// </summary>
    public static IEnumerator PostForResult(string url, string json, Action<HttpResult> callback)
    {
        var body = Encoding.UTF8.GetBytes(json ?? "");
        var transfer = HttpTransport.Shared.PostAsync(BaseUrl + url, body, JsonContentType);
        yield return transfer;
        callback(transfer.IsCompletedSuccessfully ? transfer.Result : HttpResult.Failure(0, "transfer failed"));
    }

    /// <summary>Posts raw bytes of the given content type (a picture upload); the answer is read as for <see cref="Post"/>.</summary>
    public static IEnumerator PostBytes(string url, byte[] body, string contentType, Action<string?> callback)
    {
        var transfer = HttpTransport.Shared.PostAsync(BaseUrl + url, body ?? [], contentType);
        yield return transfer;
        callback(BodyOf(transfer));
    }

    private static string? BodyOf(Task<HttpResult> transfer)
    {
        var result = transfer.IsCompletedSuccessfully ? transfer.Result : null;
        return result is { IsSuccess: true } ? result.Text : null;
    }
}
