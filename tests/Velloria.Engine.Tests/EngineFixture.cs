/*
 * Gives a test a whole engine that touches only its own temporary folder and moves in time only
 * through a manual clock. Context and Host share that clock, so stepping the host drives what the
 * engine sees as time.
 */
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;

namespace Velloria.Engine.Tests;

/// <summary>A headless engine on a temporary folder, for one test.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(Action<string>? prepareResources = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "velloria-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets", "Resources"));
        // Runs before the context is built, so files a test puts here are already in place when
        // the engine starts.
        prepareResources?.Invoke(Path.Combine(Root, "assets", "Resources"));
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(EngineFixture).Assembly);
        registry.RegisterAssembly(typeof(Component).Assembly);
        Context = new EngineContext(
            new EngineSetup { DataDir = Path.Combine(Root, "data"), ProgramDir = Root, Clock = Clock, Headless = true, LogToConsole = false, ExtraLogSinks = [Log] },
            registry);
        Host = new HeadlessHost(Context, Clock);
    }

    public string Root { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public World World => Context.World;

    public void Dispose()
    {
        // The host and then the context are shut down before the folder goes, since they may still
        // use files in it.
        Host.Shutdown();
        Context.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
