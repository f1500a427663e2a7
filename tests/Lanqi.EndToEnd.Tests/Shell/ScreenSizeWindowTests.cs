using Lanqi.EndToEnd.Tests.Session;
using Lanqi.Service;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// Every screen a user meets (<see cref="EveryScreenWalk"/>), in the real window at 1600 x 900,
/// 1280 x 720 and 1024 x 768, and in the window the app opens by itself on a 1024 x 768 screen:
/// each is screenshotted under artifacts/screenshots/look/&lt;size&gt;/, its texts are at or above
/// the size floor and inside their boxes, and <see cref="ScreenChecks"/> finds it laid out right.
/// At 4:3 the 9 x 9 sudoku's cells are 64 px or more.
/// </summary>
public sealed class ScreenSizeWindowTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public Task Every_screen_fits_a_window_of_the_size(int width, int height) =>
        LookEverywhere($"{width}x{height}", null, "--window-width", width.ToString(), "--window-height", height.ToString());

    [Fact]
    public async Task Every_screen_fits_the_window_opened_on_a_1024_by_768_screen()
    {
        using var screen = new NestedDisplay(1024, 768);
        await LookEverywhere("default-on-1024x768", screen);
    }

    private static async Task LookEverywhere(string size, NestedDisplay? screen, params string[] arguments)
    {
        var shots = Path.Combine(LessonWalk.ShotDir("look"), size);
        // An app older than its service opens the update screen and goes no further: a run of its own.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-e2e-look-update-" + Guid.NewGuid().ToString("N")[..8]);
        await using (var service = await EmbeddedService.StartAsync(dir, 0, new Dictionary<string, string?> { ["App:Version"] = "9.9.9" }))
        {
            var url = service.BaseAddress.ToString();
            Play(shots, screen, EveryScreenWalk.LookAtUpdate, [.. arguments, "--api-base-url", url, "--media-base-url", url.TrimEnd('/')]);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        Play(shots, screen, EveryScreenWalk.Walk, arguments);
    }

    private static void Play(string shots, NestedDisplay? screen, Action<AppWindowProcess> play, string[] arguments)
    {
        if (screen == null)
        {
            LessonWalk.WithApp(shots, play, arguments);
            return;
        }
        using var app = new AppWindowProcess(shots, screen, arguments);
        try { play(app); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }
}
