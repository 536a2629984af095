/*
 * A logging provider whose loggers all append to one shared queue, each entry carrying its level,
 * category, message and any exception.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velloria.Server.Tests.Support;

/// <summary>Keeps the server's warnings and errors, so that a failing test can show them.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Concurrent because requests may log from several threads while a test reads the entries.
    /// </summary>
    private readonly ConcurrentQueue<string> entries = new();

    public IReadOnlyCollection<string> Entries => entries;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Nothing is released or cleared, so entries stay readable after the logging system is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here because a caller may log without asking IsEnabled first.
            if (IsEnabled(logLevel))
                log.entries.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
        }
    }
}
