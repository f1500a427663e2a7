using System.Diagnostics;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Bench.Frames;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>Input through the real window: X pointer and key events sent by xdotool reach the stage's widgets.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowInputTests(WindowThread window)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Starts xdotool on the test window (found by its title) with the given commands after the search,
    /// then any further xdotool command lines (a "type" takes every word after it as text).
    /// </summary>
    internal static Process Xdotool(string commands, params string[] then)
    {
        // xdotool types a character missing from the keyboard map by binding it to a spare key for a
        // moment; the pause between keys leaves the window time to read each one before the next rebinding.
        var script = $"xdotool search --sync --onlyvisible --name '^{WindowThread.Title}$' {commands}";
        foreach (var next in then) script += $" && xdotool {next}";
        var psi = new ProcessStartInfo("bash", ["-c", script]) { RedirectStandardError = true, RedirectStandardOutput = true };
        return Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
    }

    internal static string Finish(Process p)
    {
        if (!p.WaitForExit(5000)) p.Kill();
        return $"xdotool exit {(p.HasExited ? p.ExitCode : -1)}: {p.StandardError.ReadToEnd()}";
    }

    [Fact]
    public void Clicking_the_demo_button_in_the_window_presses_it()
    {
        var (clicks, label, log) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(3);
            var (x, y) = Pixels.CenterOf(demo.Button.Owner);
            using var p = Xdotool($"mousemove --window %1 {x} {y} sleep 0.3 mousedown 1 sleep 0.3 mouseup 1");
            w.RunFramesUntil(() => demo.ButtonClicks > 0, Patience);
            w.RunFramesUntil(() => p.HasExited, Patience);
            w.RunFrames(2);
            return (demo.ButtonClicks, demo.ButtonLabel.Text, Finish(p));
        });
        Assert.True(clicks == 1, $"button clicked {clicks} times ({log})");
        Assert.Equal("点击 1 次", label);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_clicks()
    {
        var (clicks, log) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(3);
            var (x, y) = Pixels.CenterOf(demo.Button.Owner);
            // Press and release back to back, while the window is not drawing frames: both land between two frames.
            using var p = Xdotool($"mousemove --window %1 {x} {y} sleep 0.2 click 1");
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            w.RunFramesUntil(() => demo.ButtonClicks > 0, Patience);
            w.RunFrames(2);
            return (demo.ButtonClicks, Finish(p));
        });
        Assert.True(clicks == 1, $"button clicked {clicks} times ({log})");
    }

    [Theory]
    // "abcd", backspace -> "abc", left (caret before c), delete -> "ab".
    [InlineData("abcd", "BackSpace Left Delete", "ab")]
    [InlineData("你好", "Home Delete", "好")]
    [InlineData("x1", "Return", "x1")]
    public void Typing_into_the_focused_input_arrives_as_text_and_editing_keys(string typed, string keys, string expected)
    {
        var (text, log) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(3);
            var (x, y) = Pixels.CenterOf(demo.Input.Owner);
            using var p = Xdotool($"windowfocus --sync %1 mousemove --window %1 {x} {y} mousedown 1 sleep 0.2 mouseup 1 sleep 0.3 type --delay 150 '{typed}'",
                $"key --delay 40 {keys}");
            w.RunFramesUntil(() => p.HasExited, Patience);
            w.RunFramesUntil(() => demo.Input.Text == expected, TimeSpan.FromSeconds(2));
            var shot = Path.Combine(Pixels.ScreenshotDir, $"typed-input-{expected.Length}.png");
            w.SaveScreenshot(shot);
            return (demo.Input.Text, Finish(p));
        });
        Assert.True(text == expected, $"input holds '{text}' ({log})");
    }

    [Fact]
    public void Clipboard_round_trips_through_the_system_and_pastes_into_an_input()
    {
        var (native, read, pasted) = window.Run(w =>
        {
            var stage = WindowThread.FreshStage(w);
            var demo = DemoScreen.Build(stage);
            w.RunFrames(1);
            stage.Clipboard.SetText("剪贴板 clip 1");
            var back = stage.Clipboard.GetText();
            demo.Input.ActivateInputField();
            stage.KeyDown(Key.V, KeyModifiers.Control);
            w.RunFrames(1);
            return (w.Clipboard.IsNative, back, demo.Input.Text);
        });
        Assert.True(native, "SDL's clipboard was not reached");
        Assert.Equal("剪贴板 clip 1", read);
        Assert.Equal("剪贴板 clip 1", pasted);
    }
}
