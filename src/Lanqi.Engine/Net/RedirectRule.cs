namespace Lanqi.Engine.Net;

/// <summary>
/// When a redirect may be followed: only for a request without a body (a login's phone and password
/// must never be sent again, let alone elsewhere), only to the same scheme, host and port (the
/// session cookie and the caller's trust end at that origin), and only a few hops deep.
/// </summary>
public static class RedirectRule
{
    /// <summary>Null when <paramref name="location"/> may be followed from <paramref name="from"/> (then <paramref name="next"/> is the absolute target); else why not.</summary>
    public static string? Refusal(Uri from, Uri location, bool hasBody, int hopsSoFar, out Uri? next)
    {
        next = null;
        if (hasBody) return "a request with a body is never redirected";
        if (hopsSoFar >= HttpTransport.MaxRedirects) return $"more than {HttpTransport.MaxRedirects} redirects";
        if (!Uri.TryCreate(from, location, out var target)) return "unreadable address";
        if (!SameOrigin(from, target)) return "to another origin " + Origin(target);
        next = target;
        return null;
    }

    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    /// <summary>Scheme, host and port only: paths and queries can carry personal values and stay out of the log.</summary>
    public static string Origin(Uri uri) => uri.IsAbsoluteUri ? $"{uri.Scheme}://{uri.IdnHost}:{uri.Port}" : "(relative)";
}
