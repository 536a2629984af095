using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A headless engine for one test with the app's session on it (not started: see <see cref="Boot"/>):
/// a temporary data folder, the real built-in resources copied next to the tests, a clock that moves
/// only when frames are stepped, and the log kept in memory. It becomes the running engine of the
/// test's flow of control, so every singleton of the app is this test's own, whatever other tests
/// run beside it; disposing it shuts it down and deletes the folder.
/// </summary>
public sealed class TestEngine : IDisposable
{
    /// <param name="debugLog">Switches the app's diagnostic log on (a new session starts with it off).</param>
    public TestEngine(string? dataDir = null, string? programDir = null, bool debugLog = false)
    {
        StandardPort.EnsureHeld();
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
        Session = new Velloria.App.Core.AppSession(Context);
        Session.Debug.isPrintDebugInfo = debugLog;
        Host = new HeadlessHost(Context, Clock);
    }

    /// <summary>The app's object graph on this engine: what every <c>X.Instance</c> of the test reads.</summary>
    public Velloria.App.Core.AppSession Session { get; }

    public string DataDir { get; }

    private bool OwnsDataDir { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public World World => Context.World;

    /// <summary>How long <see cref="StepUntil"/> waits unless told otherwise, in real time and in the app's time.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// One frame. While a request of the app is in flight (<see cref="EngineContext.Pending"/>), the frame first waits
    /// for it to complete, one frame's time at the most: frames run as fast as they can while the app waits on
    /// nothing outside it, never outrun a server that answers in real time, and never spin waiting for one.
    /// </summary>
    public void Step()
    {
        var pending = Context.Pending;
        if (pending.Count > 0) pending.WaitForCompletion(TimeSpan.FromSeconds(Host.FrameSeconds));
        Host.Step();
    }

    /// <summary>
    /// Runs frames (<see cref="Step"/>) until <paramref name="condition"/> holds; fails, with the app's last log
    /// lines, when it has not after <paramref name="timeout"/> (20 s unless given) of real time or of the app's time.
    /// </summary>
    public void StepUntil(string what, Func<bool> condition, TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultTimeout;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var appStart = Clock.RealtimeSinceStartup;
        while (!condition())
        {
            if (watch.Elapsed > limit || Clock.RealtimeSinceStartup - appStart > limit.TotalSeconds)
                Assert.Fail("timed out waiting for " + what + "; the app's last log lines:\n" + string.Join("\n", Log.Messages.TakeLast(12)));
            Step();
        }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, and more until nothing the app started is in flight any longer, so that
    /// every answer has arrived and been handled: what has not happened by then does not happen.
    /// </summary>
    public void Settle(int frames = 150)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames || Context.Pending.Count > 0; i++)
        {
            if (watch.Elapsed > DefaultTimeout) Assert.Fail("work of the app was still in flight after " + DefaultTimeout.TotalSeconds + " s");
            Step();
        }
        Host.Step();
    }

    /// <summary>Blocks, running no frame, until nothing the app started is in flight (web posts, downloads, file reads).</summary>
    public void AwaitPending()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Context.Pending.Count > 0)
        {
            if (watch.Elapsed > DefaultTimeout) Assert.Fail("work of the app was still in flight after " + DefaultTimeout.TotalSeconds + " s");
            Context.Pending.WaitForCompletion(DefaultTimeout - watch.Elapsed);
        }
    }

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
