using Microsoft.Extensions.DependencyInjection;
using Lanqi.Engine.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Lanqi.Engine.Logging;

/// <summary>Builds the app's debug log: single-line console output and/or a log file in the data folder.</summary>
public static class EngineLogging
{
    /// <summary>The log file's usual place: logs/lanqi.log in the app's data folder.</summary>
    public static string DefaultLogFile => Path.Combine(AppPaths.DataDir, "logs", "lanqi.log");

    /// <summary>
    /// A logger factory writing to the console (standard error) and to <paramref name="logFile"/>
    /// (null: <see cref="DefaultLogFile"/>; empty: no file). Pass it to <see cref="EngineLog.Use"/>.
    /// </summary>
    public static ILoggerFactory CreateFactory(string? logFile = null, LogLevel minimum = LogLevel.Debug, bool console = true)
    {
        var file = logFile ?? DefaultLogFile;
        return LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.TimestampFormat = "HH:mm:ss.fff ";
                    o.ColorBehavior = LoggerColorBehavior.Disabled;
                });
            if (console)
                builder.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            if (file.Length > 0) builder.AddProvider(new FileLoggerProvider(file));
        });
    }

    /// <summary>Creates the factory and makes it the engine's log; returns it so the host can dispose it at exit.</summary>
    public static ILoggerFactory UseDefault(string? logFile = null, LogLevel minimum = LogLevel.Debug, bool console = true)
    {
        var factory = CreateFactory(logFile, minimum, console);
        EngineLog.Use(factory);
        return factory;
    }
}
