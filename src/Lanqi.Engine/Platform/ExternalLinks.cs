using System.Diagnostics;

namespace Lanqi.Engine.Platform;

/// <summary>
/// Opens addresses outside the app (browser, app store). Only http, https and store links are
/// allowed; anything else (file:, javascript:, data:, custom schemes) is refused and logged, so an
/// address from the network can never make the app open a local file or run a program.
/// </summary>
public static class ExternalLinks
{
    private static readonly string[] StoreSchemes = ["itms-apps", "market"];

    /// <summary>Replaces the platform's opener (tests, or a host with its own browser integration).</summary>
    public static Action<string>? Opener { get; set; }

    /// <summary>The desktop program that opens web addresses in the user's browser.</summary>
    public static string DesktopOpenerProgram { get; set; } = "xdg-open";

    /// <summary>Opens the address; false when it was refused or could not be handed on.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            var scheme = Uri.TryCreate(url, UriKind.Absolute, out var bad) ? bad.Scheme : "unparsable";
            EngineLog.Warn($"refused to open an external address with a disallowed scheme ({scheme})");
            return false;
        }
        var uri = new Uri(url!);
        if (Opener != null)
        {
            Opener(uri.AbsoluteUri);
            return true;
        }
        if (uri.Scheme is "http" or "https") return OpenOnDesktop(uri.AbsoluteUri);
        EngineLog.Info($"no app store on this platform; store link not opened ({uri.Scheme})");
        return false;
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme is "http" or "https") return !string.IsNullOrEmpty(uri.Host);
        return StoreSchemes.Contains(uri.Scheme);
    }

    /// <summary>Hands the address to the desktop's opener as a single argument (no shell involved).</summary>
    private static bool OpenOnDesktop(string url)
    {
        try
        {
            var psi = new ProcessStartInfo(DesktopOpenerProgram)
            {
                UseShellExecute = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            psi.ArgumentList.Add(url);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineLog.Warn($"could not start {DesktopOpenerProgram} to open a web address ({ex.GetType().Name})");
            return false;
        }
    }
}
