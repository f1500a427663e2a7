/*
 * Puts itself in place as the engine's log factory when constructed and turns each logged message
 * into one line of text that a test can read back. The loggers it hands out append to one shared
 * list under a lock, and reads return a snapshot of it. Disposing puts the earlier factory back.
 */
using Microsoft.Extensions.Logging;

namespace Lanqi.App.Tests.Harness;

/// <summary>Collects every line written to the engine's debug log while it is in use.</summary>
public sealed class LogCapture : ILoggerProvider, ILoggerFactory
{
    private readonly List<string> _lines = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the factory that was in
    /// use before Use(this) replaces it.
    /// </summary>
    private readonly ILoggerFactory _previous = Lanqi.Engine.EngineLog.Factory;

    public LogCapture() => Lanqi.Engine.EngineLog.Use(this);

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public string All => string.Join("\n", Lines);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() => Lanqi.Engine.EngineLog.Use(_previous);

    private sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._lines) owner._lines.Add($"{category} {logLevel}: {formatter(state, exception)} {exception}");
        }
    }
}
