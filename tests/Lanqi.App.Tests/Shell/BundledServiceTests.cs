/*
 * Starts the bundled service through BundledService and checks the order of events: the settings
 * receive their addresses, the addressed callback runs, and only later does the start task
 * complete or fail. The first two tests act between those moments, one by sending a request and
 * the other by attaching an app. Each works in a temporary data folder of its own. The last test
 * covers settings that already name a service.
 */
using Lanqi.App.Tests.Harness;
using Lanqi.Engine.Net;

namespace Lanqi.App.Tests.Shell;

/// <summary>The bundled service as the app starts it: in the background, addressed before it is built.</summary>
public sealed class BundledServiceTests
{
    [Fact]
    public async Task The_addresses_are_known_before_the_start_completes_and_an_early_request_is_answered()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-bundled-" + Guid.NewGuid().ToString("N")[..10]);
        var settings = new AppSettings { DataDir = dataDir };
        using var transport = new HttpTransport(TimeSpan.FromSeconds(30));
        Task<HttpResult>? early = null;
        // The request is sent from inside the callback, so the settings must already hold the
        // address by then, while the start task has not yet been awaited.
        var start = BundledService.StartIfNeededAsync(settings, addressed: () =>
            early = transport.GetAsync(settings.ApiBaseUrl + "xl/dictData/courseApp"));
        await using var service = await start.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.NotNull(service);
        Assert.NotNull(early);
        Assert.Equal(service!.BaseAddress.ToString(), settings.ApiBaseUrl);
        // The two addresses differ in form: the API address keeps its trailing slash and the media
        // address has none.
        Assert.Equal(settings.ApiBaseUrl.TrimEnd('/'), settings.MediaBaseUrl);
        Assert.StartsWith(Path.Combine(dataDir, "service"), service.DataDir);
        var answer = await early!.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(answer.IsSuccess, answer.Error);
        Assert.True(ChooseClass.Parse(answer.Text) is { success: true });
        // Disposed here so that the service lets go of its files before the folder is deleted; the
        // await using disposes it once more at the end of the method.
        await service.DisposeAsync();
        // Leftover files must not fail a test whose checks have passed.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task An_app_attached_to_a_service_whose_start_fails_shows_the_failed_start_card_and_its_retry()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-bundled-fail-" + Guid.NewGuid().ToString("N")[..10]);
        // The service's database path is taken by a folder: its store cannot open.
        Directory.CreateDirectory(Path.Combine(dataDir, "service", "lanqi.db"));
        var settings = new AppSettings { DataDir = dataDir };
        // Without this option the rest of the test could run inside the callback and hold up the
        // service's start.
        var addressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = BundledService.StartIfNeededAsync(settings, addressed: () => addressed.TrySetResult());
        // Waits for the address only. Awaiting the start itself would throw here, before the app
        // could attach.
        await addressed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("http://127.0.0.1:", settings.ApiBaseUrl);

        // The app attaches once the address is known, as the window does, while the service is still starting.
        await using var app = await AppHarness.StartAsync(o => o.ApiBaseUrl = settings.ApiBaseUrl);
        app.WaitUntil(() => app.GameRoot!.startFailedTip is { IsShown: true }, "the failed-start card", 30);
        var tip = app.GameRoot!.startFailedTip!;
        Assert.Equal(GameRoot.StartFailedLine, tip.failedTipText!.Text);
        // The failure stays in the start task until it is awaited, so it is collected here.
        await Assert.ThrowsAnyAsync<Exception>(() => start.WaitAsync(TimeSpan.FromSeconds(30)));

        tip.ClickRetryBtn();
        // The retry hides the card at once; it comes back only after the new attempt has failed
        // too, which is what the wait below looks for.
        Assert.False(tip.IsShown);
        app.WaitUntil(() => tip.IsShown, "the failed-start card after a retry", 30);
        Assert.Null(app.GameRoot.PushedPanel);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_configured_service_starts_nothing()
    {
        var settings = new AppSettings { ApiBaseUrl = "http://127.0.0.1:9/", DataDir = Path.GetTempPath() };
        var called = false;
        // With an address already set the result is null, the callback stays silent and the
        // address is left as it was.
        Assert.Null(await BundledService.StartIfNeededAsync(settings, addressed: () => called = true));
        Assert.False(called);
        Assert.Equal("http://127.0.0.1:9/", settings.ApiBaseUrl);
    }
}
