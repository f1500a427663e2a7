/*
 * Collects engine log messages so that a test can search them. The constructor installs the object
 * as the engine's logger factory, its loggers append to one shared list under a lock, and Dispose
 * puts the earlier factory back.
 */
using Microsoft.Extensions.Logging;

namespace Lanqi.Engine.Tests.Support;

/// <summary>Routes the engine's debug log into a list for the length of a test.</summary>
public sealed class CapturedLog : IDisposable, ILoggerFactory, ILoggerProvider
{
    private readonly List<string> _lines = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the factory that Use
    /// is about to replace.
    /// </summary>
    private readonly ILoggerFactory _previous = EngineLog.Factory;

    public CapturedLog() => EngineLog.Use(this);

    /// <summary>
    /// Returns a copy, so a caller can go through it while other threads go on logging.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    public bool Contains(string part) => Lines.Any(l => l.Contains(part, StringComparison.OrdinalIgnoreCase));

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() => EngineLog.Use(_previous);

    private sealed class Logger(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._lines) owner._lines.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }
}
