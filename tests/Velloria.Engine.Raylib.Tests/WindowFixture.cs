using System.Numerics;
using System.Runtime.CompilerServices;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;
using Velloria.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>
/// One hidden window with the real backend and an engine on it, shared by the tests that draw.
/// OpenGL belongs to the thread that opened the window, so every use of the window runs on that
/// one thread (<see cref="Run"/>); the tests wait for it.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 450;
    public const int Height = 800;

    private readonly WindowThread _thread = new("window");
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velloria-raylib-" + Guid.NewGuid().ToString("N"));
    private EngineContext? _context;
    private RaylibBackend? _backend;
    private HeadlessHost? _host;
    private int _shots;

    public WindowFixture()
    {
        if (WindowThread.MissingDisplay is { } missing)
        {
            StartError = missing;
            return;
        }
        Run(() =>
        {
            var registry = new ComponentRegistry();
            registry.RegisterAssembly(typeof(Component).Assembly);
            _context = new EngineContext(
                new EngineSetup { DataDir = Path.Combine(_root, "data"), Clock = Clock, LogToConsole = false, ExtraLogSinks = [Log] },
                registry);
            EngineContext.Current = _context;
            _backend = new RaylibBackend(new RaylibWindowOptions { Width = Width, Height = Height, Hidden = true, Title = "tests" });
            _backend.Install(_context);
            _host = new HeadlessHost(_context, Clock, _backend);
        });
    }

    /// <summary>Why the window could not be opened (null when it was).</summary>
    public string? StartError { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context => _context ?? throw new InvalidOperationException(StartError ?? "No window.");

    public RaylibBackend Backend => _backend ?? throw new InvalidOperationException(StartError ?? "No window.");

    public HeadlessHost Host => _host ?? throw new InvalidOperationException(StartError ?? "No window.");

    public World World => Context.World;

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it.</summary>
    public void Run(Action work) => _thread.Run(work);

    public T Run<T>(Func<T> work) => _thread.Run(work);

    /// <summary>A fresh UI root for one test (the previous scene is cleared first).</summary>
    public GameObject NewRoot()
    {
        if (StartError is not null) Assert.Fail(StartError);
        return Run(() =>
        {
            World.ClearScene();
            Host.Step();
            var go = new GameObject("UI");
            go.AddComponent<UiRoot>();
            World.AddRoot(go);
            return go;
        });
    }

    /// <summary>
    /// Draws frames and returns the last one's pixels. With VELLORIA_TEST_SHOTS set to a folder, the
    /// pictures are kept there (named after the calling test) to be looked at.
    /// </summary>
    public Shot Render(int frames = 2, [CallerMemberName] string caller = "")
    {
        var keep = Environment.GetEnvironmentVariable("VELLORIA_TEST_SHOTS");
        var folder = string.IsNullOrEmpty(keep) ? _root : keep;
        var path = Path.Combine(folder, $"{caller}-{++_shots}.png");
        return Run(() =>
        {
            Host.Step(frames - 1);
            Backend.RequestScreenshot(path);
            Host.Step();
            Assert.Equal(Path.GetFullPath(path), Backend.LastScreenshot);
            return Shot.Load(path);
        });
    }

    /// <summary>Resizes the window and lets it settle; the engine sees the new size from the next frame.</summary>
    public void Resize(int width, int height) => Run(() =>
    {
        RL.SetWindowSize(width, height);
        for (var i = 0; i < 10 && (RL.GetScreenWidth() != width || RL.GetScreenHeight() != height); i++) Host.Step();
        Assert.Equal(new Vector2(width, height), new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
    });

    public void Dispose()
    {
        if (_context is not null)
        {
            Run(() =>
            {
                Host.Shutdown();
                _backend?.Dispose();
                _context.Dispose();
            });
        }
        _thread.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
