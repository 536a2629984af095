namespace Velloria.Engine.Logging;

/// <summary>The engine's log: every line goes to each sink (console, log file, test capture).</summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public EngineLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    /// <summary>Logs <paramref name="message"/> at the assertion level when <paramref name="condition"/> is false.</summary>
    public void Assert(bool condition, object? message)
    {
        if (!condition) Write(LogLevel.Assert, message?.ToString() ?? "Null");
    }

    public void Write(LogLevel level, string message)
    {
        // Lines may come from any thread (web completions are marshalled, but library code may log).
        lock (_gate)
        {
            foreach (var sink in _sinks) sink.Write(level, message);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var sink in _sinks.OfType<IDisposable>()) sink.Dispose();
            _sinks.Clear();
        }
    }
}
