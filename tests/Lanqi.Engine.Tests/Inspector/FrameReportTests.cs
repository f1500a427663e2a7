/*
 * Checks the file through which a window shares its frame facts with a reader, and the frame
 * number written into the UI dump. The report tests open one path as writer and reader at once,
 * passing facts one way and dump requests the other. The last test runs a headless stage and
 * compares the dump's JSON with the stage clock.
 */
using System.Text.Json;
using Lanqi.Engine.Headless;
using Lanqi.Engine.Inspector;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Inspector;

/// <summary>The frame report a window keeps for another process, and the frame number the UI dump carries.</summary>
public class FrameReportTests
{
    /// <summary>
    /// Includes frame numbers past the int range (4,000,000,000 against 2,147,483,647),
    /// long.MaxValue and negative values, so a field stored too narrow would come back changed.
    /// </summary>
    public static TheoryData<FrameFacts> Facts => new()
    {
        new FrameFacts(1, 0, 1, 0, 0, false, 0, 0, 0, 0, 0),
        new FrameFacts(4_000_000_000L, 3_999_999_998L, 3_999_999_990L, 1599, 899, true, 12, 345, 6, -40, -30),
        new FrameFacts(77, 70, 75, -1, -1, false, long.MaxValue, 1, 0, 1024, 768),
    };

    [Theory]
    [MemberData(nameof(Facts))]
    public void Facts_published_by_the_window_are_read_whole_by_a_second_opening_of_the_file(FrameFacts facts)
    {
        using var dir = new TempDir();
        var path = dir.File("ui.json.frames");
        using var writer = FrameReport.Create(path);
        using var reader = FrameReport.Open(path)!;
        // The reader is opened before anything is published and reads default facts; it must then
        // see the published ones without being opened again.
        Assert.Equal(default, reader.Read());

        writer.Publish(facts);

        Assert.Equal(facts, reader.Read());
    }

    [Fact]
    public void A_request_for_a_dump_written_by_the_reader_reaches_the_writer_and_publishing_keeps_it()
    {
        using var dir = new TempDir();
        var path = dir.File("ui.json.frames");
        using var writer = FrameReport.Create(path);
        using var reader = FrameReport.Open(path)!;

        reader.RequestedDumpFrame = 42;
        // Publishing comes after the request on purpose: it must replace the facts and leave the
        // requested frame, 42, in place.
        writer.Publish(new FrameFacts(41, 30, 41, 0, 0, false, 0, 0, 0, 0, 0));

        Assert.Equal(42, writer.RequestedDumpFrame);
        Assert.Equal(41, reader.Read().Frame);
    }

    [Theory]
    [InlineData(-1)]   // no file yet: the window has not opened
    [InlineData(0)]    // made but not yet sized
    [InlineData(16)]   // cut short
    public void A_report_that_is_missing_or_too_short_opens_as_none(int length)
    {
        using var dir = new TempDir();
        var path = dir.File("ui.json.frames");
        // For -1 no file is written at all; 0 and 16 leave one too short to hold a report. Open
        // returns null in these cases, so callers must check for it.
        if (length >= 0) File.WriteAllBytes(path, new byte[length]);

        Assert.Null(FrameReport.Open(path));
    }

    [Fact]
    public void Creating_the_report_again_starts_it_from_nothing()
    {
        using var dir = new TempDir();
        var path = dir.File("ui.json.frames");
        // The first report is disposed before the second is created, leaving a file with frame 900
        // on disk that Create has to clear.
        using (var first = FrameReport.Create(path)) first.Publish(new FrameFacts(900, 800, 850, 1, 2, true, 3, 4, 5, 6, 7));

        using var second = FrameReport.Create(path);

        Assert.Equal(default, second.Read());
    }

    [Fact]
    public void The_dump_file_names_the_frame_its_tree_was_read_in()
    {
        using var dir = new TempDir();
        var file = dir.File("ui.json");
        var host = new HeadlessHost(800, 450);
        new UIObject("panel", host.Stage.Root).AddComponent<Label>().Text = "第一帧";
        var inspector = UiInspector.Attach(host.Stage, file);
        for (var i = 0; i < 5; i++) host.Step();

        // No Step follows the write, so the clock still shows the frame the tree was read in and
        // can be compared with the dump.
        Assert.True(inspector.WriteNow());

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(host.Stage.Clock.FrameCount, doc.RootElement.GetProperty("frame").GetInt64());
        Assert.Equal(host.Stage.Clock.FrameCount, inspector.WrittenFrame);
        Assert.Contains(doc.RootElement.GetProperty("nodes").EnumerateArray(),
            n => n.GetProperty("path").GetString() == "Canvas/panel" && n.GetProperty("text").GetString() == "第一帧");
    }
}
