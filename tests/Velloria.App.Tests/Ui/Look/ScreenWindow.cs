using Velloria.App.Core;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Logging;
using Velloria.Engine.Raylib;
using Velloria.Engine.Raylib.Tests;
using Velloria.Engine.Timing;

namespace Velloria.App.Tests.Ui.Look;

/// <summary>
/// The whole app booted in a hidden window with the desktop renderer, past its splash cover, on a clock that
/// moves one frame (1/60 s) at a step, with the screen tour's account signed in. OpenGL belongs to the thread
/// that opened the window, so all work runs on that thread (<see cref="Run"/>).
/// </summary>
public sealed class ScreenWindow : IDisposable
{
    private readonly WindowThread _thread = new("screen window");
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velloria-screens-" + Guid.NewGuid().ToString("N"));
    private EngineContext? _context;
    private RaylibBackend? _backend;
    private HeadlessHost? _host;

    public ScreenWindow(int width, int height)
    {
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
            _backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Hidden = true, Title = "screens" });
            _backend.Install(_context);
            _host = new HeadlessHost(_context, Clock, _backend);
            AppLauncher.Launch(_context);
            _host.Step(MainScreen.MainPage.CoverFrames);
            ScreenTour.SignIn();
        });
    }

    /// <summary>Why the window could not be opened (null when it was).</summary>
    public string? StartError { get; }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public EngineContext Context => _context ?? throw new InvalidOperationException(StartError ?? "No window.");

    public HeadlessHost Host => _host ?? throw new InvalidOperationException(StartError ?? "No window.");

    public void Run(Action work) => _thread.Run(work);

    public T Run<T>(Func<T> work) => _thread.Run(work);

    /// <summary>Runs frames until the picture of the window is taken, and returns it (call on the window's thread).</summary>
    public CapturedFrame Capture()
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
    }
}
