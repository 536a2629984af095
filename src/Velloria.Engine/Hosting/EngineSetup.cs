using Velloria.Engine.Logging;
using Velloria.Engine.Platform;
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

    /// <summary>
    /// Makes the system's secret store for the engine's data folders (the desktop host supplies the
    /// platform's one); null, or a factory that returns null, for none (the app then keeps its secrets in
    /// its own sealed file). The engine owns what it returns and disposes it when that is disposable.
    /// </summary>
    public Func<DataFolders, ISecretStore?>? SecretStore { get; init; }
}
