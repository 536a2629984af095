using Velloria.App.Core;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Raylib;
using Velloria.Engine.Raylib.Tests;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Support;

/// <summary>
/// The whole app booted in a hidden window with the desktop renderer, past its splash cover, on a clock that moves
/// one frame (1/60 s) at a step, in a data folder of its own. OpenGL belongs to the thread that opened the window, so
/// all work runs on that thread (<see cref="Run"/>). The windows of the tests are made from it.
/// </summary>
public abstract class AppWindow : IDisposable
{
    private readonly WindowThread _thread;
    private readonly string _data;
    private EngineContext? _context;
    private RaylibBackend? _backend;
    private HeadlessHost? _host;

    /// <param name="afterCover">Runs on the window's thread once the splash cover has passed.</param>
    protected AppWindow(string title, int width, int height, Action? afterCover = null)
    {
        _thread = new WindowThread(title);
        _data = Path.Combine(Path.GetTempPath(), "velloria-" + title.Replace(' ', '-') + "-" + Guid.NewGuid().ToString("N"));
        if (WindowThread.MissingDisplay is { } missing)
        {
            StartError = missing;
            return;
        }
        Run(() =>
        {
            _context = new EngineContext(
                new EngineSetup { DataDir = _data, ProgramDir = AppContext.BaseDirectory, Clock = Clock, LogToConsole = false, ExtraLogSinks = [Log] },
                AppLauncher.CreateComponentRegistry());
            EngineContext.Current = _context;
            _backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Hidden = true, Title = title });
            _backend.Install(_context);
            _host = new HeadlessHost(_context, Clock, _backend);
            AppLauncher.Launch(_context);
            _host.Step(MainScreen.MainPage.CoverFrames);
            afterCover?.Invoke();
        });
    }

    /// <summary>Why the window could not be opened (null when it was).</summary>
    public string? StartError { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context => _context ?? throw new InvalidOperationException(StartError ?? "No window.");

    public HeadlessHost Host => _host ?? throw new InvalidOperationException(StartError ?? "No window.");

    public RaylibBackend Backend => _backend ?? throw new InvalidOperationException(StartError ?? "No window.");

    public void Run(Action work) => _thread.Run(work);

    public T Run<T>(Func<T> work) => _thread.Run(work);

    /// <summary>Runs frames until the picture of the window is taken, and returns it (on the window's thread).</summary>
    protected CapturedFrame CaptureHere()
    {
        var request = Context.Capture.Request();
        Assert.True(Host.StepUntil(() => request.IsDone, 10), "no picture was taken");
        return request.Frame ?? throw new InvalidOperationException("The backend read no picture.");
    }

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
        try { Directory.Delete(_data, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
