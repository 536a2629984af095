namespace Velloria.Engine.Logging;

/// <summary>Receives log lines. Called on the thread that logs; must not block for long.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
