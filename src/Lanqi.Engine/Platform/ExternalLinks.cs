namespace Lanqi.Engine.Platform;

/// <summary>Opens addresses outside the app (browser, app store). Only http, https and store links are allowed.</summary>
public static class ExternalLinks
{
    /// <summary>Replaced in tests to observe what would be opened.</summary>
    public static Action<string>? Opener { get; set; }

    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            EngineLog.Warn($"refused to open an external address with a disallowed scheme");
            return false;
        }
        Opener?.Invoke(url!);
        return true;
    }

    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" or "itms-apps" or "market";
    }
}
