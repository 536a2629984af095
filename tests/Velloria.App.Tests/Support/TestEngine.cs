using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A headless engine for one test: a temporary data folder, the real built-in resources copied
/// next to the tests, a clock that moves only when frames are stepped, and the log kept in memory.
/// It becomes the running engine; disposing it shuts it down and deletes the folder.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? dataDir = null, string? programDir = null)
    {
        // Every singleton starts afresh; the log switches, which a run sets before start-up, are kept.
        var (debug, res) = (Velloria.App.Diag.GameDebug.isPrintDebugInfo, Velloria.App.Diag.GameDebug.isPrintResDebugInfo);
        Velloria.App.Core.AppStatics.ResetAll();
        (Velloria.App.Diag.GameDebug.isPrintDebugInfo, Velloria.App.Diag.GameDebug.isPrintResDebugInfo) = (debug, res);
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "velloria-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir is null;
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        registry.RegisterAssembly(typeof(Velloria.App.Core.AppMain).Assembly);
        Context = new EngineContext(
            new EngineSetup
            {
                DataDir = DataDir,
                ProgramDir = programDir ?? AppContext.BaseDirectory,
                Clock = Clock,
                Headless = true,
                LogToConsole = false,
                ExtraLogSinks = [Log],
            },
            registry);
        EngineContext.Current = Context;
        Host = new HeadlessHost(Context, Clock);
    }

    public string DataDir { get; }

    private bool OwnsDataDir { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public World World => Context.World;

    /// <summary>Places the start scene, as the desktop program does, which starts the app.</summary>
    public GameObject Boot() => Velloria.App.Core.AppLauncher.Launch(Context);

    public void Dispose()
    {
        Host.Shutdown();
        Context.Dispose();
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}
