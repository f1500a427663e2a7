namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// Every screen a user meets (<see cref="EveryScreenWalk"/>), in the real window at 1600 x 900,
/// 1280 x 720 and 1024 x 768: each is screenshotted under artifacts/screenshots/look/&lt;size&gt;/,
/// its texts are at or above the size floor and inside their boxes, and <see cref="ScreenChecks"/>
/// finds it laid out right. (The window the app opens by itself is walked in ScreenFitWindowTests.)
/// </summary>
public sealed class ScreenSizeWindowTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public Task Every_screen_fits_a_window_of_the_size(int width, int height) =>
        EveryScreenWalk.LookEverywhere($"{width}x{height}", null, "--window-width", width.ToString(), "--window-height", height.ToString());
}
