using Velloria.Engine.Logging;
using Velloria.Engine.Timing;

namespace Velloria.Engine.Hosting;

/// <summary>How to make an engine: where its folders are, which clock it reads, where it logs.</summary>
public sealed class EngineSetup
{
    /// <summary>The persistent data folder; null for the standard one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The folder holding "assets/"; defaults to the program's folder.</summary>
    public string ProgramDir { get; init; } = AppContext.BaseDirectory;

    public IClock? Clock { get; init; }

    public bool Headless { get; init; }

    /// <summary>Write the log to standard error as well as to the log file.</summary>
    public bool LogToConsole { get; init; } = true;

    public IReadOnlyList<ILogSink> ExtraLogSinks { get; init; } = [];
}
