/*
 * Lines are formatted on the calling thread, then queued; Dispose waits up to five seconds for
 * them to print.
 */
namespace Velloria.Engine.Logging;

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly BackgroundLineWriter _writer = new(Console.Error, "log-console");

    public void Write(LogLevel level, string message) => _writer.Enqueue(LogLineFormat.Format(level, message));

    public void Dispose() => _writer.Dispose();
}
