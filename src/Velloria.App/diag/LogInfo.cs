using Velloria.Engine.Logging;

namespace Velloria.App.Diag;

/// <summary>One message recorded by the log console: its type, its text as listed, and its stack trace.</summary>
public readonly record struct LogInfo(LogLevel lt, string str, string stack);
