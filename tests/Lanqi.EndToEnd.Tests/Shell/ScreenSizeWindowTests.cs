using System.Text.Json;
using Lanqi.EndToEnd.Tests.Session;

namespace Lanqi.EndToEnd.Tests.Shell;

/// <summary>
/// The screens a child reaches today, in the real window at three sizes: the login page, the study
/// room's owned classes, an empty class type, the shop, a lesson list and a 9 x 9 sudoku's board.
/// Each is screenshotted, and the UI dump shows every key inside the window (a key in a scroll list
/// inside a list that is itself in the window); at 1024 x 768 the sudoku cells are 64 px or more.
/// </summary>
public sealed class ScreenSizeWindowTests
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Every_screen_fits_the_window_with_its_keys_inside(int width, int height)
    {
        var shots = Path.Combine(LessonWalk.ShotDir("look"), $"{width}x{height}");
        LessonWalk.WithApp(shots, app => Walk(app, width, height), "--window-width", width.ToString(), "--window-height", height.ToString());
    }

    private static void Walk(AppWindowProcess app, int width, int height)
    {
        void Look(string name)
        {
            app.Screenshot(name);
            AssertKeysInside(app, name, width, height);
        }

        app.WaitForPanel("loginPanel");
        // A first touch (the phone field) also brings a smaller window to the screen's corner for the screenshots.
        app.Click("loginPanel", "userInput");
        Look("01-login");

        // The default demo child owns two classes: the thinking type (思维力, tab 3) is empty.
        LessonWalk.LogIn(app);
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "intoCourseBtn") >= 2 && d.Nodes.Any(n => n.Name == "headImage"), "owned cards");
        Look("02-owned-classes");

        app.Click("gameRoomPanel", "typeTog3");
        app.WaitFor(d => d.Nodes.Any(n => n.Name == "emptyTipText" && n.Text?.Length > 0), "the empty state");
        Look("03-empty-class-type");

        // Its key leads to the shop.
        app.Click("gameRoomPanel", "emptyTipBtn");
        app.WaitFor(d => d.Nodes.Count(n => n.Name == "myBtnText") >= 3, "shop cards");
        Look("04-course-shop");

        app.Click("gameRoomPanel", "mainTog0");
        LessonWalk.OpenLesson(app, "注意力启蒙班", "九宫数独");
        Look("05-exercise-start");
        app.Click(LessonWalk.Panel, "startBtn");
        var dump = app.WaitFor(d => d.Nodes.Any(n => n.Name == "numBox_40") && !d.Nodes.Any(n => n.Name == "startBtn"), "the 9 x 9 board");
        Look("06-sudoku-9x9");

        var cell = dump.Nodes.First(n => n.Name == "numBox_40");
        var board = dump.Nodes.First(n => n.Name == "gridBack");
        Assert.True(board.X >= 0 && board.Y >= 0 && board.X + board.W <= width && board.Y + board.H <= height, $"the board {board} is off the window");
        if (width * 3 == height * 4) Assert.True(cell.W >= 64 && cell.H >= 64, $"a 9 x 9 cell is {cell.W} x {cell.H} px at {width} x {height}");
    }

    private sealed record Node(string Path, string Kind, float X, float Y, float W, float H, bool Interactable);

    /// <summary>Reads the dump's kinds too (the shared reader leaves them out).</summary>
    private static List<Node> ReadNodes(AppWindowProcess app)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                app.ReadDump(); // asks the window for a dump of the frame on the screen
                using var doc = JsonDocument.Parse(File.ReadAllText(app.DumpFile));
                return doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n =>
                {
                    var r = n.GetProperty("rect");
                    return new Node(n.GetProperty("path").GetString()!, n.GetProperty("kind").GetString()!,
                        r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle(),
                        n.TryGetProperty("interactable", out var i) && i.ValueKind == JsonValueKind.True);
                }).ToList();
            }
            catch (Exception ex) when (attempt < 5 && ex is IOException or JsonException)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Every key that can be used lies inside the window; a key inside a scroll list needs only its
    /// list inside the window, since scrolling brings it into view.
    /// </summary>
    private static void AssertKeysInside(AppWindowProcess app, string screen, int width, int height)
    {
        var nodes = ReadNodes(app);
        var scrolls = nodes.Where(n => n.Kind == "scroll").ToList();
        bool Inside(Node n) => n.X >= -1 && n.Y >= -1 && n.X + n.W <= width + 1 && n.Y + n.H <= height + 1;
        var outside = new List<string>();
        foreach (var key in nodes.Where(n => n.Interactable && n.Kind is "button" or "toggle" or "input" or "slider"))
        {
            var list = scrolls.LastOrDefault(s => key.Path.StartsWith(s.Path + "/", StringComparison.Ordinal));
            var placed = list ?? key;
            if (!Inside(placed)) outside.Add($"{key.Path} ({placed.X}, {placed.Y}, {placed.W} x {placed.H})");
        }
        Assert.True(outside.Count == 0, $"{screen} at {width} x {height}: keys outside the window:\n" + string.Join("\n", outside));
    }
}
