using Velloria.Engine.Timing;

namespace Velloria.Engine.Hosting;

/// <summary>
/// Runs an engine without a window on a clock that moves only when a frame is stepped,
/// so tests and headless runs advance time deterministically.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ManualClock _clock;
    private bool _shutDown;

    public HeadlessHost(EngineContext context, ManualClock clock, IEngineBackend? backend = null, double frameSeconds = 1.0 / 60.0)
    {
        Context = context;
        _clock = clock;
        FrameSeconds = frameSeconds;
        Loop = new FrameLoop(context, backend ?? new NullBackend());
    }

    public EngineContext Context { get; }

    public FrameLoop Loop { get; }

    public double FrameSeconds { get; set; }

    public ManualClock Clock => _clock;

    /// <summary>Runs frames, each advancing the clock by <see cref="FrameSeconds"/>; stops early when the app quits.</summary>
    public int Step(int frames = 1)
    {
        var run = 0;
        for (; run < frames && !Context.QuitRequested; run++)
        {
            if (Context.Time.FrameCount > 0) _clock.Advance(FrameSeconds);
            Loop.RunFrame();
        }
        return run;
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> (no frame runs), then runs one frame.</summary>
    public void StepAfter(double seconds)
    {
        _clock.Advance(seconds);
        if (!Context.QuitRequested) Loop.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Step() == 0) return condition();
        }
        return condition();
    }

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Loop.Shutdown();
    }
}
