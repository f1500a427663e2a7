/*
 * Forwards engine messages to a logger that discards them until the host calls Use. Call Use
 * before For: a logger fetched earlier stays tied to the previous factory.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lanqi.Engine;

/// <summary>The engine's debug log. The host plugs in a real logger factory; by default nothing is written.</summary>
public static class EngineLog
{
    private static ILogger _logger = NullLogger.Instance;
    private static ILoggerFactory _factory = NullLoggerFactory.Instance;

    public static ILoggerFactory Factory => _factory;

    public static void Use(ILoggerFactory factory)
    {
        _factory = factory;
        _logger = factory.CreateLogger("Lanqi");
    }

    public static ILogger For(string category) => _factory.CreateLogger(category);

    /// <summary>
    /// The text is passed as an argument, not as the template, so braces in it are not read as
    /// placeholders.
    /// </summary>
    public static void Debug(string message) => _logger.LogDebug("{Message}", message);
    public static void Info(string message) => _logger.LogInformation("{Message}", message);
    public static void Warn(string message) => _logger.LogWarning("{Message}", message);
    public static void Error(string message) => _logger.LogError("{Message}", message);
}
