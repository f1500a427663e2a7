/*
 * Turns log calls into lines of text appended to one shared file. The loggers handed out hold only
 * their category; they format a line outside the lock and pass it to the provider's Write, which
 * appends it under the lock. A null _writer is the one "off" state, reached by a failed open, a
 * failed write or Dispose, and lines that arrive after it are dropped without an exception.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Lanqi.Engine.Logging;

/// <summary>
/// Appends log lines to one file ("yyyy-MM-dd HH:mm:ss.fff LEVEL category: message"). A file that has
/// grown past <see cref="MaxBytes"/> is moved to ".1" when the app starts, so the log never grows without bound.
/// If the file cannot be opened, logging to it is skipped quietly.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long MaxBytes = 5 * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLoggerProvider(string path)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var info = new FileInfo(path);
            // Must run before the stream is opened, or the open stream would follow the renamed
            // file. An existing ".1" is overwritten, so one older log is kept.
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    private void Write(string line)
    {
        lock (_gate)
        {
            // An I/O failure such as a full disk switches the file log off for the provider's
            // remaining life instead of throwing into the code that logged.
            try { _writer?.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { _writer = null; }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (exception != null) text += " | " + exception;
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            // Line breaks, including those of a stack trace, are replaced so that one entry stays
            // one line.
            owner.Write($"{stamp} {Level(logLevel)} {category}: {text.ReplaceLineEndings(" ⏎ ")}");
        }

        /// <summary>
        /// None never gets here because Log returns first, which leaves Critical for the last arm.
        /// </summary>
        private static string Level(LogLevel l) => l switch
        {
            LogLevel.Trace => "TRACE",
            LogLevel.Debug => "DEBUG",
            LogLevel.Information => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "CRIT",
        };
    }
}
