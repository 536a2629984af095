using Microsoft.Extensions.Logging;
using Velloria.Engine.Logging;

namespace Velloria.Desktop;

/// <summary>Sends the embedded server's log into the app's own (the log file, and standard error).</summary>
public sealed class ServerLogProvider : ILoggerProvider
{
    private readonly EngineLog _log;

    public ServerLogProvider(EngineLog log) => _log = log;

    public ILogger CreateLogger(string categoryName) => new ServerLogger(_log, categoryName);

    public void Dispose() { }
}
