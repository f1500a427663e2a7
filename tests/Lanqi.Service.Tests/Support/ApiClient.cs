/*
 * Sends test requests over HTTP and turns the responses into Answer objects that carry the
 * assertions. Requests made through GetAsync, PostAsync and PostRawAsync end in Answer.ReadAsync;
 * the caller then picks Ok, Refused or Fault according to the outcome it expects. Ok demands
 * success, Refused an error code inside an HTTP 200, and Fault an HTTP status equal to the code.
 * Cookies set by a login stay in the client's container and go out with its later requests.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Lanqi.Service.Tests.Support;

/// <summary>An HTTP client that behaves like the app's transport: one cookie container for
/// the whole run, paths appended to the base address, JSON bodies as UTF-8.</summary>
public sealed class ApiClient : IDisposable
{
    public const string JsonType = "application/json;charset=utf-8";

    private readonly HttpClient http;

    public ApiClient(Uri baseAddress)
    {
        Cookies = new CookieContainer();
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, UseCookies = true }) { BaseAddress = baseAddress };
    }

    public CookieContainer Cookies { get; }

    public Uri BaseAddress => http.BaseAddress!;

    public async Task<Answer> GetAsync(string path) => await Answer.ReadAsync(await http.GetAsync(path));

    public Task<Answer> PostAsync(string path, object body) => PostRawAsync(path, JsonSerializer.Serialize(body));

    public async Task<Answer> PostRawAsync(string path, string json, string contentType = JsonType)
    {
        using var content = new StringContent(json, Encoding.UTF8);
        // StringContent sets a text/plain type of its own; it is removed, and the new one is added
        // without validation so that a test can send any type, even a malformed one.
        content.Headers.Remove("Content-Type");
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return await Answer.ReadAsync(await http.PostAsync(path, content));
    }

    /// <summary>
    /// Bypasses Answer for requests that need their own method or headers; the caller owns the
    /// response, and the cookies still apply.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage request) => http.SendAsync(request);

    public async Task<ApiClient> LoggedInAsync(string phone, string password)
    {
        // The login body carries the password under phone and the phone number under stuName;
        // swapping them to match their names would change what is sent.
        var answer = await PostAsync("xl/auth/login/pwd", new { phone = password, stuName = phone });
        Assert.True(answer.Code == 200, $"login of {phone} failed: {answer.Raw}");
        // Returning the same client lets a caller create it and log in within one expression.
        return this;
    }

    public void Dispose() => http.Dispose();
}

/// <summary>A response: HTTP status, raw body and its envelope.</summary>
public sealed class Answer : IDisposable
{
    private Answer(HttpResponseMessage response, string raw)
    {
        Response = response;
        Raw = raw;
        // A body that is not JSON is kept as Raw and throws only when Root is read, so status and
        // text can still be checked.
        try { Document = JsonDocument.Parse(raw); } catch (JsonException) { Document = null; }
    }

    public HttpResponseMessage Response { get; }
    public HttpStatusCode Status => Response.StatusCode;
    public string Raw { get; }
    public JsonDocument? Document { get; }
    public JsonElement Root => Document?.RootElement ?? throw new InvalidOperationException("body is not JSON: " + Raw);
    public int Code => Root.GetProperty("code").GetInt32();
    public bool Success => Root.GetProperty("success").GetBoolean();
    public string Message => Root.GetProperty("message").GetString() ?? "";
    public JsonElement Data => Root.GetProperty("data");

    public static async Task<Answer> ReadAsync(HttpResponseMessage response) =>
        new(response, await response.Content.ReadAsStringAsync());

    /// <summary>Asserts a success envelope in key order and returns its data.</summary>
    public JsonElement Ok()
    {
        // Status is tested first, so an error page that is not JSON gives this message instead of
        // a parsing exception from Success.
        Assert.True(Status == HttpStatusCode.OK && Success && Code == 200, "expected success, got " + (int)Status + " " + Raw);
        Keys.InOrder(Root, "code", "data", "exception", "message", "success");
        // The element belongs to Document and can be read only until this Answer is disposed.
        return Data;
    }

    /// <summary>Asserts a refusal that the app can read (HTTP 200, success false) and returns it.</summary>
    public Answer Refused(int code)
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected HTTP 200 refusal, got {(int)Status}: {Raw}");
        AssertRefusalShape(code);
        return this;
    }

    /// <summary>Asserts a protocol fault: the HTTP status and an envelope with the same code.</summary>
    public Answer Fault(HttpStatusCode status)
    {
        Assert.Equal(status, Status);
        AssertRefusalShape((int)status);
        return this;
    }

    private void AssertRefusalShape(int code)
    {
        Keys.InOrder(Root, "code", "data", "exception", "message", "success");
        Assert.False(Success);
        Assert.Equal(code, Code);
        Assert.Equal(JsonValueKind.Null, Root.GetProperty("exception").ValueKind);
        Assert.False(string.IsNullOrWhiteSpace(Message));
        // One character above U+4E00 is enough, so a message in plain ASCII fails.
        Assert.Contains(Message, m => m > '\u4e00'); // written in Chinese for the parent
        Assert.DoesNotContain("Exception", Raw);
        Assert.DoesNotContain(" at ", Raw);
    }

    public void Dispose()
    {
        Document?.Dispose();
        Response.Dispose();
    }
}

public static class Keys
{
    /// <summary>
    /// Compares the whole list in document order, so a missing, extra, repeated or moved key fails;
    /// use Has where further keys are allowed.
    /// </summary>
    public static void InOrder(JsonElement element, params string[] expected)
    {
        Assert.Equal(JsonValueKind.Object, element.ValueKind);
        var names = element.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(expected, names);
    }

    /// <summary>The keys the app reads are present (other keys may follow).</summary>
    public static void Has(JsonElement element, params string[] expected)
    {
        var names = element.EnumerateObject().Select(p => p.Name).ToHashSet();
        foreach (var key in expected) Assert.True(names.Contains(key), $"missing key {key} in {element}");
    }
}
