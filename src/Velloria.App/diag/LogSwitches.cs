using System.Collections.Generic;
using System.IO;

namespace Velloria.App.Diag;

/// <summary>The state of one session's log front (<see cref="GameDebug"/>): its switches and the per-level file names.</summary>
public sealed class LogSwitches
{
    /// <summary>The file-name prefix before <see cref="GameDebug.InitLogLevel"/> has run.</summary>
    internal const string DefaultLogPrefix = "KWTR_Log";

    public bool isPrintDebugInfo;

    public bool isPrintResDebugInfo;

    public string SM_log_prefix = DefaultLogPrefix;

    public readonly Dictionary<eLogLevel, StreamWriter> mStreamWriter = new();

    public readonly Dictionary<eLogLevel, string> LogLevel = new();

    internal void CloseFiles()
    {
        foreach (var writer in mStreamWriter.Values) writer.Dispose();
        mStreamWriter.Clear();
    }
}
