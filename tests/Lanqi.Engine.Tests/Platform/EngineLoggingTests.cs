/*
 * Checks the file log set up by EngineLogging: one line per message with time and level, and no
 * exception when the file cannot be created.
 */
using Lanqi.Engine.Logging;
using Lanqi.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Lanqi.Engine.Tests.Platform;

public class EngineLoggingTests
{
    [Fact]
    public void The_debug_log_goes_to_a_file_with_time_and_level()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "logs", "lanqi.log");
        // The factory is static, so the old one is put back in the finally block even when logging
        // fails.
        var previous = EngineLog.Factory;
        var factory = EngineLogging.UseDefault(file, LogLevel.Debug, console: false);
        try
        {
            EngineLog.Debug("clip length 12.6");
            EngineLog.Warn("two\nlines");
        }
        finally
        {
            // Disposed before the file is read, so the test does not depend on when lines are
            // flushed.
            factory.Dispose();
            EngineLog.Use(previous);
        }

        var lines = File.ReadAllLines(file);
        // The second message contains a line break but must still take one line.
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} DEBUG Lanqi: clip length 12\.6$", lines[0]);
        Assert.Contains("WARN", lines[1]);
    }

    [Fact]
    public void An_unwritable_log_file_does_not_stop_the_app()
    {
        // On Linux no folder can be created under /proc, even by root. The test passes if nothing
        // throws.
        var factory = EngineLogging.CreateFactory("/proc/no-such-dir/lanqi.log", console: false);
        factory.CreateLogger("x").LogInformation("still fine");
        factory.Dispose();
    }
}
