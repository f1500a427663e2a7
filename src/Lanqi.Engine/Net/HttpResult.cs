using System.Text;

namespace Lanqi.Engine.Net;

/// <summary>The outcome of one transfer: success with status and body, or a failure with a short reason.</summary>
public sealed class HttpResult
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private HttpResult(bool ok, int status, byte[]? body, string? error)
    {
        IsSuccess = ok;
        Status = status;
        Body = body;
        Error = error;
    }

    /// <summary>Completed with a non-error status.</summary>
    public bool IsSuccess { get; }
    /// <summary>HTTP status, or 0 when no answer arrived.</summary>
    public int Status { get; }
    public byte[]? Body { get; }
    public string? Error { get; }

    /// <summary>The body as UTF-8 text; null on failure or when the bytes are not valid UTF-8.</summary>
    public string? Text
    {
        get
        {
            if (!IsSuccess || Body == null) return null;
            try
            {
                // A leading byte-order mark is not part of the text (JSON readers would choke on it).
                var span = Body.AsSpan();
                if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
                return StrictUtf8.GetString(span);
            }
            catch (DecoderFallbackException) { return null; }
        }
    }

    public static HttpResult Success(int status, byte[] body) => new(true, status, body, null);
    public static HttpResult Failure(int status, string error, byte[]? body = null) => new(false, status, body, error);
}
