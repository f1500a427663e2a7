using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Inspector;

namespace Lanqi.EndToEnd.Tests.Engine;

/// <summary>
/// The frame report of the real window, as a test in another process reads it: every frame ends
/// with its number, frames that find nothing changed keep the last drawn one, a dump asked for is
/// written at the end of the frame it names, and the input the window took is counted.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class WindowFrameReportTests(WindowThread window)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private sealed record Seen(FrameFacts Drawn, FrameFacts Still, FrameFacts Changed, long EarlyDump, FrameFacts Served, string Dump);

    [Fact]
    public void Every_frame_is_reported_unchanged_ones_keep_the_last_drawn_and_a_dump_asked_for_names_its_frame()
    {
        var dir = Directory.CreateTempSubdirectory("lanqi-frames-");
        try
        {
            var file = Path.Combine(dir.FullName, "ui.json");
            var seen = window.Run(w =>
            {
                var stage = WindowThread.FreshStage(w);
                var label = new UIObject("title", stage.Root) { SizeDelta = new(600, 80) }.AddComponent<Label>();
                label.Text = "第一句";
                var inspector = UiInspector.Attach(stage, file);
                // Only the first frame writes on its own: the rest of the dumps are the ones asked for.
                inspector.MaxWritesPerSecond = 0.001f;
                inspector.RefreshSeconds = 1e6f;
                using var reporter = WindowFrameReporter.Attach(w, inspector)!;
                using var reader = FrameReport.Open(FrameReport.PathFor(file))!;
                w.RunFrames(3);
                var drawn = reader.Read();
                w.RunFrames(3);
                var still = reader.Read();
                label.Text = "第二句";
                w.RunFrames(1);
                var changed = reader.Read();
                reader.RequestedDumpFrame = changed.Frame + 2;
                w.RunFrames(1);
                var early = reader.Read().DumpFrame;
                w.RunFrames(1);
                var served = reader.Read();
                Assert.Equal(stage.Clock.FrameCount, served.Frame);
                return new Seen(drawn, still, changed, early, served, File.ReadAllText(file));
            });

            // The new stage is drawn once; the frames after it find nothing changed.
            Assert.InRange(seen.Drawn.LastDrawnFrame, 1, seen.Drawn.Frame - 1);
            Assert.Equal(seen.Drawn.Frame + 3, seen.Still.Frame);
            Assert.Equal(seen.Drawn.LastDrawnFrame, seen.Still.LastDrawnFrame);
            Assert.Equal(seen.Changed.Frame, seen.Changed.LastDrawnFrame);
            Assert.True(seen.EarlyDump < seen.Changed.Frame + 2, $"the dump was written a frame early ({seen.EarlyDump})");
            Assert.Equal(seen.Changed.Frame + 2, seen.Served.DumpFrame);
            Assert.Contains($"\"frame\": {seen.Served.DumpFrame},", seen.Dump);
            Assert.Contains("第二句", seen.Dump);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Keys_and_text_the_window_takes_are_counted_modifiers_aside()
    {
        var dir = Directory.CreateTempSubdirectory("lanqi-frames-");
        try
        {
            var file = Path.Combine(dir.FullName, "ui.json");
            var (before, after, log) = window.Run(w =>
            {
                var stage = WindowThread.FreshStage(w);
                using var reporter = WindowFrameReporter.Attach(w, UiInspector.Attach(stage, file))!;
                using var reader = FrameReport.Open(FrameReport.PathFor(file))!;
                w.RunFrames(2);
                var first = reader.Read();
                using var p = WindowInputTests.Xdotool("windowfocus --sync %1 key --delay 40 shift+Tab", "type --delay 60 ab");
                w.RunFramesUntil(() => p.HasExited, Patience);
                w.RunFramesUntil(() => reader.Read().TextCharacters >= first.TextCharacters + 2, Patience);
                w.RunFrames(1);
                return (first, reader.Read(), WindowInputTests.Finish(p));
            });

            // shift+Tab is one press (Tab) and no text; "ab" is two presses and two characters.
            Assert.True(after.KeyPresses - before.KeyPresses == 3, $"{after.KeyPresses - before.KeyPresses} key presses ({log})");
            Assert.Equal(2, after.TextCharacters - before.TextCharacters);
        }
        finally { dir.Delete(true); }
    }
}
