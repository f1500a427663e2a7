using Lanqi.Engine;
using Microsoft.Extensions.Logging;

namespace Lanqi.App.Tests.Fuzz;

/// <summary>
/// The faults the engine catches and logs so that one broken component cannot stop the frame loop
/// (an update, a frame task, a delayed call, a lifecycle step that threw): during a fuzz run they are
/// exceptions of the reader all the same, so they are collected here. Records the driver skips
/// (a module that could not load its content) are counted apart: that is the lesson's safe outcome.
/// </summary>
internal sealed class EngineFaults : IDisposable, ILoggerFactory
{
    private readonly ILoggerFactory previous = EngineLog.Factory;
    private readonly List<string> faults = new();

    public EngineFaults() => EngineLog.Use(this);

    public int Skipped { get; private set; }

    /// <summary>The faults logged since the last call, and forgets them.</summary>
    public List<string> Take()
    {
        lock (faults)
        {
            var taken = faults.ToList();
            faults.Clear();
            return taken;
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() => EngineLog.Use(previous);

    private sealed class Logger(EngineFaults owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Error) return;
            var line = formatter(state, exception);
            lock (owner.faults)
            {
                if (line.Contains(" failed: ", StringComparison.Ordinal)) owner.faults.Add(line);
                else if (line.Contains("could not be", StringComparison.Ordinal)) owner.Skipped++;
            }
        }
    }
}
