using System.Globalization;
using Xunit.Abstractions;
using Lanqi.Engine.Platform;
using Lanqi.EndToEnd.Tests.Session;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The app started with no window size on screens of three sizes (each an X server of its own):
/// the window opens at the largest size between 4:3 and 16:9 within 90 % of the screen, centred; no key lies outside
/// it on the login page and in the study room. With the window filling a 1600 x 900 or 1024 x 768
/// screen, no text is drawn smaller than 28 px or 20 px (the dump's font sizes), as every window
/// test's screenshots check. Every screen in the window opened on a 1024 x 768 screen.
/// </summary>
public sealed class ScreenFitWindowTests
{
    private readonly ITestOutputHelper _log;

    public ScreenFitWindowTests(ITestOutputHelper log) => _log = log;

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void Without_a_size_the_window_takes_90_percent_of_the_screen_centred_with_every_key_inside(int width, int height)
    {
        var expected = WindowPlacement.Choose([new ScreenRect(0, 0, width, height)]);
        using var screen = new NestedDisplay(width, height);
        var shots = Path.Combine(LessonWalk.ShotDir("screen-fit"), $"screen-{width}x{height}");
        Play(screen, shots, app =>
        {
            app.WaitForPanel("loginPanel");
            Assert.Equal(expected, Geometry(app));
            app.Screenshot("01-login-opened");
            AssertKeysInside(app, "login", expected.Width, expected.Height);

            LessonWalk.LogIn(app, "13800138001");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2, "owned cards");
            app.Screenshot("02-study-room");
            AssertKeysInside(app, "study room", expected.Width, expected.Height);
            _log.WriteLine($"{width} x {height}: window {expected}, smallest text {SmallestText(app)}");
        });
    }

    /// <summary>Every screen a user meets (<see cref="EveryScreenWalk"/>) in the window the app opens by itself on a 1024 x 768 screen.</summary>
    [Fact]
    public async Task Every_screen_fits_the_window_opened_on_a_1024_by_768_screen()
    {
        using var screen = new NestedDisplay(1024, 768);
        await EveryScreenWalk.LookEverywhere("default-on-1024x768", screen);
    }

    [Theory]
    [InlineData(1600, 900, 28)]
    [InlineData(1024, 768, 20)]
    public void A_window_filling_the_screen_draws_no_text_below_the_smallest_size(int width, int height, int minimum)
    {
        Assert.Equal(minimum, AppWindowProcess.TextFloor(width, height));
        using var screen = new NestedDisplay(width, height);
        var shots = Path.Combine(LessonWalk.ShotDir("screen-fit"), $"window-{width}x{height}");
        Play(screen, shots, app =>
        {
            app.WaitForPanel("loginPanel");
            app.Click("loginPanel", "userInput");
            // Each screenshot also checks the texts against the floor for the window's size.
            app.Screenshot("01-login");
            LessonWalk.LogIn(app, "13800138001");
            app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2, "owned cards");
            app.Screenshot("02-study-room");
        }, "--window-width", width.ToString(), "--window-height", height.ToString());
    }

    [Fact]
    public void A_window_moved_and_resized_opens_there_again_after_the_app_was_killed()
    {
        using var screen = new NestedDisplay(1600, 900);
        var shots = Path.Combine(LessonWalk.ShotDir("screen-fit"), "moved");
        var dataDir = new DirectoryInfo(Path.Combine(Path.GetTempPath(), "lanqi-e2e-moved-" + Guid.NewGuid().ToString("N")[..8]));
        var moved = new ScreenRect(40, 30, 1280, 720);
        try
        {
            using (var app = new AppWindowProcess(shots, dataDir, screen))
            {
                app.WaitForPanel("loginPanel");
                Assert.Equal(WindowPlacement.Choose([new ScreenRect(0, 0, 1600, 900)]), Geometry(app));
                var window = app.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", app.ProcessId.ToString(), ".").Split('\n')[0].Trim();
                // A drag in steps, each seen by the window, then a resize, as a user does it; the app is
                // killed (not closed) once it has kept the new place on its own, a quiet second later.
                foreach (var x in new[] { 300, 200, 100, moved.X })
                {
                    app.Run("xdotool", "windowmove", window, x.ToString(), moved.Y.ToString());
                    app.WaitForFrame(f => f.WindowX == x && f.WindowY == moved.Y, $"the window at {x},{moved.Y}");
                }
                app.Run("xdotool", "windowsize", window, moved.Width.ToString(), moved.Height.ToString());
                app.WaitFor(d => d.Nodes.Any(n => n.Path == "Canvas" && n.W == moved.Width && n.H == moved.Height), "the resized window");
                var settings = Path.Combine(dataDir.FullName, "settings.json");
                app.WaitFor(_ => KeptBounds(settings, moved), "the new place kept in the settings");
                Assert.Equal(moved, Geometry(app));
            }
            using (var again = new AppWindowProcess(shots, dataDir, screen))
            {
                again.WaitForPanel("loginPanel");
                Assert.Equal(moved, Geometry(again));
                again.Screenshot("reopened");
            }
        }
        finally
        {
            try { dataDir.Delete(true); } catch (IOException) { }
        }
    }

    private static void Play(NestedDisplay screen, string shots, Action<AppWindowProcess> play, params string[] arguments)
    {
        using var app = new AppWindowProcess(shots, screen, arguments);
        try { play(app); }
        catch
        {
            app.Screenshot("failure", checkText: false);
            throw;
        }
    }

    /// <summary>Whether the app's settings file holds <paramref name="rect"/> as the window's place.</summary>
    private static bool KeptBounds(string settings, ScreenRect rect) =>
        File.Exists(settings) && new Lanqi.Engine.Storage.SettingsStore(settings).GetString(Lanqi.App.Shell.WindowBounds.Key) == rect.ToString();

    /// <summary>The app window's place and size on its screen, as the X server has it.</summary>
    private static ScreenRect Geometry(AppWindowProcess app)
    {
        var text = app.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", app.ProcessId.ToString(), ".", "getwindowgeometry", "--shell");
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return new ScreenRect(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Every key a click reaches lies inside the window (the dump's rects are window pixels).</summary>
    private static void AssertKeysInside(AppWindowProcess app, string screen, int width, int height)
    {
        var outside = app.ReadDump().Nodes
            .Where(n => n.Interactable && (n.X < -1 || n.Y < -1 || n.X + n.W > width + 1 || n.Y + n.H > height + 1))
            .Select(n => $"{n.Path} ({n.X}, {n.Y}, {n.W} x {n.H})").ToList();
        Assert.True(outside.Count == 0, $"{screen} in a {width} x {height} window: keys outside it:\n" + string.Join("\n", outside));
    }

    private static string SmallestText(AppWindowProcess app)
    {
        var texts = app.ReadDump().Nodes.Where(n => n.FontSize != null && !string.IsNullOrWhiteSpace(n.Text)).ToList();
        return texts.Count == 0 ? "none" : $"{texts.Min(n => n.FontSize)} px";
    }
}
