namespace Lanqi.Service.Infrastructure;

/// <summary>
/// The one answer shape of every JSON endpoint. Property order is the wire order:
/// code, data, exception, message, success.
/// </summary>
internal sealed record Envelope(int Code, object? Data, string? Exception, string Message, bool Success);

/// <summary>Result codes carried in <see cref="Envelope.Code"/>.</summary>
internal static class ResultCodes
{
    public const int Ok = 200;
    /// <summary>A well-formed request with a value the service does not accept.</summary>
    public const int Invalid = 400;
    /// <summary>Not logged in, session over, or wrong account/password.</summary>
    public const int Unauthorized = 401;
    /// <summary>Logged in, but the thing asked for is not this user's to take.</summary>
    public const int Forbidden = 403;
    public const int NotFound = 404;
    public const int Conflict = 409;
    public const int TooLarge = 413;
    public const int UnsupportedMediaType = 415;
    public const int TooManyRequests = 429;
    public const int ServerError = 500;
    /// <summary>The service is busy with work of this kind; the same request may succeed a moment later.</summary>
    public const int Unavailable = 503;
}
