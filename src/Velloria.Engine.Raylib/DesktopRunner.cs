using Velloria.Engine.Hosting;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Runs the frame loop in the window until the app quits, the window is closed or a frame budget is used up.
/// Frames are paced by sleeping, never by spinning: while frames show something new, at the target rate; when a
/// frame changed nothing on screen, the loop waits for the window's next event (input, a resize, focus), at most
/// <see cref="IdleWakeSeconds"/>, so that timers, routines and answers from the network are still seen in time, unless
/// the frame asked for the next one on time (<see cref="Timing.FrameTime.RequestNextFrame"/>: a slow motion drawn
/// anew only every few frames).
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

    /// <summary>The longest the loop waits for an event while nothing changes before it runs a frame again.</summary>
    public double IdleWakeSeconds { get; init; } = 0.1;

    /// <summary>Frames run without drawing, the loop having waited for events after them.</summary>
    public long IdleFrames { get; private set; }

    /// <summary>Runs frames; with <paramref name="maxFrames"/> the last one is also saved to <paramref name="screenshotPath"/>.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        long frames = 0;
        var clock = _context.Clock;
        while (!_context.QuitRequested && !_backend.CloseRequested)
        {
            var last = maxFrames is { } m && frames + 1 >= m;
            if (last && screenshotPath is not null) _backend.RequestScreenshot(screenshotPath);
            var start = clock.RealtimeSinceStartup;
            _loop.RunFrame();
            frames++;
            if (last) break;
            var spent = clock.RealtimeSinceStartup - start;
            // A budget of frames is run at the frame rate, so that a run of N frames lasts as long as it always has.
            if (_backend.LastFrameDrawn || maxFrames is not null || _context.Pending.Count > 0 || _context.Time.NextFrameRequested)
            {
                var remaining = _frameSeconds - spent;
                if (remaining > 0.001) Thread.Sleep(TimeSpan.FromSeconds(remaining));
                continue;
            }
            IdleFrames++;
            _backend.WaitForEvents(Math.Max(_frameSeconds, IdleWakeSeconds - spent));
        }
        _loop.Shutdown();
    }
}
