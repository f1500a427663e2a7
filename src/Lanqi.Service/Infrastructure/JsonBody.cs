/*
 * Turns a request body into either a typed value or a ready fault answer. The headers are checked
 * first, then the body is collected in memory under a byte cap, and only a complete body is
 * deserialised with Api.Json. Callers test Ok and answer with Refusal when a check failed; a
 * cancelled read still throws.
 */
using System.Text.Json;

namespace Lanqi.Service.Infrastructure;

/// <summary>
/// Reads a JSON request body into a record with a size cap, a content-type check and strict
/// typing. Any fault becomes a refusal result instead of an exception.
/// </summary>
internal static class JsonBody
{
    public const int DefaultLimit = 16 * 1024;

    public readonly record struct Outcome<T>(T? Value, IResult? Refusal) where T : class
    {
        public bool Ok => Refusal is null && Value is not null;
    }

    /// <summary>"application/json", with or without parameters ("; charset=utf-8"), in any case; no other type.</summary>
    public static bool IsJsonType(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);

    public static async Task<Outcome<T>> ReadAsync<T>(HttpRequest request, int maxBytes = DefaultLimit) where T : class
    {
        if (!IsJsonType(request.ContentType))
            return new(null, Api.Fault(ResultCodes.UnsupportedMediaType, Messages.NotJson));
        // A chunked request declares no length, so this only spares reading; the loop below
        // enforces the cap.
        if (request.ContentLength is long declared && declared > maxBytes)
            return new(null, Api.Fault(ResultCodes.TooLarge, Messages.TooLarge));

        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                var read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
                if (read == 0) break;
                // Tested before the write, so the buffer never exceeds maxBytes: at 16384, two
                // full chunks pass and one more byte is refused.
                if (buffer.Length + read > maxBytes)
                    return new(null, Api.Fault(ResultCodes.TooLarge, Messages.TooLarge));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's own body limit can trip mid-read; other bad-request faults go on to the
            // caller.
            return new(null, Api.Fault(ResultCodes.TooLarge, Messages.TooLarge));
        }

        if (buffer.Length == 0)
            return new(null, Api.Fault(ResultCodes.Invalid, Messages.BadBody));
        try
        {
            // GetBuffer may be longer than the content, and its unused tail would break the parse.
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Api.Json);
            // The JSON literal null parses without an exception.
            return value is null
                ? new(null, Api.Fault(ResultCodes.Invalid, Messages.BadBody))
                : new(value, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return new(null, Api.Fault(ResultCodes.Invalid, Messages.BadBody));
        }
    }
}
