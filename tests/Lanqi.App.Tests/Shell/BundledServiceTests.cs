using Lanqi.Engine.Net;

namespace Lanqi.App.Tests.Shell;

/// <summary>The bundled service as the app starts it: in the background, addressed before it is ready.</summary>
public sealed class BundledServiceTests
{
    [Fact]
    public async Task The_addresses_are_known_before_the_start_completes_and_an_early_request_is_answered()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-bundled-" + Guid.NewGuid().ToString("N")[..10]);
        var settings = new AppSettings { DataDir = dataDir };
        using var transport = new HttpTransport(TimeSpan.FromSeconds(30));
        Task<HttpResult>? early = null;
        var start = BundledService.StartIfNeededAsync(settings, addressed: () =>
            early = transport.GetAsync(settings.ApiBaseUrl + "xl/dictData/courseApp"));
        await using var service = await start.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.NotNull(service);
        Assert.NotNull(early);
        Assert.Equal(service!.BaseAddress.ToString(), settings.ApiBaseUrl);
        Assert.Equal(settings.ApiBaseUrl.TrimEnd('/'), settings.MediaBaseUrl);
        Assert.StartsWith(Path.Combine(dataDir, "service"), service.DataDir);
        var answer = await early!.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(answer.IsSuccess, answer.Error);
        Assert.True(ChooseClass.Parse(answer.Text) is { success: true });
        await service.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_configured_service_starts_nothing()
    {
        var settings = new AppSettings { ApiBaseUrl = "http://127.0.0.1:9/", DataDir = Path.GetTempPath() };
        var called = false;
        Assert.Null(await BundledService.StartIfNeededAsync(settings, addressed: () => called = true));
        Assert.False(called);
        Assert.Equal("http://127.0.0.1:9/", settings.ApiBaseUrl);
    }
}
