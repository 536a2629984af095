/*
 * Adapts Microsoft.Extensions.Logging calls to the app's EngineLog, folding category, message and
 * any exception into a single Write call.
 */
using Microsoft.Extensions.Logging;
using Velloria.Engine.Logging;
using EngineLevel = Velloria.Engine.Logging.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Velloria.Desktop;

/// <summary>One category of the embedded server's log, written to the app's log as "[server] ..." lines.</summary>
public sealed class ServerLogger : ILogger
{
    private readonly EngineLog _log;
    /// <summary>
    /// Text after the last dot; without a dot, LastIndexOf gives -1, so the slice starts at 0 and
    /// keeps the whole name.
    /// </summary>
    private readonly string _category;

    public ServerLogger(EngineLog log, string categoryName)
    {
        _log = log;
        // "Velloria.Server.Storage.SqliteVelloriaStore" → "SqliteVelloriaStore"
        _category = categoryName[(categoryName.LastIndexOf('.') + 1)..];
    }

    /// <summary>
    /// Scopes are not tracked, so their state never reaches the written lines.
    /// </summary>
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = "[server] " + _category + ": " + formatter(state, exception);
        // The framework's default formatter ignores the exception, so its type, message and stack
        // trace are appended here.
        if (exception is not null) line += Environment.NewLine + exception;
        // Trace, Debug and Information all end up as Info.
        _log.Write(logLevel switch
        {
            LogLevel.Critical or LogLevel.Error => EngineLevel.Error,
            LogLevel.Warning => EngineLevel.Warning,
            _ => EngineLevel.Info,
        }, line);
    }
}
