using Lanqi.Service;

namespace Lanqi.App.Shell;

/// <summary>
/// The embedded default: when no service address is configured, the bundled service runs inside the
/// app on a free loopback port, with its data in the user's data folder, and both base addresses
/// point at it.
/// </summary>
public static class BundledService
{
    /// <summary>
    /// Starts the bundled service when <paramref name="settings"/> names no service; null otherwise.
    /// The whole start runs on the thread pool (building the host and opening the store are mostly
    /// synchronous work), so the caller's thread is free at once, e.g. to open the window meanwhile.
    /// Beside the host's build it binds the loopback socket the service will accept on, so the
    /// addresses are known long before the service is built: the app can send its first request at
    /// once, and that request waits in the socket's queue until the service answers it (or fails,
    /// when the start fails and the socket is closed).
    /// </summary>
    /// <param name="addressed">Called (on the thread pool) as soon as both base addresses point at the
    /// listening socket, before the service is built; requests sent from then on wait for it.</param>
    public static Task<EmbeddedService?> StartIfNeededAsync(AppSettings settings,
        IReadOnlyDictionary<string, string?>? serviceSettings = null, CancellationToken ct = default, Action? addressed = null)
    {
        if (!string.IsNullOrWhiteSpace(settings.ApiBaseUrl)) return Task.FromResult<EmbeddedService?>(null);
        var dir = Path.Combine(settings.DataDir, "service");
        // The socket is bound beside the host's build (the first socket of the process costs some
        // milliseconds of loading), which needs it only when the server starts.
        var listener = Task.Run(() =>
        {
            var socket = EmbeddedService.ListenOnLoopback();
            try
            {
                PointAt(settings, EmbeddedService.AddressOf(socket));
                addressed?.Invoke();
                return socket;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }, CancellationToken.None);
        return Task.Run<EmbeddedService?>(async () =>
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch
            {
                _ = listener.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
                throw;
            }
            return await EmbeddedService.StartAsync(dir, listener, serviceSettings, ct).ConfigureAwait(false);
        }, CancellationToken.None);
    }

    /// <summary>Points both base addresses at a service ("…/" for the API, the same without "/" for media).</summary>
    public static void PointAt(AppSettings settings, Uri baseAddress)
    {
        var api = baseAddress.ToString();
        if (!api.EndsWith('/')) api += "/";
        settings.ApiBaseUrl = api;
        settings.UsesBundledService = true;
        if (string.IsNullOrWhiteSpace(settings.MediaBaseUrl)) settings.MediaBaseUrl = api.TrimEnd('/');
    }
}
