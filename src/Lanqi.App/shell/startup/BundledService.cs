using Lanqi.Service;

namespace Lanqi.App.Shell;

/// <summary>
/// The embedded default: when no service address is configured, the bundled service runs inside the
/// app on a free loopback port, with its data in the user's data folder, and both base addresses
/// point at it.
/// </summary>
public static class BundledService
{
    /// <summary>Starts the bundled service when <paramref name="settings"/> names no service; null otherwise.</summary>
    public static async Task<EmbeddedService?> StartIfNeededAsync(AppSettings settings,
        IReadOnlyDictionary<string, string?>? serviceSettings = null, CancellationToken ct = default)
    {
        if (!string.IsNullOrWhiteSpace(settings.ApiBaseUrl)) return null;
        var dir = Path.Combine(settings.DataDir, "service");
        Directory.CreateDirectory(dir);
        var service = await EmbeddedService.StartAsync(dir, 0, serviceSettings, ct).ConfigureAwait(false);
        PointAt(settings, service.BaseAddress);
        return service;
    }

    /// <summary>Points both base addresses at a service ("…/" for the API, the same without "/" for media).</summary>
    public static void PointAt(AppSettings settings, Uri baseAddress)
    {
        var api = baseAddress.ToString();
        if (!api.EndsWith('/')) api += "/";
        settings.ApiBaseUrl = api;
        if (string.IsNullOrWhiteSpace(settings.MediaBaseUrl)) settings.MediaBaseUrl = api.TrimEnd('/');
    }
}
