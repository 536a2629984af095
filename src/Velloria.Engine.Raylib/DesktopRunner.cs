using System.Diagnostics;
using Velloria.Engine.Hosting;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Runs the frame loop in the window until the app quits, the window is closed or a frame
/// budget is used up. Frames are paced by sleeping, never by spinning.
/// </summary>
public sealed class DesktopRunner
{
    private readonly EngineContext _context;
    private readonly RaylibBackend _backend;
    private readonly FrameLoop _loop;
    private readonly double _frameSeconds;

    public DesktopRunner(EngineContext context, RaylibBackend backend, int targetFps = 60)
    {
        _context = context;
        _backend = backend;
        _loop = new FrameLoop(context, backend);
        _frameSeconds = 1.0 / Math.Max(1, targetFps);
    }

    public FrameLoop Loop => _loop;

    /// <summary>Runs frames; with <paramref name="maxFrames"/> the last one is also saved to <paramref name="screenshotPath"/>.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        long frames = 0;
        var watch = Stopwatch.StartNew();
        while (!_context.QuitRequested && !_backend.CloseRequested)
        {
            var last = maxFrames is { } m && frames + 1 >= m;
            if (last && screenshotPath is not null) _backend.RequestScreenshot(screenshotPath);
            var start = watch.Elapsed.TotalSeconds;
            _loop.RunFrame();
            frames++;
            if (last) break;
            var remaining = _frameSeconds - (watch.Elapsed.TotalSeconds - start);
            if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        _loop.Shutdown();
    }
}
